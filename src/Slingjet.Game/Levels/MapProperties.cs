namespace Slingjet.Game.Levels;

/// <summary>The value types of Tiled's custom properties that maps may use.</summary>
public enum MapPropertyType
{
    String,
    Int,
    Float,
    Bool,
    /// <summary>A reference to another object of the same map, by its Tiled id (0 = none).</summary>
    Object,
    /// <summary>A colour, kept as Tiled writes it ("#AARRGGBB").</summary>
    Color,
    /// <summary>A file path relative to the map, kept as written.</summary>
    File,
}

/// <summary>One custom property of a map, layer, tile or object.</summary>
public sealed class MapProperty
{
    public MapProperty(string name, MapPropertyType type)
    {
        Name = name;
        Type = type;
    }

    public string Name { get; }
    public MapPropertyType Type { get; }
    public string StringValue { get; init; } = "";
    public int IntValue { get; init; }
    public float FloatValue { get; init; }
    public bool BoolValue { get; init; }

    /// <summary>Tiled id of the referenced object (0 = none); see <see cref="ObjectValue"/>.</summary>
    public int ObjectId { get; init; }

    /// <summary>The referenced object, resolved once the whole map is read (null when <see cref="ObjectId"/> is 0).</summary>
    public MapObject? ObjectValue { get; internal set; }

    /// <summary>True when the map did not set the property and the class's default was filled in.</summary>
    public bool IsDefault { get; init; }

    public static string TypeName(MapPropertyType type) => type switch
    {
        MapPropertyType.String => "string",
        MapPropertyType.Int => "int",
        MapPropertyType.Float => "float",
        MapPropertyType.Bool => "bool",
        MapPropertyType.Object => "object",
        MapPropertyType.Color => "color",
        _ => "file",
    };

    public override string ToString() => Type switch
    {
        MapPropertyType.Int => $"{Name} = {IntValue}",
        MapPropertyType.Float => $"{Name} = {FloatValue}",
        MapPropertyType.Bool => $"{Name} = {BoolValue}",
        MapPropertyType.Object => $"{Name} = object {ObjectId}",
        _ => $"{Name} = \"{StringValue}\"",
    };
}

/// <summary>
/// The custom properties of one map element, by name. Once a map is validated, every property its class
/// declares is present (defaults filled in), so the typed getters below only fail on a name the class does not know.
/// </summary>
public sealed class MapProperties
{
    public static readonly MapProperties Empty = new();

    private readonly List<MapProperty> list = new();
    private readonly Dictionary<string, MapProperty> byName = new(StringComparer.Ordinal);

    public IReadOnlyList<MapProperty> All => list;
    public int Count => list.Count;

    public bool Contains(string name) => byName.ContainsKey(name);

    public bool TryGet(string name, out MapProperty property) => byName.TryGetValue(name, out property!);

    public MapProperty this[string name] =>
        byName.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"There is no property \"{name}\".");

    /// <summary>Adds a property; false when one of that name is already there.</summary>
    internal bool Add(MapProperty property)
    {
        if (ReferenceEquals(this, Empty)) throw new InvalidOperationException("The shared empty property set cannot change.");
        if (!byName.TryAdd(property.Name, property)) return false;
        list.Add(property);
        return true;
    }

    public string GetString(string name) => this[name].StringValue;
    public int GetInt(string name) => this[name].IntValue;
    public float GetFloat(string name) => this[name].FloatValue;
    public bool GetBool(string name) => this[name].BoolValue;

    /// <summary>The object a reference property points at, or null when it is unset.</summary>
    public MapObject? GetObject(string name) => this[name].ObjectValue;

    public string GetString(string name, string fallback) => TryGet(name, out var p) ? p.StringValue : fallback;
    public int GetInt(string name, int fallback) => TryGet(name, out var p) ? p.IntValue : fallback;
    public float GetFloat(string name, float fallback) => TryGet(name, out var p) ? p.FloatValue : fallback;
    public bool GetBool(string name, bool fallback) => TryGet(name, out var p) ? p.BoolValue : fallback;
}
