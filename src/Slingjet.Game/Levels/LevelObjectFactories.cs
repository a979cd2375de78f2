using Slingjet.Engine;

namespace Slingjet.Game.Levels;

/// <summary>Makes the scene object of one map object; may return null to leave the object out of the scene.</summary>
public delegate GameObject? LevelObjectFactory(GameRuntime runtime, MapObject mapObject, LevelBuildContext context);

/// <summary>Runs once per level build after every map object has its scene object (managers, cameras, wiring).</summary>
public delegate void LevelSetup(GameRuntime runtime, LevelBuildContext context);

/// <summary>
/// Factories by object class, and level set-ups, that the level builder uses. The game's own table is part of
/// its <see cref="GameDefinition"/>, filled once and then frozen, so every runtime and thread may read it at
/// once; tests may build with a table of their own.
/// </summary>
public sealed class LevelFactoryTable
{
    private readonly Dictionary<string, LevelObjectFactory> factories = new(StringComparer.Ordinal);
    private readonly List<(string Key, LevelSetup Setup)> setups = new();
    private LevelSetup[] setupList = Array.Empty<LevelSetup>();

    /// <summary>True once <see cref="Freeze"/> has made the table read-only.</summary>
    public bool IsFrozen { get; private set; }

    /// <summary>Makes the table read-only (safe to share between threads); returns it.</summary>
    public LevelFactoryTable Freeze()
    {
        IsFrozen = true;
        return this;
    }

    /// <summary>Sets the factory of a class, replacing any earlier one.</summary>
    public void Register(string className, LevelObjectFactory factory)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(className);
        ArgumentNullException.ThrowIfNull(factory);
        ThrowIfFrozen();
        factories[className] = factory;
    }

    public bool Unregister(string className)
    {
        ThrowIfFrozen();
        return factories.Remove(className);
    }

    public bool IsRegistered(string className) => factories.ContainsKey(className);

    public bool TryGet(string className, out LevelObjectFactory factory) => factories.TryGetValue(className, out factory!);

    /// <summary>Adds a set-up under a key (a later one with the same key replaces it); set-ups run in the order added.</summary>
    public void RegisterSetup(string key, LevelSetup setup)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        ArgumentNullException.ThrowIfNull(setup);
        ThrowIfFrozen();
        int i = setups.FindIndex(s => s.Key == key);
        if (i >= 0) setups[i] = (key, setup);
        else setups.Add((key, setup));
        setupList = SetupsInOrder();
    }

    private LevelSetup[] SetupsInOrder()
    {
        var list = new LevelSetup[setups.Count];
        for (int i = 0; i < list.Length; i++) list[i] = setups[i].Setup;
        return list;
    }

    public bool UnregisterSetup(string key)
    {
        ThrowIfFrozen();
        bool removed = setups.RemoveAll(s => s.Key == key) > 0;
        setupList = SetupsInOrder();
        return removed;
    }

    /// <summary>The set-ups in the order they run.</summary>
    internal IReadOnlyList<LevelSetup> Setups => setupList;

    private void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException("The game definition's object table is read-only once built.");
    }
}
