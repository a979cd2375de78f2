using Slingjet.Engine.Json;

namespace Slingjet.Game.Levels;

/// <summary>
/// One JSON value of a map or tileset file together with the place it sits at, for messages. Every read checks the
/// value's kind before touching it, so a member of the wrong kind (a null, a number where a text belongs, a text
/// holding a broken escape, a list item that is not an object) becomes a <see cref="MapException"/> naming the file
/// and the place, never an exception of the JSON reader. The map loader reads its files through this alone.
/// </summary>
internal readonly struct MapJson
{
    /// <summary>
    /// The largest coordinate, size or offset a map may hold, in pixels: 2^24, beyond which a float no longer holds
    /// whole pixels. The largest map allowed is far inside it.
    /// </summary>
    public const float MaxMagnitude = 16_777_216f;

    private readonly JsonValue value;

    public MapJson(JsonValue value, string file, string where, string? objectName = null, int? objectId = null)
    {
        this.value = value;
        File = file;
        Where = where;
        ObjectName = objectName;
        ObjectId = objectId;
    }

    /// <summary>The file as shown in messages.</summary>
    public string File { get; }

    /// <summary>Where in the file the value sits ("tileset 0", "layer \"Ground\""); empty for the top.</summary>
    public string Where { get; }

    public string? ObjectName { get; }
    public int? ObjectId { get; }

    public JsonKind Kind => value.Kind;
    public bool IsObject => value.Kind == JsonKind.Object;
    public bool IsArray => value.Kind == JsonKind.Array;
    public bool IsString => value.Kind == JsonKind.String;

    public MapException Fail(string problem) =>
        new(File, Where.Length == 0 ? problem : $"{Where}: {problem}", ObjectName, ObjectId);

    /// <summary>The same value seen from another place (same file and object).</summary>
    public MapJson At(string where) => new(value, File, where, ObjectName, ObjectId);

    /// <summary>The same value as a map object's: messages name the object.</summary>
    public MapJson AsObjectNamed(string name, int id) => new(value, File, "", name, id);

    // ---- members -------------------------------------------------------------------------------------------

    /// <summary>True when this is an object holding <paramref name="name"/> (of any kind, null included).</summary>
    public bool Has(string name) => IsObject && value.TryGetProperty(name, out _);

    /// <summary>The member <paramref name="name"/>, false when absent. This value must be an object.</summary>
    public bool TryGet(string name, out MapJson member)
    {
        if (!IsObject) throw Fail($"is {KindName(value)}, not an object");
        if (value.TryGetProperty(name, out var v))
        {
            member = new MapJson(v, File, Where, ObjectName, ObjectId);
            return true;
        }
        member = default;
        return false;
    }

    /// <summary>A member that must be present and of the given kind.</summary>
    private MapJson Require(string name, JsonKind kind, string expected)
    {
        if (!TryGet(name, out var m)) throw Fail($"needs {expected} \"{name}\"");
        if (m.Kind != kind) throw Fail($"\"{name}\" is {KindName(m.value)}; it must be {expected}");
        return m;
    }

    /// <summary>A member that may be absent but, when present, must be of the given kind.</summary>
    private bool Optional(string name, JsonKind kind, string expected, out MapJson m)
    {
        if (!TryGet(name, out m)) return false;
        if (m.Kind != kind) throw Fail($"\"{name}\" is {KindName(m.value)}; it must be {expected}");
        return true;
    }

    public int Int(string name)
    {
        var m = Require(name, JsonKind.Number, "a whole number");
        return m.AsInt(name);
    }

    public int IntOr(string name, int fallback) =>
        Optional(name, JsonKind.Number, "a whole number", out var m) ? m.AsInt(name) : fallback;

    public float FloatOr(string name, float fallback) =>
        Optional(name, JsonKind.Number, "a number", out var m) ? m.AsFloat(name) : fallback;

    public bool BoolOr(string name, bool fallback)
    {
        if (!TryGet(name, out var m)) return fallback;
        if (m.Kind is not (JsonKind.True or JsonKind.False)) throw Fail($"\"{name}\" is {KindName(m.value)}; it must be true or false");
        return m.Kind == JsonKind.True;
    }

    public string StrOr(string name, string fallback) =>
        Optional(name, JsonKind.String, "a text", out var m) ? m.AsString(name) : fallback;

    public bool TryArray(string name, out MapJson array) => Optional(name, JsonKind.Array, "a list", out array);

    public bool TryObject(string name, out MapJson obj) => Optional(name, JsonKind.Object, "an object", out obj);

    public MapJson Array(string name) => Require(name, JsonKind.Array, "a list");

    // ---- the value itself ----------------------------------------------------------------------------------

    public int Length => IsArray ? value.GetArrayLength() : throw Fail($"is {KindName(value)}, not a list");

    /// <summary>The items of a list, each placed at "<paramref name="item"/> N" of this value's place.</summary>
    public IEnumerable<MapJson> Items(string item)
    {
        if (!IsArray) throw Fail($"is {KindName(value)}, not a list");
        int i = 0;
        string prefix = Where.Length == 0 ? "" : Where + ", ";
        foreach (var v in value.EnumerateArray())
            yield return new MapJson(v, File, $"{prefix}{item} {i++}", ObjectName, ObjectId);
    }

    /// <summary>Items that must each be an object.</summary>
    public IEnumerable<MapJson> Objects(string item)
    {
        foreach (var m in Items(item))
        {
            if (!m.IsObject) throw m.Fail($"is {KindName(m.value)}, not an object");
            yield return m;
        }
    }

    public string AsString(string what)
    {
        if (!IsString) throw Fail($"\"{what}\" is {KindName(value)}; it must be a text");
        try { return value.GetString()!; }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape ("\ud800") is valid JSON but no text.
            throw Fail($"\"{what}\" holds a broken \\u escape (half of a character)");
        }
    }

    public int AsInt(string what)
    {
        if (Kind != JsonKind.Number || !value.TryGetInt32(out int i))
            throw Fail($"\"{what}\" is {KindName(value)}; it must be a whole number");
        return i;
    }

    public bool TryInt(out int result)
    {
        result = 0;
        return Kind == JsonKind.Number && value.TryGetInt32(out result);
    }

    public bool TryUInt32(out uint result)
    {
        result = 0;
        return Kind == JsonKind.Number && value.TryGetUInt32(out result);
    }

    public float AsFloat(string what)
    {
        if (Kind != JsonKind.Number || !value.TryGetSingle(out float f) || !float.IsFinite(f))
            throw Fail($"\"{what}\" is {KindName(value)}; it must be a number");
        if (MathF.Abs(f) > MaxMagnitude) throw Fail($"\"{what}\" is {f:G9}, beyond the ±{MaxMagnitude:0} the game allows");
        return f;
    }

    public bool AsBool(string what) => Kind switch
    {
        JsonKind.True => true,
        JsonKind.False => false,
        _ => throw Fail($"\"{what}\" is {KindName(value)}; it must be true or false"),
    };

    private static string KindName(JsonValue v) => v.Kind switch
    {
        JsonKind.Null => "null",
        JsonKind.True or JsonKind.False => "true or false",
        JsonKind.Number => v.GetRawText().Length <= 24 ? $"the number {v.GetRawText()}" : "a number of many digits",
        JsonKind.String => "a text",
        JsonKind.Array => "a list",
        JsonKind.Object => "an object",
        _ => "missing",
    };
}
