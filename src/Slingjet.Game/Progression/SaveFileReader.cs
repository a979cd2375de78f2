/*
 * Turns JSON into Progression and Level records by parsing the input whole and walking the
 * resulting value tree. Each object reader checks the kind of its value, starts from a new record
 * and hands each member it knows to a reader for that member's type, going down from progress to
 * levels, then to collectables, checkpoints and positions. The member name travels along only to
 * word the error. No state is kept between calls, and a failure at any depth leaves by exception,
 * so a caller gets a complete record or none; SaveStore relies on this to tell a damaged save from
 * a good one. The names matched here are the ones SaveFileWriter writes, so a renamed member must
 * change in both.
 */
using System.Numerics;
using Slingjet.Engine.Json;

namespace Slingjet.Game.Progression;

/// <summary>
/// Reads the save file and the level catalogue. Members are matched by name in any order (a repeated name: the
/// last one counts), unknown members are skipped, absent ones keep the defaults of a new record. Anything else that
/// is not a valid record (not JSON, wrong types, truncated, numbers out of range) throws
/// <see cref="JsonReadException"/> naming the member and the line and column where it went wrong.
/// </summary>
public static class SaveFileReader
{
    /// <summary>One <see cref="Progression"/> object.</summary>
    public static Progression ReadProgression(ReadOnlySpan<byte> utf8) => ReadProgression(JsonDocument.Parse(utf8).Root);

    /// <summary>A JSON array of <see cref="Level"/> objects (the level catalogue).</summary>
    public static List<Level> ReadLevels(ReadOnlySpan<byte> utf8) => ReadLevelList(JsonDocument.Parse(utf8).Root, "the level list");

    /// <summary>
    /// Goes through the same ReadLevelList as the byte overload, so a root that is not an array,
    /// null included, throws instead of giving an empty catalogue.
    /// </summary>
    public static List<Level> ReadLevels(string json) => ReadLevelList(JsonDocument.Parse(json).Root, "the level list");

    private static Progression ReadProgression(JsonValue value)
    {
        Expect(value, JsonKind.Object, "the progress record", "an object");
        var p = new Progression();
        foreach (var member in value.EnumerateObject())
        {
            var v = member.Value;
            // NameOf runs before any case is chosen, so a broken name throws even where an unknown
            // one would be skipped. A repeated member is read each time it occurs: a bad first
            // value still throws although a good one follows.
            switch (NameOf(member))
            {
                case "pickedUpJetpack": p.pickedUpJetpack = ReadBool(v, "pickedUpJetpack"); break;
                case "displayedTutorial": p.displayedTutorial = ReadBool(v, "displayedTutorial"); break;
                case "introPlayed": p.introPlayed = ReadBool(v, "introPlayed"); break;
                // Null means no latest level and matches what the writer puts out for one. The
                // level built here is a separate object from any in the levels list, even when
                // both describe the same scene, so a change to one does not show in the other.
                case "latestLevel": p.latestLevel = v.IsNull ? null : ReadLevel(v); break;
                case "ID": p.ID = ReadInt(v, "ID"); break;
                case "seenConversations":
                    p.seenConversations = ReadNames(v, "seenConversations");
                    // Makes room up front so that names added in play, up to that capacity, do not
                    // make the list grow. The larger of the two is taken because setting Capacity
                    // below Count throws, which a save with more names than the constant would
                    // otherwise cause.
                    p.seenConversations.Capacity = Math.Max(p.seenConversations.Count, Progression.ConversationsCapacity);
                    break;
                // A null list is an empty one: the record never holds a null list.
                case "levels": p.levels = v.IsNull ? new List<Level>() : ReadLevelList(v, "levels"); break;
            }
        }
        return p;
    }

    /// <summary>
    /// ReadString gives null only for a JSON null, and ReadList drops those before calling it, so
    /// the null-forgiving mark holds.
    /// </summary>
    private static List<string> ReadNames(JsonValue value, string member) =>
        ReadList(value, member, "an array of names", static (item, m) => ReadString(item, m)!);

    private static List<int> ReadIds(JsonValue value, string member) => ReadList(value, member, "an array of ids", ReadInt);

    /// <summary>A list of plain entries; a null list is an empty one, and a null entry names nothing and is dropped.</summary>
    private static List<T> ReadList<T>(JsonValue value, string member, string expected, Func<JsonValue, string, T> readEntry)
    {
        var list = new List<T>();
        if (value.IsNull) return list;
        Expect(value, JsonKind.Array, member, expected);
        // Order and duplicates are kept: [4, null, 4] gives 4, 4. An entry of the wrong type is
        // not dropped but throws, under the name of the list.
        foreach (var item in value.EnumerateArray())
            if (!item.IsNull) list.Add(readEntry(item, member));
        return list;
    }

