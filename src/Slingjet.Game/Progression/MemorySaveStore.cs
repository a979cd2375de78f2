using Slingjet.Engine;

namespace Slingjet.Game.Progression;

/// <summary>
/// Where a game keeps its saved progress. The player's game uses the save file (<see cref="SaveStore"/>); runs that
/// are not play (the solver, tests, replays) use a <see cref="MemorySaveStore"/> and never touch the player's file.
/// </summary>
public interface ISaveStore
{
    /// <summary>Whether the last <see cref="Load"/> found a stored record.</summary>
    bool LoadedFromFile { get; }

    /// <summary>The stored record, or null when there is none to use.</summary>
    Progression? Load();

    /// <summary>Stores the whole record; false when it could not be.</summary>
    bool Save(Progression progression);

    /// <summary>Removes the stored record, so the next load starts afresh.</summary>
    void Delete();

    /// <summary>Keeps a record of another generation aside instead of destroying it; where it went, or null when there is none.</summary>
    string? KeepAsOld(int id);
}

/// <summary>
/// A save store in memory: it holds the record as the bytes of the save file (written and read by the same code as
/// the file), so a loaded record is a copy, as from a file, and nothing outside the process is touched.
/// </summary>
public sealed class MemorySaveStore : ISaveStore
{
    private readonly SaveFileWriter writer = new();
    private readonly Dictionary<int, byte[]> old = new();
    private byte[]? bytes;

    /// <summary>An empty store: the game starts from the catalogue.</summary>
    public MemorySaveStore() { }

    /// <summary>A store holding a record already, as a saved game would.</summary>
    public MemorySaveStore(Progression stored) => Save(stored);

    public bool LoadedFromFile { get; private set; }

    /// <summary>Saves so far (a test can tell a run that saved from one that did not).</summary>
    public int SaveCount { get; private set; }

    /// <summary>The save file's text of the stored record, or null.</summary>
    public string? Json => bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);

    /// <summary>Records of other generations kept aside, by their id.</summary>
    public IReadOnlyDictionary<int, byte[]> Old => old;

    public Progression? Load()
    {
        LoadedFromFile = bytes != null;
        return bytes == null ? null : SaveFileReader.ReadProgression(bytes);
    }

    public bool Save(Progression progression)
    {
        bytes = writer.Write(progression).ToArray();
        SaveCount++;
        return true;
    }

    public void Delete() => bytes = null;

    public string? KeepAsOld(int id)
    {
        if (bytes == null) return null;
        old[id] = bytes;
        bytes = null;
        return $"memory (ID {id})";
    }
}

/// <summary>The save store of each runtime: the one it was given, else the save file of its data folder.</summary>
public static class SaveStores
{
    /// <summary>Makes the runtime keep its progress in this store (before its progression manager exists).</summary>
    public static void Use(GameRuntime runtime, ISaveStore store) => runtime.Services.Set(store);

    /// <summary>The runtime's chosen store, else a store of the save file in its data folder.</summary>
    public static ISaveStore Of(GameRuntime runtime) => runtime.Services.Get<ISaveStore>() ?? SaveStore.For(runtime);
}
