using System.Numerics;
using System.Reflection;
using Slingjet.Engine;

namespace Slingjet.Game.Levels;

/// <summary>How the standard object of a map class collides.</summary>
public enum MapCollider
{
    /// <summary>No collider (a spot such as the player start).</summary>
    None,
    /// <summary>A trigger of the object's shape: it notices the player without stopping it.</summary>
    Trigger,
    /// <summary>A solid shape on a static body (the contact rules look for a rigid body).</summary>
    Solid,
}

/// <summary>
/// One kind of map object, in one file (see <c>src/Slingjet.Game/Templates/README.md</c>): the map class a level
/// designer places in Tiled (its shapes, properties with their defaults, physics layer, tag and collider, and
/// its page of the designer's guide) and the template that turns a placed object into a working scene object.
/// Every concrete kind in the game's assembly is found and registered once, by <see cref="ObjectKinds"/>.
/// </summary>
public abstract class ObjectKind
{
    /// <summary>The map class: name, shapes, properties (with defaults), layer, tag, collider and a one-line help.</summary>
    public abstract ObjectClassSpec Class { get; }

    /// <summary>The designer's guide for the class (Markdown, shown under its heading in content/README.md).</summary>
    public abstract string Guide { get; }

    /// <summary>
    /// Builds the scene object of a placed object; null leaves it out of the scene. The standard object of the
    /// class unless a kind builds more (<see cref="LevelBuildContext.BuildDefault"/> gives the standard object).
    /// </summary>
    public virtual GameObject? Build(GameRuntime runtime, MapObject mapObject, LevelBuildContext context) =>
        context.BuildDefault(mapObject);

    /// <summary>Parts every object of the class has even without its template (a checkpoint's respawn point).</summary>
    protected internal virtual void AddStandardParts(GameObject go, MapObject mapObject) { }

    public override string ToString() => Class.Name;
}

/// <summary>The game's object kinds, found once in the game's assembly: every concrete <see cref="ObjectKind"/>.</summary>
public static class ObjectKinds
{
    private static readonly Lazy<(ObjectKind[] All, Dictionary<string, ObjectKind> ByName)> kinds =
        new(Discover, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every kind, in the order of their class names.</summary>
    public static IReadOnlyList<ObjectKind> All => kinds.Value.All;

    public static ObjectKind? Find(string className) => kinds.Value.ByName.TryGetValue(className, out var k) ? k : null;

    /// <summary>Registers the template of every kind in a table.</summary>
    public static void RegisterInto(LevelFactoryTable table)
    {
        foreach (var kind in All) table.Register(kind.Class.Name, kind.Build);
    }

    private static (ObjectKind[], Dictionary<string, ObjectKind>) Discover()
    {
        var list = new List<ObjectKind>();
        foreach (var t in typeof(ObjectKind).Assembly.GetTypes())
        {
            if (!t.IsSubclassOf(typeof(ObjectKind)) || t.IsAbstract) continue;
            var make = t.GetConstructor(Type.EmptyTypes)
                ?? throw new InvalidOperationException($"The object kind {t.Name} needs a public constructor without parameters.");
            list.Add((ObjectKind)make.Invoke(null));
        }
        var found = list.ToArray();
        var names = new string[found.Length];
        for (int i = 0; i < found.Length; i++) names[i] = found[i].Class.Name;
        Array.Sort(names, found, StringComparer.Ordinal);
        var byName = new Dictionary<string, ObjectKind>(StringComparer.Ordinal);
        foreach (var kind in found)
            if (!byName.TryAdd(kind.Class.Name, kind))
                throw new InvalidOperationException($"Two object kinds define the map class \"{kind.Class.Name}\": {byName[kind.Class.Name].GetType().Name} and {kind.GetType().Name}.");
        return (found, byName);
    }
}

/// <summary>
/// A placed object's property values, read by their specs: the loader has filled in every default, so a value the
/// class gives a default is always there (no fallback is written twice); optional values without a default are
/// read with <see cref="MapProperties.TryGet"/>.
/// </summary>
public static class MapObjectValues
{
    public static float Float(this MapObject mapObject, PropertySpec spec) => Value(mapObject, spec, MapPropertyType.Float).FloatValue;
    public static int Int(this MapObject mapObject, PropertySpec spec) => Value(mapObject, spec, MapPropertyType.Int).IntValue;
    public static bool Bool(this MapObject mapObject, PropertySpec spec) => Value(mapObject, spec, MapPropertyType.Bool).BoolValue;
    public static string String(this MapObject mapObject, PropertySpec spec) => Value(mapObject, spec, MapPropertyType.String).StringValue;

    /// <summary>The object a reference property points at, or null when it is optional and left out.</summary>
    public static MapObject? Object(this MapObject mapObject, PropertySpec spec)
    {
        if (spec.Type != MapPropertyType.Object) throw WrongType(spec, MapPropertyType.Object);
        return mapObject.Properties.TryGet(spec.Name, out var p) ? p.ObjectValue : null;
    }

    private static MapProperty Value(MapObject mapObject, PropertySpec spec, MapPropertyType type)
    {
        if (spec.Type != type) throw WrongType(spec, type);
        if (mapObject.Properties.TryGet(spec.Name, out var p)) return p;
        // Only an object that skipped the loader's checks, or a spec without default read as if it had one.
        throw new InvalidOperationException(
            $"{mapObject.Describe()} has no value for \"{spec.Name}\": give the property a default in its class, or read it with TryGet.");
    }

    private static InvalidOperationException WrongType(PropertySpec spec, MapPropertyType asked) =>
        new($"The property \"{spec.Name}\" is of type {MapProperty.TypeName(spec.Type)}, not {MapProperty.TypeName(asked)}.");
}
