using System.Numerics;
using System.Text.Json;

namespace Slingjet.Game.Progression;

/// <summary>
/// Reads the save file and the level catalogue. Members are matched by name in any order, unknown members are
/// skipped, absent ones keep the defaults of a new record. Anything else that is not a valid record (not JSON,
/// wrong types, truncated, numbers out of range) throws <see cref="JsonException"/> naming where it went wrong.
/// </summary>
public static class SaveFileReader
{
    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    /// <summary>One <see cref="Progression"/> object.</summary>
    public static Progression ReadProgression(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(SkipByteOrderMark(utf8), Options);
        try
        {
            Next(ref reader);
            var progression = ReadProgression(ref reader);
            ExpectEnd(ref reader);
            return progression;
        }
        catch (InvalidOperationException ex) { throw BrokenText(ref reader, ex); }
    }

    /// <summary>A JSON array of <see cref="Level"/> objects (the level catalogue).</summary>
    public static List<Level> ReadLevels(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(SkipByteOrderMark(utf8), Options);
        try
        {
            Next(ref reader);
            var levels = ReadLevelList(ref reader, "the level list");
            ExpectEnd(ref reader);
            return levels;
        }
        catch (InvalidOperationException ex) { throw BrokenText(ref reader, ex); }
    }

    /// <summary>
    /// The reader's comparisons and reads of a text throw InvalidOperationException on a lone surrogate escape
    /// ("\ud800"), which is valid JSON but no text: that is damage like any other.
    /// </summary>
    private static JsonException BrokenText(ref Utf8JsonReader reader, InvalidOperationException ex) =>
        new($"a text at byte {reader.TokenStartIndex} holds a broken \\u escape (half of a character): {ex.Message}", null, null, reader.TokenStartIndex, ex);

