using Slingjet.Engine;

namespace Slingjet.Game.Levels;

/// <summary>Makes the scene object of one map object; may return null to leave the object out of the scene.</summary>
public delegate GameObject? LevelObjectFactory(GameRuntime runtime, MapObject mapObject, LevelBuildContext context);

/// <summary>Runs once per level build after every map object has its scene object (managers, cameras, wiring).</summary>
public delegate void LevelSetup(GameRuntime runtime, LevelBuildContext context);

/// <summary>
/// Factories by object class, and level set-ups, that the level builder uses. The game fills the shared table
/// (<see cref="LevelObjectFactories"/>) as its components exist; tests may build with a table of their own.
/// </summary>
public sealed class LevelFactoryTable
{
    private readonly object gate = new();
    private readonly Dictionary<string, LevelObjectFactory> factories = new(StringComparer.Ordinal);
    private readonly List<(string Key, LevelSetup Setup)> setups = new();

    /// <summary>Sets the factory of a class, replacing any earlier one.</summary>
    public void Register(string className, LevelObjectFactory factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ArgumentNullException.ThrowIfNull(factory);
        lock (gate) factories[className] = factory;
    }

    public bool Unregister(string className)
    {
        lock (gate) return factories.Remove(className);
    }

    public bool IsRegistered(string className)
    {
        lock (gate) return factories.ContainsKey(className);
    }

    public bool TryGet(string className, out LevelObjectFactory factory)
    {
        lock (gate) return factories.TryGetValue(className, out factory!);
    }

    /// <summary>Adds a set-up under a key (a later one with the same key replaces it); set-ups run in the order added.</summary>
    public void RegisterSetup(string key, LevelSetup setup)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        ArgumentNullException.ThrowIfNull(setup);
        lock (gate)
        {
            int i = setups.FindIndex(s => s.Key == key);
            if (i >= 0) setups[i] = (key, setup);
            else setups.Add((key, setup));
        }
    }

    public bool UnregisterSetup(string key)
    {
        lock (gate) return setups.RemoveAll(s => s.Key == key) > 0;
    }

    internal LevelSetup[] SetupsSnapshot()
    {
        lock (gate) return setups.Select(s => s.Setup).ToArray();
    }
}

/// <summary>
/// The game's level-object factories. Register one per class as its components land, for example
/// <c>LevelObjectFactories.Register("Checkpoint", (runtime, mapObject, context) => { var go = context.BuildDefault(mapObject); ...; return go; })</c>.
/// A class without a factory gets <see cref="LevelBuildContext.BuildDefault"/>: the object with its name, place, tag,
/// physics layer and collider, and no behaviour.
/// </summary>
public static class LevelObjectFactories
{
    public static LevelFactoryTable Shared { get; } = new();

    public static void Register(string className, LevelObjectFactory factory) => Shared.Register(className, factory);
    public static bool Unregister(string className) => Shared.Unregister(className);
    public static bool IsRegistered(string className) => Shared.IsRegistered(className);
    public static void RegisterSetup(string key, LevelSetup setup) => Shared.RegisterSetup(key, setup);
    public static bool UnregisterSetup(string key) => Shared.UnregisterSetup(key);
}
