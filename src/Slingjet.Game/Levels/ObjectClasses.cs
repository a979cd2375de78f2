using System.Globalization;
using Slingjet.Engine;
using Slingjet.Game.Core;

namespace Slingjet.Game.Levels;

/// <summary>A custom property a class of map objects understands.</summary>
/// <param name="Default">Filled in when the map leaves the property out; null leaves it out (for optional values with no default).</param>
/// <param name="Targets">For object references: the classes the referenced object may have.</param>
/// <param name="Choices">For strings: the values allowed.</param>
/// <param name="Check">Further rule on the value: returns the problem, or null when the value is fine.</param>
public sealed record PropertySpec(
    string Name,
    MapPropertyType Type,
    bool Required,
    object? Default,
    string Help,
    string[]? Targets = null,
    string[]? Choices = null,
    Func<MapProperty, string?>? Check = null);

/// <summary>
/// A class of map objects: the shapes it may have, its properties, and the standard scene object every object of
/// the class gets (physics layer, tag and collider).
/// </summary>
/// <param name="Help">One line on what the class is (messages, the guide's reserved table).</param>
/// <param name="Reserved">Planned for a later part of the game; refused until a factory for it is registered.</param>
public sealed record ObjectClassSpec(
    string Name,
    MapShape[] Shapes,
    PropertySpec[] Properties,
    string Help,
    int Layer = GameLayers.Default,
    string Tag = GameObject.Untagged,
    MapCollider Collider = MapCollider.None,
    bool Reserved = false);

/// <summary>The shapes classes accept.</summary>
public static class MapShapes
{
    /// <summary>A rectangle or polygon.</summary>
    public static readonly MapShape[] Area = { MapShape.Rectangle, MapShape.Polygon };
    public static readonly MapShape[] Box = { MapShape.Rectangle };
    /// <summary>Where the game needs one position: a point, rectangle, ellipse or tile object.</summary>
    public static readonly MapShape[] Spot = { MapShape.Point, MapShape.Rectangle, MapShape.Ellipse, MapShape.Tile };
    public static readonly MapShape[] Zone = { MapShape.Rectangle, MapShape.Polygon, MapShape.Ellipse };
}

/// <summary>Rules on property values (a spec's <c>Check</c>): the problem, or null when the value is fine.</summary>
public static class PropertyChecks
{
    public static string? Positive(MapProperty p) => p.FloatValue > 0 ? null : "must be above 0";
    public static string? NotNegative(MapProperty p) => p.FloatValue >= 0 ? null : "must not be negative";
    public static string? NotZero(MapProperty p) => p.FloatValue != 0 ? null : "must not be 0 (the velocity is divided by it)";
    public static string? Fraction(MapProperty p) => p.FloatValue is >= 0 and <= 1 ? null : "must be between 0 and 1";
}

/// <summary>
/// Every class a level map may use: the classes of the game's object kinds (one file each, in Templates/), and
/// the classes reserved for kinds not built yet. The designer's guide, content/README.md, is written from them.
/// </summary>
public static class ObjectClasses
{
    public const string PlayerStart = "PlayerStart";
    public const string Room = "Room";
    public const string RoomEntrance = "RoomEntrance";
    public const string Checkpoint = "Checkpoint";
    public const string Coin = "Coin";
    public const string MainCollectable = "MainCollectable";
    public const string Fuel = "Fuel";
    public const string Finish = "Finish";
    public const string FinishRocket = "FinishRocket";
    public const string DeadZone = "DeadZone";

    public const string Booster = "Booster";
    public const string Cannon = "Cannon";
    public const string Teleporter = "Teleporter";
    public const string Swinging = "Swinging";
    public const string Rotator = "Rotator";
    public const string JetpackPickup = "JetpackPickup";
    public const string TutorialHand = "TutorialHand";
    public const string TouchTutorialHand = "TouchTutorialHand";
    public const string DialogTrigger = "DialogTrigger";
    public const string DialogOnStart = "DialogOnStart";

    /// <summary>Map property naming the world's initial checkpoint.</summary>
    public const string MapInitialCheckpoint = "initialCheckpoint";
    public const string MapWorldName = "worldName";
    public const string MapLevelName = "levelName";

    /// <summary>The properties of the map itself (Map ▸ Map Properties in Tiled).</summary>
    public static readonly PropertySpec[] MapProperties =
    {
        new(MapInitialCheckpoint, MapPropertyType.Object, true, null,
            "Where the level starts (and restarts after the finish).", Targets: new[] { Checkpoint }),
        new(MapWorldName, MapPropertyType.String, false, "World 1", "The world's name."),
        new(MapLevelName, MapPropertyType.String, false, null,
            "Name shown for the level when the level catalogue has no record of it (maps played with --map)."),
    };

    /// <summary>The properties of a tile layer of class <c>CrumblingGround</c> (Layer ▸ Layer Properties in Tiled).</summary>
    public static readonly PropertySpec[] CrumblingGroundProperties =
    {
        new("crumbleAfter", MapPropertyType.Float, false, 2f,
            "How many times a contact with a patch may end (the player leaving it) before it crumbles.", Check: PropertyChecks.Positive),
        new("resetAfter", MapPropertyType.Float, false, 2f, "How long a crumbled patch stays gone, seconds.", Check: PropertyChecks.NotNegative),
    };

    /// <summary>The tileset's crumbling tiles, intact to nearly broken: cells painted with them show the stages.</summary>
    public const int FirstCrumblingTile = 19, CrumblingStages = 4;

    /// <summary>The tileset's metal plates: a <c>Metal</c> cell painted with one shows a plate picked by its position.</summary>
    public const int FirstMetalPlate = 12, MetalPlates = 4;