    private static Progression ReadProgression(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartObject, "the progress record", "an object");
        var p = new Progression();
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("pickedUpJetpack"u8)) p.pickedUpJetpack = ReadBool(ref reader, "pickedUpJetpack");
            else if (reader.ValueTextEquals("displayedTutorial"u8)) p.displayedTutorial = ReadBool(ref reader, "displayedTutorial");
            else if (reader.ValueTextEquals("introPlayed"u8)) p.introPlayed = ReadBool(ref reader, "introPlayed");
            else if (reader.ValueTextEquals("latestLevel"u8))
            {
                Next(ref reader);
                p.latestLevel = reader.TokenType == JsonTokenType.Null ? null : ReadLevel(ref reader);
            }
            else if (reader.ValueTextEquals("ID"u8)) p.ID = ReadInt(ref reader, "ID");
            else if (reader.ValueTextEquals("levels"u8))
            {
                Next(ref reader);
                // A null list is an empty one: the record never holds a null list.
                p.levels = reader.TokenType == JsonTokenType.Null ? new List<Level>() : ReadLevelList(ref reader, "levels");
            }
            else reader.Skip();
        }
        return p;
    }

    private static List<Level> ReadLevelList(ref Utf8JsonReader reader, string what)
    {
        Expect(ref reader, JsonTokenType.StartArray, what, "an array of levels");
        var levels = new List<Level>();
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray) return levels;
            levels.Add(ReadLevel(ref reader));
        }
    }

    private static Level ReadLevel(ref Utf8JsonReader reader)
    {
        Expect(ref reader, JsonTokenType.StartObject, "a level", "an object");
        var level = new Level();
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("sceneName"u8)) level.sceneName = ReadString(ref reader, "sceneName");
            else if (reader.ValueTextEquals("buildIndex"u8)) level.buildIndex = ReadInt(ref reader, "buildIndex");
            else if (reader.ValueTextEquals("levelName"u8)) level.levelName = ReadString(ref reader, "levelName");
            else if (reader.ValueTextEquals("totalAmountOfMainCollectables"u8)) level.totalAmountOfMainCollectables = ReadInt(ref reader, "totalAmountOfMainCollectables");
            else if (reader.ValueTextEquals("totalAmountOfSideCollectables"u8)) level.totalAmountOfSideCollectables = ReadInt(ref reader, "totalAmountOfSideCollectables");
            else if (reader.ValueTextEquals("unlocked"u8)) level.unlocked = ReadBool(ref reader, "unlocked");
            else if (reader.ValueTextEquals("mainCollectables"u8)) level.mainCollectables = ReadCollectables(ref reader);
            else if (reader.ValueTextEquals("latestCheckpoint"u8)) level.latestCheckpoint = ReadCheckpoint(ref reader);
            else if (reader.ValueTextEquals("amountOfMainCollectables"u8)) level.amountOfMainCollectables = ReadInt(ref reader, "amountOfMainCollectables");
            else if (reader.ValueTextEquals("amountOfSideCollectables"u8)) level.amountOfSideCollectables = ReadInt(ref reader, "amountOfSideCollectables");
            else if (reader.ValueTextEquals("amountOfDeaths"u8)) level.amountOfDeaths = ReadInt(ref reader, "amountOfDeaths");
            else if (reader.ValueTextEquals("completed"u8)) level.completed = ReadBool(ref reader, "completed");
            else reader.Skip();
        }
        return level;
    }

    private static List<MinifiedMainCollectable> ReadCollectables(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        var list = new List<MinifiedMainCollectable>();
        if (reader.TokenType == JsonTokenType.Null) return list;
        Expect(ref reader, JsonTokenType.StartArray, "mainCollectables", "an array");
        while (true)
        {
            Next(ref reader);
            if (reader.TokenType == JsonTokenType.EndArray) return list;
            // A null entry has no id to match against; dropping it loses nothing.
            if (reader.TokenType == JsonTokenType.Null) continue;
            Expect(ref reader, JsonTokenType.StartObject, "a main collectable", "an object");
            var collectable = new MinifiedMainCollectable();
            while (NextMember(ref reader))
            {
                if (reader.ValueTextEquals("id"u8)) collectable.id = ReadInt(ref reader, "id");
                else if (reader.ValueTextEquals("name"u8)) collectable.name = ReadString(ref reader, "name");
                else if (reader.ValueTextEquals("position"u8)) collectable.position = ReadPosition(ref reader);
                else reader.Skip();
            }
            list.Add(collectable);
        }
    }

    private static MinifiedCheckpoint? ReadCheckpoint(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null) return null;
        Expect(ref reader, JsonTokenType.StartObject, "latestCheckpoint", "an object or null");
        var checkpoint = new MinifiedCheckpoint();
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("id"u8)) checkpoint.id = ReadInt(ref reader, "id");
            else if (reader.ValueTextEquals("name"u8)) checkpoint.name = ReadString(ref reader, "name");
            else if (reader.ValueTextEquals("position"u8)) checkpoint.position = ReadPosition(ref reader);
            else reader.Skip();
        }
        return checkpoint;
    }

    private static Vector3 ReadPosition(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        var position = Vector3.Zero;
        if (reader.TokenType == JsonTokenType.Null) return position;
        Expect(ref reader, JsonTokenType.StartObject, "position", "an object of x, y, z");
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("x"u8)) position.X = ReadFloat(ref reader, "x");
            else if (reader.ValueTextEquals("y"u8)) position.Y = ReadFloat(ref reader, "y");
            else if (reader.ValueTextEquals("z"u8)) position.Z = ReadFloat(ref reader, "z");
            else reader.Skip();
        }
        return position;
    }

    // ---- values -----------------------------------------------------------------------------------------

    private static bool ReadBool(ref Utf8JsonReader reader, string member)
    {
        Next(ref reader);
        return reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw Wrong(ref reader, member, "true or false"),
        };
    }

    private static int ReadInt(ref Utf8JsonReader reader, string member)
    {
        Next(ref reader);
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
            throw Wrong(ref reader, member, "a whole number from -2147483648 to 2147483647");
        return value;
    }

    private static float ReadFloat(ref Utf8JsonReader reader, string member)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Number)
        {
            // Beyond the 32-bit range the parse gives infinity, which the writer never produces from a number.
            if (reader.TryGetSingle(out float value) && float.IsFinite(value)) return value;
        }
        else if (reader.TokenType == JsonTokenType.String)
        {
            if (reader.ValueTextEquals("NaN"u8)) return float.NaN;
            if (reader.ValueTextEquals("Infinity"u8)) return float.PositiveInfinity;
            if (reader.ValueTextEquals("-Infinity"u8)) return float.NegativeInfinity;
        }
        throw Wrong(ref reader, member, "a number within the 32-bit float range");
    }

    private static string? ReadString(ref Utf8JsonReader reader, string member)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw Wrong(ref reader, member, "a string or null");
        try { return reader.GetString(); }
        catch (InvalidOperationException ex)
        {
            throw new JsonException($"\"{member}\" at byte {reader.TokenStartIndex}: the string is not valid text ({ex.Message})");
        }
    }

    // ---- structure --------------------------------------------------------------------------------------

    private static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read()) throw new JsonException($"the text ends early, at byte {reader.BytesConsumed}");
    }

    /// <summary>Moves to the next member name of the current object; false at its end.</summary>
    private static bool NextMember(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        return reader.TokenType == JsonTokenType.PropertyName;
    }

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type, string what, string expected)
    {
        if (reader.TokenType != type) throw Wrong(ref reader, what, expected);
    }

    private static void ExpectEnd(ref Utf8JsonReader reader)
    {
        if (reader.Read()) throw new JsonException($"unexpected {Describe(reader.TokenType)} after the end, at byte {reader.TokenStartIndex}");
    }

    private static JsonException Wrong(ref Utf8JsonReader reader, string what, string expected) =>
        new($"\"{what}\" at byte {reader.TokenStartIndex}: expected {expected}, found {Describe(reader.TokenType)}");

    private static string Describe(JsonTokenType type) => type switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.EndObject or JsonTokenType.EndArray => "the end of the enclosing value",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.PropertyName => "a member name",
        _ => type.ToString(),
    };

    private static ReadOnlySpan<byte> SkipByteOrderMark(ReadOnlySpan<byte> utf8) =>
        utf8.StartsWith("\uFEFF"u8) ? utf8[3..] : utf8;
}
