using System.Globalization;
using System.Numerics;
using Slingjet.Engine.Json;

namespace Slingjet.Game.Progression;

/// <summary>
/// Writes a <see cref="Progression"/> as the save file's compact, one-line UTF-8 JSON, members in a fixed order.
/// Hand-written so that no reflection runs per save and the text is exactly what the format promises; one
/// writer keeps its buffers, so saving again allocates almost nothing.
/// </summary>
public sealed class SaveFileWriter
{
    private readonly JsonWriter json = new(capacity: 16 * 1024);

    /// <summary>The save text of the record; valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(Progression progression)
    {
        json.Reset();
        WriteProgression(progression);
        return json.WrittenSpan;
    }

    /// <summary>The save text of a record as a string (tests, tools).</summary>
    public static string ToJson(Progression progression) =>
        System.Text.Encoding.UTF8.GetString(new SaveFileWriter().Write(progression));

    private void WriteProgression(Progression p)
    {
        json.WriteStartObject();
        json.WriteBoolean("pickedUpJetpack", p.pickedUpJetpack);
        json.WriteBoolean("displayedTutorial", p.displayedTutorial);
        json.WriteBoolean("introPlayed", p.introPlayed);
        json.WritePropertyName("latestLevel");
        WriteLevel(p.latestLevel);
        json.WriteNumber("ID", p.ID);
        json.WritePropertyName("levels");
        json.WriteStartArray();
        foreach (var level in p.levels) WriteLevel(level);
        json.WriteEndArray();
        // Written only once a conversation has been read through, so a record without any keeps its old form.
        if (p.seenConversations.Count > 0)
        {
            json.WritePropertyName("seenConversations");
            json.WriteStartArray();
            foreach (var name in p.seenConversations) json.WriteStringValue(name);
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    private void WriteLevel(Level? level)
    {
        if (level == null) { json.WriteNullValue(); return; }
        json.WriteStartObject();
        json.WritePropertyName("sceneName");
        json.WriteStringValue(level.sceneName);
        json.WriteNumber("buildIndex", level.buildIndex);
        json.WritePropertyName("levelName");
        json.WriteStringValue(level.levelName);
        json.WriteNumber("totalAmountOfMainCollectables", level.totalAmountOfMainCollectables);
        json.WriteNumber("totalAmountOfSideCollectables", level.totalAmountOfSideCollectables);
        json.WriteBoolean("unlocked", level.unlocked);
        json.WritePropertyName("mainCollectables");
        json.WriteStartArray();
        if (level.mainCollectables != null)
            foreach (var c in level.mainCollectables)
            {
                if (c == null) { json.WriteNullValue(); continue; }
                WriteReference(c.id, c.name, c.position);
            }
        json.WriteEndArray();
        json.WritePropertyName("latestCheckpoint");
        if (level.latestCheckpoint is { } checkpoint) WriteCheckpoint(checkpoint);
        else json.WriteNullValue();
        json.WriteNumber("amountOfMainCollectables", level.amountOfMainCollectables);
        json.WriteNumber("amountOfSideCollectables", level.amountOfSideCollectables);
        json.WriteNumber("amountOfDeaths", level.amountOfDeaths);
        json.WriteBoolean("completed", level.completed);
        json.WriteEndObject();
    }

    private void WriteCheckpoint(MinifiedCheckpoint checkpoint)
    {
        WriteReferenceMembers(checkpoint.id, checkpoint.name, checkpoint.position);
        // Written only when the visit held something there, so a checkpoint without pickups keeps its old form.
        if (checkpoint.mainCollectablesTaken is { Count: > 0 } stars)
        {
            json.WritePropertyName("mainCollectablesTaken");
            json.WriteStartArray();
            foreach (var id in stars) json.WriteNumberValue((long)id);
            json.WriteEndArray();
        }
        if (checkpoint.sideCollectablesTaken is { Count: > 0 } coins)
        {
            json.WritePropertyName("sideCollectablesTaken");
            json.WriteStartArray();
            foreach (var name in coins) json.WriteStringValue(name);
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    private void WriteReference(int id, string? name, Vector3 position)
    {
        WriteReferenceMembers(id, name, position);
        json.WriteEndObject();
    }

    /// <summary>Opens a reference's object and writes its id, name and position; the caller closes it.</summary>
    private void WriteReferenceMembers(int id, string? name, Vector3 position)
    {
        json.WriteStartObject();
        json.WriteNumber("id", id);
        json.WritePropertyName("name");
        json.WriteStringValue(name);
        json.WritePropertyName("position");
        json.WriteStartObject();
        json.WritePropertyName("x");
        WriteFloat(position.X);
        json.WritePropertyName("y");
        WriteFloat(position.Y);
        json.WritePropertyName("z");
        WriteFloat(position.Z);
        json.WriteEndObject();
    }

    private void WriteFloat(float value)
    {
        // Not-a-number and infinities have no JSON number; the reader takes these names back.
        if (!float.IsFinite(value)) { json.WriteStringValue(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity"); return; }
        Span<byte> text = stackalloc byte[32];
        json.WriteRawValue(text[..FormatFloat(value, text)]);
    }

    /// <summary>
    /// The shortest text that reads back to the same 32-bit value, with a point, an exponent for very large or
    /// small magnitudes, and ".0" kept on whole values (3.0, -12.0). Non-finite values give "NaN", "Infinity", "-Infinity".
    /// </summary>
    public static int FormatFloat(float value, Span<byte> destination)
    {
        if (float.IsNaN(value)) return Copy("NaN"u8, destination);
        if (float.IsPositiveInfinity(value)) return Copy("Infinity"u8, destination);
        if (float.IsNegativeInfinity(value)) return Copy("-Infinity"u8, destination);
        value.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture);
        if (destination[..written].IndexOfAny((byte)'.', (byte)'E') < 0)
        {
            destination[written++] = (byte)'.';
            destination[written++] = (byte)'0';
        }
        return written;
    }

    public static string FormatFloat(float value)
    {
        Span<byte> text = stackalloc byte[32];
        return System.Text.Encoding.ASCII.GetString(text[..FormatFloat(value, text)]);
    }

    private static int Copy(ReadOnlySpan<byte> text, Span<byte> destination)
    {
        text.CopyTo(destination);
        return text.Length;
    }
}