    /// <summary>
    /// Every array item gives one level or throws, so the result matches the array in length and
    /// order. Null is refused here; a caller that allows it must test for it first.
    /// </summary>
    private static List<Level> ReadLevelList(JsonValue value, string what)
    {
        Expect(value, JsonKind.Array, what, "an array of levels");
        var levels = new List<Level>(value.GetArrayLength());
        foreach (var item in value.EnumerateArray()) levels.Add(ReadLevel(item));
        return levels;
    }

    /// <summary>
    /// A JSON null is refused, both as a list entry and from any caller that has not tested for it.
    /// </summary>
    private static Level ReadLevel(JsonValue value)
    {
        Expect(value, JsonKind.Object, "a level", "an object");
        var level = new Level();
        foreach (var member in value.EnumerateObject())
        {
            var v = member.Value;
            switch (NameOf(member))
            {
                case "sceneName": level.sceneName = ReadString(v, "sceneName"); break;
                case "buildIndex": level.buildIndex = ReadInt(v, "buildIndex"); break;
                case "levelName": level.levelName = ReadString(v, "levelName"); break;
                case "totalAmountOfMainCollectables": level.totalAmountOfMainCollectables = ReadInt(v, "totalAmountOfMainCollectables"); break;
                case "totalAmountOfSideCollectables": level.totalAmountOfSideCollectables = ReadInt(v, "totalAmountOfSideCollectables"); break;
                case "unlocked": level.unlocked = ReadBool(v, "unlocked"); break;
                // Null gives an empty list, the counterpart of the writer, which puts out an empty
                // array for a null list.
                case "mainCollectables": level.mainCollectables = ReadCollectables(v); break;
                case "latestCheckpoint": level.latestCheckpoint = ReadCheckpoint(v); break;
                case "amountOfMainCollectables": level.amountOfMainCollectables = ReadInt(v, "amountOfMainCollectables"); break;
                case "amountOfSideCollectables": level.amountOfSideCollectables = ReadInt(v, "amountOfSideCollectables"); break;
                case "amountOfDeaths": level.amountOfDeaths = ReadInt(v, "amountOfDeaths"); break;
                case "completed": level.completed = ReadBool(v, "completed"); break;
            }
        }
        return level;
    }

    private static List<MinifiedMainCollectable> ReadCollectables(JsonValue value)
    {
        var list = new List<MinifiedMainCollectable>();
        if (value.IsNull) return list;
        Expect(value, JsonKind.Array, "mainCollectables", "an array");
        foreach (var item in value.EnumerateArray())
        {
            // A null entry has no id to match against; dropping it loses nothing.
            if (item.IsNull) continue;
            Expect(item, JsonKind.Object, "a main collectable", "an object");
            // Each entry gets its own object, and ids are not compared, so two entries with the
            // same id both stay in the list.
            var collectable = new MinifiedMainCollectable();
            foreach (var member in item.EnumerateObject())
            {
                var v = member.Value;
                switch (NameOf(member))
                {
                    case "id": collectable.id = ReadInt(v, "id"); break;
                    case "name": collectable.name = ReadString(v, "name"); break;
                    case "position": collectable.position = ReadPosition(v); break;
                }
            }
            list.Add(collectable);
        }
        return list;
    }

    /// <summary>
    /// Null means no checkpoint has been stored for the level, and the result is then null, not a
    /// blank checkpoint.
    /// </summary>
    private static MinifiedCheckpoint? ReadCheckpoint(JsonValue value)
    {
        if (value.IsNull) return null;
        Expect(value, JsonKind.Object, "latestCheckpoint", "an object or null");
        var checkpoint = new MinifiedCheckpoint();
        foreach (var member in value.EnumerateObject())
        {
            var v = member.Value;
            switch (NameOf(member))
            {
                case "id": checkpoint.id = ReadInt(v, "id"); break;
                case "name": checkpoint.name = ReadString(v, "name"); break;
                case "position": checkpoint.position = ReadPosition(v); break;
                // Main collectables are listed by number and side ones by name, so the two lists
                // need different entry readers. The writer leaves out an empty list, so absence is
                // normal here.
                case "mainCollectablesTaken": checkpoint.mainCollectablesTaken = ReadIds(v, "mainCollectablesTaken"); break;
                case "sideCollectablesTaken": checkpoint.sideCollectablesTaken = ReadNames(v, "sideCollectablesTaken"); break;
            }
        }
        return checkpoint;
    }

