using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Slingjet.Game.Progression;

/// <summary>
/// Writes a <see cref="Progression"/> as the save file's compact, one-line UTF-8 JSON, members in a fixed order.
/// Hand-written so that no reflection runs per save and the text is exactly what the format promises; one
/// writer keeps its buffers, so saving again allocates almost nothing.
/// </summary>
public sealed class SaveFileWriter
{
    private static readonly JsonEncodedText PickedUpJetpack = JsonEncodedText.Encode("pickedUpJetpack");
    private static readonly JsonEncodedText DisplayedTutorial = JsonEncodedText.Encode("displayedTutorial");
    private static readonly JsonEncodedText IntroPlayed = JsonEncodedText.Encode("introPlayed");
    private static readonly JsonEncodedText LatestLevel = JsonEncodedText.Encode("latestLevel");
    private static readonly JsonEncodedText Id = JsonEncodedText.Encode("ID");
    private static readonly JsonEncodedText Levels = JsonEncodedText.Encode("levels");
    private static readonly JsonEncodedText SceneName = JsonEncodedText.Encode("sceneName");
    private static readonly JsonEncodedText BuildIndex = JsonEncodedText.Encode("buildIndex");
    private static readonly JsonEncodedText LevelName = JsonEncodedText.Encode("levelName");
    private static readonly JsonEncodedText TotalMain = JsonEncodedText.Encode("totalAmountOfMainCollectables");
    private static readonly JsonEncodedText TotalSide = JsonEncodedText.Encode("totalAmountOfSideCollectables");
    private static readonly JsonEncodedText Unlocked = JsonEncodedText.Encode("unlocked");
    private static readonly JsonEncodedText MainCollectables = JsonEncodedText.Encode("mainCollectables");
    private static readonly JsonEncodedText LatestCheckpoint = JsonEncodedText.Encode("latestCheckpoint");
    private static readonly JsonEncodedText AmountMain = JsonEncodedText.Encode("amountOfMainCollectables");
    private static readonly JsonEncodedText AmountSide = JsonEncodedText.Encode("amountOfSideCollectables");
    private static readonly JsonEncodedText AmountDeaths = JsonEncodedText.Encode("amountOfDeaths");
    private static readonly JsonEncodedText Completed = JsonEncodedText.Encode("completed");
    private static readonly JsonEncodedText RefId = JsonEncodedText.Encode("id");
    private static readonly JsonEncodedText RefName = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText RefPosition = JsonEncodedText.Encode("position");
    private static readonly JsonEncodedText X = JsonEncodedText.Encode("x");
    private static readonly JsonEncodedText Y = JsonEncodedText.Encode("y");
    private static readonly JsonEncodedText Z = JsonEncodedText.Encode("z");

    private readonly ArrayBufferWriter<byte> buffer = new(16 * 1024);
    private readonly Utf8JsonWriter json;
    // Escaped string literals are built here and handed to the JSON writer as raw values.
    private byte[] scratch = new byte[256];

