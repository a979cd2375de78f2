using Slingjet.Engine.Json;

namespace Slingjet.Engine;

/// <summary>A loaded scene: its name and its position in the build list.</summary>
public sealed record Scene(string Name, int BuildIndex);

/// <summary>
/// The build list (scene names in build order), the builders that fill a scene with objects, and scene loads.
/// A load requested during a frame happens at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime runtime;
    private readonly List<string> buildList = new();
    private readonly Dictionary<string, Action<GameRuntime>> builders = new(StringComparer.Ordinal);
    private readonly List<Func<string, Action<GameRuntime>?>> providers = new();
    private int pendingLoad = -1;

    internal SceneManager(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Raised after a new scene's objects exist and ran their creation steps, before their start steps.</summary>
    public GameEvent<Scene> SceneLoaded { get; } = new("SceneLoaded");

    public Scene? ActiveScene { get; private set; }

    public IReadOnlyList<string> BuildList => buildList;
    public int SceneCount => buildList.Count;
    public bool LoadPending => pendingLoad >= 0;

    /// <summary>Reads the build list from a JSON array of scene names.</summary>
    public void LoadBuildList(string path)
    {
        string text;
        try { text = ContentFile.ReadAllText(path, ContentFile.MaxSceneListBytes); }
        catch (Exception ex) { throw new ContentException(path, $"cannot read the scene list: {ex.Message}"); }
        SetBuildList(ParseBuildList(text, path));
    }

    public static List<string> ParseBuildList(string json, string source)
    {
        List<string>? names;
        try { names = ReadNames(json); }
        catch (JsonReadException ex) { throw new ContentException(source, $"the scene list is not a JSON array of names ({ex.Message})"); }
        if (names == null || names.Count == 0) throw new ContentException(source, "the scene list is empty");
        for (int i = 0; i < names.Count; i++)
            if (string.IsNullOrWhiteSpace(names[i])) throw new ContentException(source, $"scene {i} has no name");
        return names;
    }

    private static List<string>? ReadNames(string json)
    {
        var root = JsonDocument.Parse(json).Root;
        if (root.IsNull) return null;
        if (!root.IsArray) throw new JsonReadException($"it holds {JsonValue.KindName(root.Kind)}, not an array");
        var names = new List<string>(root.GetArrayLength());
        foreach (var entry in root.EnumerateArray())
        {
            if (entry.IsNull) { names.Add(""); continue; }
            if (!entry.TryGetString(out var name))
                throw new JsonReadException(entry.IsString ? $"entry {names.Count} is no text (half of a surrogate pair)" : $"entry {names.Count} is {JsonValue.KindName(entry.Kind)}, not a name");
            names.Add(name);
        }
        return names;
    }

    public void SetBuildList(IEnumerable<string> names)
    {
        buildList.Clear();
        buildList.AddRange(names);
    }

    /// <summary>Registers the code that builds the scene of this name.</summary>
    public void RegisterBuilder(string sceneName, Action<GameRuntime> build) => builders[sceneName] = build;

    /// <summary>Adds a source of builders for scenes without a registered builder (for example map files).</summary>
    public void AddProvider(Func<string, Action<GameRuntime>?> provider) => providers.Add(provider);

    public int IndexOf(string sceneName) => buildList.IndexOf(sceneName);

    /// <summary>Name of the scene registered at a build index, or null outside the list.</summary>
    public string? NameAt(int buildIndex) =>
        buildIndex >= 0 && buildIndex < buildList.Count ? buildList[buildIndex] : null;

    public bool CanBuild(string sceneName) => FindBuilder(sceneName) != null;

    /// <summary>Asks for a load at the end of the current frame, replacing the loaded scene.</summary>
    public void LoadScene(int buildIndex)
    {
        string? name = NameAt(buildIndex);
        if (name == null)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene at build index {buildIndex} (the list has {buildList.Count}).");
        if (FindBuilder(name) == null)
        {
            // A listed scene without content is a packaging fault; staying in the current scene beats a crash.
            runtime.Log.Warning($"Scene \"{name}\" (build index {buildIndex}) has no content to build; the load is skipped.");
            return;
        }
        pendingLoad = buildIndex;
    }

    public void LoadScene(string sceneName)
    {
        int index = IndexOf(sceneName);
        if (index < 0) throw new ArgumentException($"Scene \"{sceneName}\" is not in the scene list.", nameof(sceneName));
        LoadScene(index);
    }

    /// <summary>Loads at once (start-up, tests); outside a frame.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var outer = EventObserver.Enter(runtime.EventObserver);
        try
        {
            LoadScene(buildIndex);
            ProcessPendingLoad();
            runtime.ProcessDestroys();
        }
        finally { EventObserver.Leave(outer); }
    }

    internal void ProcessPendingLoad()
    {
        if (pendingLoad < 0) return;
        int index = pendingLoad;
        pendingLoad = -1;
        Load(index);
    }

    // Kept apart from the per-frame check: the build closure would otherwise be allocated on every call.
    private void Load(int index)
    {
        string name = buildList[index];
        var build = FindBuilder(name) ?? throw new InvalidOperationException($"No builder for scene \"{name}\".");
        runtime.DestroySceneObjects();
        var scene = new Scene(name, index);
        ActiveScene = scene;
        runtime.BuildBatch(() => build(runtime));
        // The scene's sounds are readied with it, not at their first play in the middle of a frame.
        runtime.Audio.Prepare(runtime.Assets.Sounds);
        SceneLoaded.Raise(scene);
    }

    private Action<GameRuntime>? FindBuilder(string name)
    {
        if (builders.TryGetValue(name, out var b)) return b;
        foreach (var p in providers)
        {
            var found = p(name);
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>A content file that cannot be used, with the file and the problem named.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string problem) : base($"{file}: {problem}")
    {
        File = file;
        Problem = problem;
    }

    public string File { get; }
    public string Problem { get; }
}
