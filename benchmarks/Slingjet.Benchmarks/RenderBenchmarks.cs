using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slingjet.Engine;
using Slingjet.Game;

namespace Slingjet.Benchmarks;

/// <summary>
/// The sandbox scene's engine-side frame: its logic (physics, animator, particles, tweens, UI pointer dispatch)
/// and the two draw lists the window host walks every frame (world items in sort order, UI items with their
/// rectangles and colours). Must allocate nothing. The host's own submission is measured in the window with
/// <c>--stats</c>, which also reports the draw calls (three per frame: world, scale-up, UI).
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private string folder = "";
    private GameRuntime runtime = null!;
    private bool held;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "slingjet-bench-render-" + Guid.NewGuid().ToString("N"));
        var paths = new GamePaths(Path.Combine(folder, "data"), Path.Combine(folder, "config"), Path.Combine(AppContext.BaseDirectory, "content"));
        runtime = GameSetup.CreateRuntime(paths, new GameLog(null, echoToConsole: false));
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        runtime.Scenes.LoadSceneNow(runtime.Scenes.IndexOf("Sandbox"));
        // Past the first loads and the crate's landing.
        for (int i = 0; i < 120; i++) runtime.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public int SandboxFrameWithDrawLists()
    {
        // The pointer drags over the slider, so the UI's dispatch runs too.
        held = !held;
        runtime.Input.SetPointer(held, new Vector2(held ? 90 : 300, 720 - 324));
        runtime.Frame(1f / 60f);
        int count = 0;
        var world = runtime.Rendering.BuildDrawList();
        for (int i = 0; i < world.Count; i++) count += world[i].SortingOrder;
        var ui = runtime.Ui.BuildDrawList();
        for (int i = 0; i < ui.Count; i++) count += ui[i].Scale;
        return count;
    }
}
