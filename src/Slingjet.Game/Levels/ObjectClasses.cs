using System.Globalization;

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

/// <summary>A class of map objects: the shapes it may have and its properties.</summary>
/// <param name="Reserved">Planned for a later part of the game; refused until a factory for it is registered.</param>
public sealed record ObjectClassSpec(string Name, MapShape[] Shapes, PropertySpec[] Properties, bool Reserved, string Help);

/// <summary>
/// Every class a level map may use, with its properties and their defaults: the one place that defines what a
/// designer can put in a map (content/README.md documents the same list for Tiled users).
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

    private static readonly MapShape[] Area = { MapShape.Rectangle, MapShape.Polygon };
    private static readonly MapShape[] Box = { MapShape.Rectangle };
    private static readonly MapShape[] Spot = { MapShape.Point, MapShape.Rectangle, MapShape.Ellipse, MapShape.Tile };

    private static string? Positive(MapProperty p) => p.FloatValue > 0 ? null : "must be above 0";
    private static string? NotNegative(MapProperty p) => p.FloatValue >= 0 ? null : "must not be negative";
    private static string? NotZero(MapProperty p) => p.FloatValue != 0 ? null : "must not be 0 (the velocity is divided by it)";
    private static string? Fraction(MapProperty p) => p.FloatValue is >= 0 and <= 1 ? null : "must be between 0 and 1";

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
            "How many times a contact with a patch may end (the player leaving it) before it crumbles.", Check: Positive),
        new("resetAfter", MapPropertyType.Float, false, 2f, "How long a crumbled patch stays gone, seconds.", Check: NotNegative),
    };

    /// <summary>The tileset's crumbling tiles, intact to nearly broken: cells painted with them show the stages.</summary>
    public const int FirstCrumblingTile = 19, CrumblingStages = 4;

    /// <summary>The tileset's metal plates: a <c>Metal</c> cell painted with one shows a plate picked by its position.</summary>
    public const int FirstMetalPlate = 12, MetalPlates = 4;

    public static readonly IReadOnlyList<ObjectClassSpec> All = new ObjectClassSpec[]
    {
        new(PlayerStart, Spot, Array.Empty<PropertySpec>(), false,
            "Where the player appears when the scene is built (at most one)."),
        new(Room, Area, new PropertySpec[]
        {
            new("initialCheckpoint", MapPropertyType.Object, true, null,
                "The checkpoint of this room that counts as its start.", Targets: new[] { Checkpoint }),
            new("roomName", MapPropertyType.String, false, null, "The room's name; the object's name when left out."),
        }, false, "A room: the camera stays inside its outline while the player is in it."),
        new(RoomEntrance, Area, new PropertySpec[]
        {
            new("room", MapPropertyType.Object, true, null, "The room this entrance leads into.", Targets: new[] { Room }),
            new("push", MapPropertyType.String, true, null,
                "Direction the player is pushed into the room.", Choices: new[] { "right", "left", "up", "down" }),
            new("offset", MapPropertyType.Float, false, 2f, "How far the player is pushed, in tiles.", Check: Positive),
        }, false, "A doorway into a room: touching it pushes the player inside."),
        new(Checkpoint, Box, new PropertySpec[]
        {
            new("id", MapPropertyType.Int, true, null, "Number of the checkpoint, unique in the level (saved games refer to it)."),
            new("respawnHeight", MapPropertyType.Float, false, null,
                "Height of the respawn point above the rectangle's bottom edge, in tiles; the centre when left out.",
                Check: NotNegative),
        }, false, "Touching it makes it the place where the player respawns."),
        new(Coin, Spot, new PropertySpec[]
        {
            new("id", MapPropertyType.Int, false, null, "Optional number, unique among the level's coins."),
        }, false, "A side collectable: counted for this visit only."),
        new(MainCollectable, Spot, new PropertySpec[]
        {
            new("id", MapPropertyType.Int, true, null, "Number of the collectable, unique in the level (remembered across visits)."),
            new("opacity", MapPropertyType.Float, false, 0.2f, "Alpha when collected in an earlier visit.", Check: Fraction),
        }, false, "A main collectable, remembered from one visit to the next."),
        new(Fuel, Spot, new PropertySpec[]
        {
            new("kind", MapPropertyType.String, false, "default",
                "\"default\" slows the player and pushes up; \"exploding\" throws the player back.",
                Choices: new[] { "default", "exploding" }),
            new("freezeTime", MapPropertyType.Float, false, 0.2f, "Length of the time freeze at a pickup, real seconds.", Check: NotNegative),
            new("respawnTime", MapPropertyType.Float, false, 2f, "How long the fuel stays gone, seconds.", Check: NotNegative),
            new("fadeInTime", MapPropertyType.Float, false, 0.5f, "Length of the fade-in when it comes back, seconds.", Check: NotNegative),
            new("forceBoost", MapPropertyType.Float, false, 2f, "Default fuel: the upward impulse."),
            new("velocityLossX", MapPropertyType.Float, false, 2f, "Default fuel: divisor of the horizontal velocity.", Check: NotZero),
            new("velocityLossY", MapPropertyType.Float, false, 2f, "Default fuel: divisor of the vertical velocity.", Check: NotZero),
            new("explosionVelocity", MapPropertyType.Float, false, 20f,
                "Exploding fuel: |x| + |y| of the velocity after the pickup.", Check: Positive),
        }, false, "A fuel pickup: one jump in mid-air."),
        new(Finish, Area, new PropertySpec[]
        {
            new("rocket", MapPropertyType.Object, false, null, "The rocket that flies the player away.", Targets: new[] { FinishRocket }),
            new("endOfWorld", MapPropertyType.Bool, false, false, "Forces the end of the world; the world list and the catalogue already end it at its last level."),
        }, false, "The end of the level."),
        new(FinishRocket, Spot, new PropertySpec[]
        {
            new("speed", MapPropertyType.Float, false, 2f, "Starting climb speed, tiles per second.", Check: NotNegative),
        }, false, "The rocket at the finish."),
        new(DeadZone, new[] { MapShape.Rectangle, MapShape.Polygon, MapShape.Ellipse }, Array.Empty<PropertySpec>(), false,
            "An area that kills on contact."),

        new(Booster, Spot, new PropertySpec[]
        {
            new("force", MapPropertyType.Float, false, 2f,
                "Launch speed, tiles per second (2 is a nudge; 12 to 16 carries the player across a room).", Check: Positive),
            new("respawnTime", MapPropertyType.Float, false, 1f, "How long it stays gone after a launch, seconds.", Check: NotNegative),
            new("angle", MapPropertyType.Float, false, 90f, "Launch direction, degrees counter-clockwise from right (90 is up)."),
            new("circleInterval", MapPropertyType.Float, false, 1f, "Seconds between two rounds of its circling sparks.", Check: Positive),
        }, false, "An instant booster: fires the player the moment it touches it, then vanishes for a moment."),
        new(Cannon, Spot, new PropertySpec[]
        {
            new("force", MapPropertyType.Float, false, 2f,
                "Launch speed, tiles per second (2 is a nudge; 12 to 16 carries the player across a room).", Check: Positive),
            new("dragSpeed", MapPropertyType.Float, false, 2f,
                "How fast the held player is pulled to the centre: the share of the way covered per second.", Check: NotNegative),
            new("angle", MapPropertyType.Float, false, 90f, "Aim, degrees counter-clockwise from right (90 is up)."),
            new("rearmTime", MapPropertyType.Float, false, 1.5f,
                "Seconds after a shot before it can catch again (a respawn re-arms it at once).", Check: NotNegative),
        }, false, "A cannon that catches the player and fires it along its aim at the next touch."),
        new(Teleporter, Spot, new PropertySpec[]
        {
            new("pair", MapPropertyType.Object, true, null,
                "The teleporter at the other end; the two ends name each other.", Targets: new[] { Teleporter }),
            new("reverseX", MapPropertyType.Bool, false, false, "Reverse the horizontal velocity at each trip (set on either end)."),
            new("reverseY", MapPropertyType.Bool, false, false, "Reverse the vertical velocity at each trip (set on either end)."),
        }, false, "One end of a teleporter pair: entering it sends the player to the other end."),
        new(Swinging, Spot, new PropertySpec[]
        {
            new("horizontalSpeed", MapPropertyType.Float, false, 0f, "Horizontal reach of the swing either side, tiles."),
            new("verticalSpeed", MapPropertyType.Float, false, 0f, "Vertical reach of the swing up and down, tiles."),
        }, false, "A deadly saw swinging around its place (both reaches: an ellipse), one round in about 6.3 seconds."),
        new(Rotator, Spot, new PropertySpec[]
        {
            new("speed", MapPropertyType.Float, false, 2f, "Turning rate, degrees per second, counter-clockwise (negative: clockwise).",
                Check: p => MathF.Abs(p.FloatValue) <= 720f ? null : "must be between -720 and 720"),
        }, false, "A deadly bar of spikes, 3 tiles long, turning about its middle; starts at the object's rotation."),
        new(JetpackPickup, Spot, Array.Empty<PropertySpec>(), false,
            "The jetpack: until it is taken the player can only hop (at most one per level)."),
        new(TutorialHand, Spot, new PropertySpec[]
        {
            new("fadeTimer", MapPropertyType.Float, false, 1f, "Length of its fade-out after the first jump, seconds.", Check: NotNegative),
        }, false, "The hint for jumping: shown from the jetpack pickup to the first jump, placed at its fingertip."),
        new(TouchTutorialHand, Spot, Array.Empty<PropertySpec>(), false,
            "The hint for hopping: shown from the start until the first hop, placed at its fingertip."),
        new(DialogTrigger, Area, new PropertySpec[]
        {
            new("conversation", MapPropertyType.String, true, null, "Name of the conversation it plays once."),
        }, false, "Plays a conversation when the player enters it."),
        new(DialogOnStart, Spot, new PropertySpec[]
        {
            new("conversation", MapPropertyType.String, true, null, "The level's opening conversation."),
        }, false, "Plays the level's opening conversation."),
    };

    private static readonly Dictionary<string, ObjectClassSpec> byName = BuildIndex();

    private static Dictionary<string, ObjectClassSpec> BuildIndex()
    {
        var d = new Dictionary<string, ObjectClassSpec>(StringComparer.Ordinal);
        foreach (var c in All) d.Add(c.Name, c);
        return d;
    }

    public static ObjectClassSpec? Find(string className) => byName.TryGetValue(className, out var c) ? c : null;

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
                return $"{owner}'s property \"{s.Name}\" is \"{p.StringValue}\"; it must be one of {string.Join(", ", s.Choices.Select(c => $"\"{c}\""))}";
            if (s.Targets != null && p.ObjectValue != null && Array.IndexOf(s.Targets, p.ObjectValue.Class) < 0)
                return $"{owner}'s property \"{s.Name}\" refers to {p.ObjectValue.Describe()}, which is a " +
                       $"{(p.ObjectValue.Class.Length == 0 ? "object without class" : p.ObjectValue.Class)}, not a {string.Join(" or ", s.Targets)}";
            if (s.Check?.Invoke(p) is { } problem)
                return $"{owner}'s property \"{s.Name}\" ({Show(p)}) {problem}";
        }
        return null;
    }

    private static string KnownNames(IReadOnlyList<PropertySpec> specs) => string.Join(", ", specs.Select(s => $"\"{s.Name}\""));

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
