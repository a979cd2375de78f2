using Slingjet.Engine;

namespace Slingjet.Game.Levels;

/// <summary>
/// Level scenes from map files: a scene named like a map in content/levels/ is built from that map, and
/// <c>--map FILE</c> plays any map file as a level.
/// </summary>
public static class LevelScenes
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, (DateTime Written, LevelMap Map)> cache = new(StringComparer.Ordinal);
    private static bool registered;

    /// <summary>Adds the map-file scene source to every runtime the game creates.</summary>
    public static void Register()
    {
        lock (gate)
        {
            if (registered) return;
            registered = true;
        }
        GameSetup.RegisterProvider(runtime => name => BuilderFor(runtime.Paths, name));
    }

    /// <summary>The builder of the scene <paramref name="sceneName"/> when content/levels/ holds its map, else null.</summary>
    public static Action<GameRuntime>? BuilderFor(GamePaths paths, string sceneName)
    {
        string file;
        try { file = paths.ResolveContent(Path.Combine(LevelMapLoader.LevelsFolder, sceneName + LevelMapLoader.MapExtension)); }
        catch (ContentException) { return null; }
        if (!File.Exists(file)) return null;
        return runtime => BuildFromFile(runtime, file);
    }

    /// <summary>
    /// Builds a level scene from a map file. A shipped map that has gone bad leaves a scene with only a camera and
    /// a warning naming the problem, rather than ending the game in the middle of play.
    /// </summary>
    public static void BuildFromFile(GameRuntime runtime, string file)
    {
        LevelMap map;
        try { map = LoadCached(runtime.Paths, file); }
        catch (MapException ex)
        {
            runtime.Log.Warning($"The level cannot be built: {ex.Message}");
            MainMenuScene.Build(runtime);
            return;
        }
        LevelSceneBuilder.Build(runtime, map);
    }

    /// <summary>
    /// For <c>--map FILE</c>: reads and checks the map (throwing <see cref="MapException"/> when it is bad), makes it
    /// a scene named after the file and returns the scene's build index. A name already in the scene list (a shipped
    /// level being edited) is played from this file.
    /// </summary>
    public static int AddMapScene(GameRuntime runtime, string file)
    {
        string full = Path.GetFullPath(file);
        var map = LevelMapLoader.Load(runtime.Paths, full);
        lock (gate) cache[full] = (WrittenAt(full), map);
        string name = map.Name;
        runtime.Scenes.RegisterBuilder(name, rt => BuildFromFile(rt, full));
        int index = runtime.Scenes.IndexOf(name);
        if (index >= 0) return index;
        var list = new List<string>(runtime.Scenes.BuildList) { name };
        runtime.Scenes.SetBuildList(list);
        return list.Count - 1;
    }

    /// <summary>A map read earlier is reused while its file is unchanged (a level reload costs no parsing).</summary>
    private static LevelMap LoadCached(GamePaths paths, string file)
    {
        var written = WrittenAt(file);
        lock (gate)
            if (cache.TryGetValue(file, out var hit) && hit.Written == written) return hit.Map;
        var map = LevelMapLoader.Load(paths, file);
        lock (gate) cache[file] = (written, map);
        return map;
    }

    private static DateTime WrittenAt(string file)
    {
        try { return File.GetLastWriteTimeUtc(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return DateTime.MinValue; }
    }
}