    /// <summary>
    /// Classes planned for kinds not built yet: refused in maps ("… is not supported yet") until a kind takes them,
    /// their properties fixed already so designers can prepare. A kind made for one replaces its entry (delete it).
    /// </summary>
    public static readonly IReadOnlyList<ObjectClassSpec> Reserved = Array.Empty<ObjectClassSpec>();

    private static readonly Lazy<(ObjectClassSpec[] All, Dictionary<string, ObjectClassSpec> ByName)> index =
        new(BuildIndex, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The classes of the object kinds (by name), then the reserved classes no kind has taken yet.</summary>
    public static IReadOnlyList<ObjectClassSpec> All => index.Value.All;

    private static (ObjectClassSpec[], Dictionary<string, ObjectClassSpec>) BuildIndex()
    {
        var all = new List<ObjectClassSpec>();
        foreach (var kind in ObjectKinds.All) all.Add(kind.Class);
        foreach (var r in Reserved)
            if (ObjectKinds.Find(r.Name) == null) all.Add(r);
        var d = new Dictionary<string, ObjectClassSpec>(StringComparer.Ordinal);
        foreach (var c in all) d.Add(c.Name, c);
        return (all.ToArray(), d);
    }

    public static ObjectClassSpec? Find(string className) => index.Value.ByName.TryGetValue(className, out var c) ? c : null;

    public static string ShapeName(MapShape shape) => shape switch
    {
        MapShape.Rectangle => "rectangle",
        MapShape.Ellipse => "ellipse",
        MapShape.Point => "point",
        MapShape.Polygon => "polygon",
        MapShape.Polyline => "polyline",
        MapShape.Tile => "tile",
        _ => "text",
    };

    /// <summary>
    /// Checks one element's properties against the specs (presence, type, allowed values, references to objects of
    /// the right class), refuses names the specs do not know, and fills in the defaults. Returns the problem or null.
    /// </summary>
    internal static string? CheckProperties(MapProperties properties, IReadOnlyList<PropertySpec> specs, string owner)
    {
        foreach (var p in properties.All)
        {
            bool known = false;
            foreach (var s in specs) if (s.Name == p.Name) { known = true; break; }
            if (!known)
                return specs.Count == 0
                    ? $"{owner} takes no properties, but has \"{p.Name}\""
                    : $"{owner} has no property \"{p.Name}\" (it takes {KnownNames(specs)})";
        }
        foreach (var s in specs)
        {
            if (!properties.TryGet(s.Name, out var p) || (s.Type == MapPropertyType.Object && p.Type == MapPropertyType.Object && p.ObjectId == 0))
            {
                if (s.Required)
                    return $"{owner} needs the property \"{s.Name}\" ({MapProperty.TypeName(s.Type)}): {s.Help}";
                if (p == null && s.Default != null) properties.Add(MakeDefault(s));
                continue;
            }
            if (p.Type != s.Type)
                return $"{owner}'s property \"{s.Name}\" must be of type {MapProperty.TypeName(s.Type)}, not {MapProperty.TypeName(p.Type)}";
            if (s.Choices != null && Array.IndexOf(s.Choices, p.StringValue) < 0)
                return $"{owner}'s property \"{s.Name}\" is \"{p.StringValue}\"; it must be one of {Join(s.Choices, ", ", quoted: true)}";
            if (s.Targets != null && p.ObjectValue != null && Array.IndexOf(s.Targets, p.ObjectValue.Class) < 0)
                return $"{owner}'s property \"{s.Name}\" refers to {p.ObjectValue.Describe()}, which is a " +
                       $"{(p.ObjectValue.Class.Length == 0 ? "object without class" : p.ObjectValue.Class)}, not a {string.Join(" or ", s.Targets)}";
            if (s.Check?.Invoke(p) is { } problem)
                return $"{owner}'s property \"{s.Name}\" ({Show(p)}) {problem}";
        }
        return null;
    }

    private static string KnownNames(IReadOnlyList<PropertySpec> specs)
    {
        var names = new string[specs.Count];
        for (int i = 0; i < names.Length; i++) names[i] = specs[i].Name;
        return Join(names, ", ", quoted: true);
    }

    /// <summary>Names for a message: "a, b, c", or quoted, "\"a\", \"b\"".</summary>
    internal static string Join(IEnumerable<string> names, string separator, bool quoted = false)
    {
        var text = new System.Text.StringBuilder();
        foreach (var name in names)
        {
            if (text.Length > 0) text.Append(separator);
            if (quoted) text.Append('"').Append(name).Append('"');
            else text.Append(name);
        }
        return text.ToString();
    }

    private static string Show(MapProperty p) => p.Type switch
    {
        MapPropertyType.Float => p.FloatValue.ToString(CultureInfo.InvariantCulture),
        MapPropertyType.Int => p.IntValue.ToString(CultureInfo.InvariantCulture),
        _ => p.StringValue,
    };

    private static MapProperty MakeDefault(PropertySpec s) => s.Type switch
    {
        MapPropertyType.Int => new MapProperty(s.Name, s.Type) { IntValue = (int)s.Default!, IsDefault = true },
        MapPropertyType.Float => new MapProperty(s.Name, s.Type) { FloatValue = (float)s.Default!, IsDefault = true },
        MapPropertyType.Bool => new MapProperty(s.Name, s.Type) { BoolValue = (bool)s.Default!, IsDefault = true },
        _ => new MapProperty(s.Name, s.Type) { StringValue = (string)s.Default!, IsDefault = true },
    };
}
