using BenchmarkDotNet.Attributes;
using Slingjet.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Slingjet.Benchmarks;

/// <summary>
/// Cost against object count: one steady frame of the object benchmark map laid side by side <see cref="Copies"/>
/// times (see <see cref="ObjectScaleBench"/>), against one step of a plain Aether world holding copies of the same
/// bodies (<see cref="RawAetherStep"/>, the part of the frame that is physics). The frame should grow with the copies,
/// not faster, and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ObjectScaleBenchmarks
{
    private readonly ObjectScaleBench bench = new();
    private AWorld raw = null!;

    [Params(1, 10, 100, 200, 300)]
    public int Copies { get; set; } = 1;

    [GlobalSetup]
    public void Setup()
    {
        bench.Setup(Copies);
        var physics = bench.Runtime.Physics;
        raw = new AWorld(new AVector2(physics.Gravity.X, physics.Gravity.Y));
        foreach (var body in physics.world.BodyList) body.DeepClone(raw).IgnoreGravity = false;
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Cleanup();

    [Benchmark]
    public void Frame() => bench.Runtime.Frame(GameTime.FixedStep);

    [Benchmark(Baseline = true)]
    public void RawAetherStep() => raw.Step(GameTime.FixedStep);
}