    public SaveFileWriter() => json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false });

    /// <summary>The save text of the record; valid until the next call.</summary>
    public ReadOnlySpan<byte> Write(Progression progression)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        WriteProgression(progression);
        json.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>The save text of a record as a string (tests, tools).</summary>
    public static string ToJson(Progression progression) =>
        System.Text.Encoding.UTF8.GetString(new SaveFileWriter().Write(progression));

    private void WriteProgression(Progression p)
    {
        json.WriteStartObject();
        json.WriteBoolean(PickedUpJetpack, p.pickedUpJetpack);
        json.WriteBoolean(DisplayedTutorial, p.displayedTutorial);
        json.WriteBoolean(IntroPlayed, p.introPlayed);
        json.WritePropertyName(LatestLevel);
        WriteLevel(p.latestLevel);
        json.WriteNumber(Id, p.ID);
        json.WritePropertyName(Levels);
        json.WriteStartArray();
        foreach (var level in p.levels) WriteLevel(level);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private void WriteLevel(Level? level)
    {
        if (level == null) { json.WriteNullValue(); return; }
        json.WriteStartObject();
        json.WritePropertyName(SceneName);
        WriteString(level.sceneName);
        json.WriteNumber(BuildIndex, level.buildIndex);
        json.WritePropertyName(LevelName);
        WriteString(level.levelName);
        json.WriteNumber(TotalMain, level.totalAmountOfMainCollectables);
        json.WriteNumber(TotalSide, level.totalAmountOfSideCollectables);
        json.WriteBoolean(Unlocked, level.unlocked);
        json.WritePropertyName(MainCollectables);
        json.WriteStartArray();
        if (level.mainCollectables != null)
            foreach (var c in level.mainCollectables)
            {
                if (c == null) { json.WriteNullValue(); continue; }
                WriteReference(c.id, c.name, c.position);
            }
        json.WriteEndArray();
        json.WritePropertyName(LatestCheckpoint);
        if (level.latestCheckpoint is { } checkpoint) WriteReference(checkpoint.id, checkpoint.name, checkpoint.position);
        else json.WriteNullValue();
        json.WriteNumber(AmountMain, level.amountOfMainCollectables);
        json.WriteNumber(AmountSide, level.amountOfSideCollectables);
        json.WriteNumber(AmountDeaths, level.amountOfDeaths);
        json.WriteBoolean(Completed, level.completed);
        json.WriteEndObject();
    }

    private void WriteReference(int id, string? name, Vector3 position)
    {
        json.WriteStartObject();
        json.WriteNumber(RefId, id);
        json.WritePropertyName(RefName);
        WriteString(name);
        json.WritePropertyName(RefPosition);
        json.WriteStartObject();
        json.WritePropertyName(X);
        WriteFloat(position.X);
        json.WritePropertyName(Y);
        WriteFloat(position.Y);
        json.WritePropertyName(Z);
        WriteFloat(position.Z);
        json.WriteEndObject();
        json.WriteEndObject();
    }

    private void WriteFloat(float value)
    {
        Span<byte> text = stackalloc byte[32];
        int length = FormatFloat(value, text);
        // Not-a-number and infinities have no JSON number; the reader takes these names back.
        if (!float.IsFinite(value)) json.WriteStringValue(text[..length]);
        else json.WriteRawValue(text[..length], skipInputValidation: true);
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

    /// <summary>
    /// A JSON string with only the standard escapes (quotation mark, backslash, control characters); every other
    /// character is written as UTF-8, as it is. A lone surrogate cannot be UTF-8 and becomes U+FFFD.
    /// </summary>
    private void WriteString(string? value)
    {
        if (value == null) { json.WriteNullValue(); return; }
        // Worst case: every char a six-byte \u escape, plus the quotes.
        int needed = value.Length * 6 + 2;
        if (scratch.Length < needed) scratch = new byte[Math.Max(needed, scratch.Length * 2)];
        var s = scratch;
        int n = 0;
        s[n++] = (byte)'"';
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c < 0x80)
            {
                switch (c)
                {
                    case '"': s[n++] = (byte)'\\'; s[n++] = (byte)'"'; break;
                    case '\\': s[n++] = (byte)'\\'; s[n++] = (byte)'\\'; break;
                    case '\n': s[n++] = (byte)'\\'; s[n++] = (byte)'n'; break;
                    case '\r': s[n++] = (byte)'\\'; s[n++] = (byte)'r'; break;
                    case '\t': s[n++] = (byte)'\\'; s[n++] = (byte)'t'; break;
                    case '\b': s[n++] = (byte)'\\'; s[n++] = (byte)'b'; break;
                    case '\f': s[n++] = (byte)'\\'; s[n++] = (byte)'f'; break;
                    default:
                        if (c < 0x20)
                        {
                            s[n++] = (byte)'\\'; s[n++] = (byte)'u'; s[n++] = (byte)'0'; s[n++] = (byte)'0';
                            s[n++] = Hex(c >> 4); s[n++] = Hex(c & 0xF);
                        }
                        else s[n++] = (byte)c;
                        break;
                }
                continue;
            }
            int codePoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
                codePoint = char.ConvertToUtf32(c, value[++i]);
            else if (char.IsSurrogate(c))
                codePoint = 0xFFFD;
            n += new Rune(codePoint).EncodeToUtf8(s.AsSpan(n));
        }
        s[n++] = (byte)'"';
        json.WriteRawValue(s.AsSpan(0, n), skipInputValidation: true);
    }

    private static byte Hex(int digit) => (byte)(digit < 10 ? '0' + digit : 'A' + digit - 10);
}
