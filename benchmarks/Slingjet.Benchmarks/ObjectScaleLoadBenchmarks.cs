using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Slingjet.Benchmarks;

/// <summary>
/// The level's whole load and first frame (every object's start step) of the object benchmark map laid side by side
/// <see cref="Copies"/> times (see <see cref="ObjectScaleBench"/>); like the frame, it must grow with the copies, not
/// faster. A load of ×300 takes seconds, so each is timed a few times rather than statistically.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ObjectScaleLoadBenchmarks
{
    private readonly ObjectScaleBench bench = new();

    [Params(1, 10, 100, 300)]
    public int Copies { get; set; } = 1;

    [GlobalSetup]
    public void Setup() => bench.Setup(Copies);

    [GlobalCleanup]
    public void Cleanup() => bench.Cleanup();

    [Benchmark]
    public int LoadScene() => bench.LoadScene();
}
