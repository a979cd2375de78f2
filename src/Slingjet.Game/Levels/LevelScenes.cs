using Slingjet.Engine;

namespace Slingjet.Game.Levels;

/// <summary>
/// Level scenes from map files: a scene named like a map in content/levels/ is built from that map, and
/// <c>--map FILE</c> plays any map file as a level.
/// </summary>
public static class LevelScenes
{
    /// <summary>The builder of the scene <paramref name="sceneName"/> when content/levels/ holds its map, else null.</summary>
    public static Action<GameRuntime>? BuilderFor(GamePaths paths, string sceneName)
    {
        // Catalogue levels are JSON, as the level pictures, the solver's replays and the shipped-level tests read
        // them; a .tmx map plays with --map.
        if (CatalogueMapFile(paths, sceneName) is not { } file) return null;
        return runtime => BuildFromFile(runtime, file);
    }

    /// <summary>The map of the scene <paramref name="sceneName"/> in content/levels/, or null when there is none.</summary>
    private static string? CatalogueMapFile(GamePaths paths, string sceneName)
    {
        string file;
        try { file = paths.ResolveContent(Path.Combine(LevelMapLoader.LevelsFolder, sceneName + LevelMapLoader.MapExtension)); }
        catch (ContentException) { return null; }
        return File.Exists(file) ? file : null;
    }

    /// <summary>
    /// The id of the initial checkpoint of the level scene <paramref name="sceneName"/>, read from its map (parsed
    /// once, then cached); null when the scene has no map or the map cannot be read.
    /// </summary>
    public static int? InitialCheckpointId(GameRuntime runtime, string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) return null;
        try
        {
            if (CatalogueMapFile(runtime.Paths, sceneName) is not { } file) return null;
            var initial = GameDefinition.Of(runtime).Maps.Load(runtime.Paths, file).InitialCheckpoint;
            return initial != null && initial.Properties.TryGet("id", out var id) ? id.IntValue : null;
        }
        catch (Exception ex) when (ex is ContentException or MapException) { return null; }
    }

    /// <summary>
    /// A level's map as every way of playing one reads it: the map and its checks (cached while its files stay
    /// unchanged), then its conversations; throws <see cref="MapException"/> naming the first problem.
    /// </summary>
    public static LevelMap LoadPlayable(GameRuntime runtime, string file)
    {
        var map = GameDefinition.Of(runtime).Maps.Load(runtime.Paths, file);
        Dialog.DialogMapCheck.CheckConversations(runtime, map);
        return map;
    }

    /// <summary>
    /// Builds a level scene from a map file. A shipped map that has gone bad leaves a scene with only a camera and
    /// a warning naming the problem, rather than ending the game in the middle of play.
    /// </summary>
    public static void BuildFromFile(GameRuntime runtime, string file)
    {
        var definition = GameDefinition.Of(runtime);
        LevelMap map;
        try { map = LoadPlayable(runtime, file); }
        catch (MapException ex)
        {
            // An edit gone bad since the map was last read (a save while playing, then Restart): play on the last
            // good version, saying why.
            if (definition.Maps.LastGood(file) is { } lastGood)
            {
                runtime.Log.Warning($"The edit cannot be played; the last good level keeps running: {ex.Message}");
                MapProblemOverlay.ShowIn(runtime, MapProblemOverlay.EditHeading, ex.Message);
                map = lastGood;
            }
            else
            {
                // Never read well: the main menu, as leaving for it would be, with the reason on screen. The game
                // manager goes (saving) so that no level display is set up over the menu.
                runtime.Log.Warning($"The level cannot be built: {ex.Message}");
                if (Flow.GameManager.Instance(runtime) is { } manager) runtime.Destroy(manager.GameObject);
                MainMenuScene.Build(runtime);
                MapProblemOverlay.ShowIn(runtime, MapProblemOverlay.LevelHeading, ex.Message);
                return;
            }
        }
        LevelSceneBuilder.Build(runtime, map, definition.Objects);
    }

    /// <summary>
    /// For <c>--map FILE</c>: reads and checks the map (throwing <see cref="MapException"/> when it is bad), makes it
    /// a scene named after the file and returns the scene's build index. A name already in the scene list (a shipped
    /// level being edited) is played from this file.
    /// </summary>
    public static int AddMapScene(GameRuntime runtime, string file)
    {
        string full = Path.GetFullPath(file);
        var map = LoadPlayable(runtime, full);
        // A designer trying a map hears what the checks found short of refusing it; players of shipped levels do not.
        foreach (var warning in map.Warnings) runtime.Log.Warning($"Level check: {warning.Message}");
        string name = map.Name;
        runtime.Scenes.RegisterBuilder(name, rt => BuildFromFile(rt, full));
        return ListScene(runtime, name);
    }

    /// <summary>
    /// The build index of a scene, put at the end of the scene list when not in it yet; a scene added here is built
    /// by <paramref name="build"/> when given.
    /// </summary>
    internal static int ListScene(GameRuntime runtime, string sceneName, Action<GameRuntime>? build = null)
    {
        int index = runtime.Scenes.IndexOf(sceneName);
        if (index >= 0) return index;
        if (build != null) runtime.Scenes.RegisterBuilder(sceneName, build);
        var list = new List<string>(runtime.Scenes.BuildList) { sceneName };
        runtime.Scenes.SetBuildList(list);
        return list.Count - 1;
    }
}

/// <summary>
/// Maps read and checked against one object table, reused while their file is unchanged (a level reload costs no
/// parsing). Belongs to a <see cref="GameDefinition"/>: a map checked against one table is never handed to
/// another. Safe for many threads.
/// </summary>
public sealed class LevelMapCache
{
    private readonly object gate = new();
    private readonly Dictionary<string, (long Written, LevelMap Map)> maps = new(StringComparer.Ordinal);
    private readonly LevelFactoryTable objects;

    internal LevelMapCache(LevelFactoryTable objects) => this.objects = objects;

    /// <summary>
    /// The map of a file, read and checked now unless read before and neither it nor a tileset it names has
    /// changed since; throws <see cref="MapException"/>.
    /// </summary>
    public LevelMap Load(GamePaths paths, string file)
    {
        lock (gate)
            if (maps.TryGetValue(file, out var hit) && hit.Written == MapFileWatch.StampOf(hit.Map.SourceFiles)) return hit.Map;
        // Read outside the lock: two threads may both read a new file, and either result is the same map.
        var map = LevelMapLoader.Load(paths, file, objects);
        long written = MapFileWatch.StampOf(map.SourceFiles);
        lock (gate) maps[file] = (written, map);
        return map;
    }

    /// <summary>The last map of this file that read and checked well (kept when a later edit is refused), or null.</summary>
    public LevelMap? LastGood(string file)
    {
        lock (gate) return maps.TryGetValue(file, out var hit) ? hit.Map : null;
    }
}
