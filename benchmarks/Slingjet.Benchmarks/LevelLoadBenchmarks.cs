using BenchmarkDotNet.Attributes;
using Slingjet.Engine;
using Slingjet.Game;
using Slingjet.Game.Levels;

namespace Slingjet.Benchmarks;

/// <summary>
/// Loading a level: reading and checking its map, and a whole scene load of it through the game's set-up
/// (tile maps and colliders, every object's factory, managers, player, canvas). The budget is 50 ms a level.
/// </summary>
[MemoryDiagnoser]
public class LevelLoadBenchmarks
{
    private const string Fresh = "FreshFromFile";

    [Params("W1-1", "W1-2", "W1-3", "W1-4", "W1-5", "W2-1", "W2-2", "W2-3", "W2-4", "W2-5")]
    public string Level { get; set; } = "W1-1";

    private string root = "";
    private GamePaths paths = null!;
    private GameRuntime runtime = null!;
    private string file = "";
    private int cachedIndex, freshIndex;

    [GlobalSetup]
    public void Setup()
    {
        root = Path.Combine(Path.GetTempPath(), "slingjet-bench-" + Guid.NewGuid().ToString("N"));
        paths = new GamePaths(Path.Combine(root, "data"), Path.Combine(root, "config"), Path.Combine(AppContext.BaseDirectory, "content"));
        runtime = GameSetup.CreateRuntime(paths, new GameLog(null, echoToConsole: false));
        file = Path.Combine(paths.ContentFolder, LevelMapLoader.LevelsFolder, Level + LevelMapLoader.MapExtension);
        cachedIndex = runtime.Scenes.IndexOf(Level);
        // A scene that reads its map again on every load: what the first visit of a level costs.
        runtime.Scenes.RegisterBuilder(Fresh, rt => LevelSceneBuilder.Build(rt, LevelMapLoader.Load(paths, file)));
        runtime.Scenes.SetBuildList(new List<string>(runtime.Scenes.BuildList) { Fresh });
        freshIndex = runtime.Scenes.SceneCount - 1;
        runtime.Scenes.LoadSceneNow(cachedIndex); // the persistent managers exist from here on, as in play
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    [Benchmark]
    public LevelMap ReadMap() => LevelMapLoader.Load(paths, file);

    /// <summary>A scene load of a level whose map was read before (a reload, a respawn into a new visit).</summary>
    [Benchmark]
    public int LoadScene()
    {
        runtime.Scenes.LoadSceneNow(cachedIndex);
        return runtime.Objects.Count;
    }

    /// <summary>A scene load that reads the map from its file first.</summary>
    [Benchmark]
    public int ReadMapAndLoadScene()
    {
        runtime.Scenes.LoadSceneNow(freshIndex);
        return runtime.Objects.Count;
    }
}
