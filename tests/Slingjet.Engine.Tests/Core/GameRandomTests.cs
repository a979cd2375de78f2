/*
 * Checks that randomness repeats from the run seed: derived seeds depend on seed and key alone,
 * and a particle system given no seed of its own scatters by the seed of its runtime.
 */
using System.Numerics;

namespace Slingjet.Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void Derived_seeds_follow_the_run_seed_and_the_key_and_draw_nothing_from_the_sequence()
    {
        var a = new GameRandom(5);
        var b = new GameRandom(5);
        Assert.Equal(a.DeriveSeed("Jet"), b.DeriveSeed("Jet"));
        Assert.NotEqual(a.DeriveSeed("Jet"), a.DeriveSeed("Dust"));
        Assert.NotEqual(a.DeriveSeed("Jet"), new GameRandom(6).DeriveSeed("Jet"));
        // b derived twice more and still draws what a draws.
        b.DeriveSeed("Dust");
        // Equal draws show that deriving, however often, does not advance the sequence.
        Assert.Equal(a.NextUInt(), b.NextUInt());
    }

    [Fact]
    public void An_unseeded_particle_system_scatters_by_the_run_seed()
    {
        Vector2[] Positions(uint seed)
        {
            var runtime = new GameRuntime(new EngineOptions { Seed = seed });
            var jet = new GameObject("Jet", runtime).AddComponent<ParticleSystem>(p =>
            {
                p.EmissionRate = 40f;
                p.ShapeAngle = 90f;
                p.PlayOnCreate = false;
            });
            jet.Play();
            // At 40 a second this emits about ten particles. With none, both seeds would give
            // equal empty lists and the last check would fail.
            jet.Step(0.25f);
            var list = new List<Vector2>();
            foreach (var particle in jet.Particles) list.Add(particle.Position);
            return list.ToArray();
        }

        Assert.Equal(Positions(3), Positions(3));
        Assert.NotEqual(Positions(3), Positions(4));
    }
}