    /// <summary>
    /// An axis that is absent stays at 0, as does the whole position when it is null: {"x": 3}
    /// gives (3, 0, 0).
    /// </summary>
    private static Vector3 ReadPosition(JsonValue value)
    {
        var position = Vector3.Zero;
        if (value.IsNull) return position;
        Expect(value, JsonKind.Object, "position", "an object of x, y, z");
        foreach (var member in value.EnumerateObject())
        {
            var v = member.Value;
            switch (NameOf(member))
            {
                case "x": position.X = ReadFloat(v, "x"); break;
                case "y": position.Y = ReadFloat(v, "y"); break;
                case "z": position.Z = ReadFloat(v, "z"); break;
            }
        }
        return position;
    }

    // ---- values -----------------------------------------------------------------------------------------

    private static bool ReadBool(JsonValue value, string member) => value.Kind switch
    {
        JsonKind.True => true,
        JsonKind.False => false,
        _ => throw Wrong(value, member, "true or false"),
    };

    private static int ReadInt(JsonValue value, string member) =>
        value.TryGetInt32(out int result) ? result : throw Wrong(value, member, "a whole number from -2147483648 to 2147483647");

    private static float ReadFloat(JsonValue value, string member)
    {
        // Beyond the 32-bit range a number reads as infinity, which the writer never produces from a number.
        if (value.TryGetSingle(out float result)) return result;
        // A string is accepted only for the three names below; any other text, a quoted number
        // included, ends in an exception.
        if (value.IsString)
        {
            // Not-a-number and infinities have no JSON number; the writer gives them these names.
            if (value.ValueEquals("NaN")) return float.NaN;
            if (value.ValueEquals("Infinity")) return float.PositiveInfinity;
            if (value.ValueEquals("-Infinity")) return float.NegativeInfinity;
            // Tells text that cannot be decoded from text that is merely the wrong word, so that
            // the error names the real cause.
            if (!value.TryGetString(out _)) throw BrokenText(value);
        }
        throw Wrong(value, member, "a number within the 32-bit float range");
    }

    /// <summary>
    /// Null is a legal value and is passed on as null, so callers must be ready for it; an
    /// unreadable string throws and is not turned into null.
    /// </summary>
    private static string? ReadString(JsonValue value, string member)
    {
        if (value.IsNull) return null;
        if (!value.IsString) throw Wrong(value, member, "a string or null");
        if (value.TryGetString(out var text)) return text;
        var (line, column) = value.Place;
        throw new JsonReadException($"\"{member}\": the string is not valid text (it holds a broken \\u escape, half of a character)", line, column);
    }

    // ---- structure --------------------------------------------------------------------------------------

    /// <summary>A member's name; a name holding a lone surrogate escape ("\ud800") is valid JSON but no text.</summary>
    private static string NameOf(JsonProperty member) =>
        member.NameValue.TryGetString(out var name) ? name : throw BrokenText(member.NameValue);

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in a conditional
    /// expression. The message gives only the place, since the broken text may be the member name
    /// itself.
    /// </summary>
    private static JsonReadException BrokenText(JsonValue value)
    {
        var (line, column) = value.Place;
        return new JsonReadException("a text holds a broken \\u escape (half of a character)", line, column);
    }

    /// <summary>
    /// Checks the outer kind alone; entries and members are checked as they are read. It must come
    /// before a value is enumerated.
    /// </summary>
    private static void Expect(JsonValue value, JsonKind kind, string what, string expected)
    {
        if (value.Kind != kind) throw Wrong(value, what, expected);
    }

    /// <summary>
    /// An ID of true, for example, gives: "ID": expected a whole number from -2147483648 to
    /// 2147483647, found a boolean.
    /// </summary>
    private static JsonReadException Wrong(JsonValue value, string what, string expected)
    {
        var (line, column) = value.Place;
        return new JsonReadException($"\"{what}\": expected {expected}, found {Describe(value.Kind)}", line, column);
    }

    /// <summary>
    /// True and false are two separate kinds, joined here so that the message names the type and
    /// not the value.
    /// </summary>
    private static string Describe(JsonKind kind) => kind switch
    {
        JsonKind.True or JsonKind.False => "a boolean",
        _ => JsonValue.KindName(kind),
    };
}
