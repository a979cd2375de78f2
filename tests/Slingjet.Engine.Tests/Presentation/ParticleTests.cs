/*
 * Tests particle emission, ageing and simulation space by calling Step with chosen times instead
 * of running game frames, which makes ages and counts predictable. Emitter builds each system with
 * a 1 s lifetime and 20 particles per second, and nothing is emitted until a test calls Play or
 * Burst.
 */
using System.Numerics;

namespace Slingjet.Engine.Tests.Presentation;

public class ParticleTests
{
    private static ParticleSystem Emitter(GameRuntime runtime, uint seed = 7, Action<ParticleSystem>? author = null) =>
        new GameObject("Jet", runtime).AddComponent<ParticleSystem>(p =>
        {
            p.Seed = seed;
            p.StartLifetime = 1f;
            p.EmissionRate = 20f;
            p.StartSpeed = 3f;
            p.PlayOnCreate = false;
            // Runs last, so a test can override any of the values above.
            author?.Invoke(p);
        });

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_finish_their_lifetime()
    {
        var runtime = PresentationFixture.NewRuntime();
        var jet = Emitter(runtime);
        jet.Play();
        jet.Step(0.5f);
        int alive = jet.ParticleCount;
        // 20 per second over 0.5 s is 10, with one either way for where the first emission falls.
        Assert.InRange(alive, 9, 11);

        jet.Stop();
        Assert.False(jet.IsEmitting);
        // A system counts as playing until its last particle dies, although emission ends at once.
        Assert.True(jet.IsPlaying);
        // The oldest particle is now at most 0.95 s old, so none may have died.
        jet.Step(0.45f);
        Assert.Equal(alive, jet.ParticleCount);
        // At 1.25 s, particles born in the first 0.25 s are gone and the later ones remain.
        jet.Step(0.3f);
        Assert.InRange(jet.ParticleCount, 1, alive - 1);
        jet.Step(0.5f);

        Assert.Equal(0, jet.ParticleCount);
        Assert.False(jet.IsPlaying);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_the_pool_never_grows()
    {
        var runtime = PresentationFixture.NewRuntime();
        var a = Emitter(runtime, 42, p => p.MaxParticles = 8);
        var b = Emitter(runtime, 42, p => p.MaxParticles = 8);
        a.Play(); b.Play();
        // One second asks for about 20 particles, well above the cap of 8, so both pools are full
        // when compared.
        for (int i = 0; i < 10; i++) { a.Step(0.1f); b.Step(0.1f); }

        Assert.Equal(8, a.ParticleCount);
        Assert.Equal(a.Particles.ToArray().Select(p => p.Position), b.Particles.ToArray().Select(p => p.Position));
        a.Burst(5);
        Assert.Equal(8, a.ParticleCount);
    }

    [Fact]
    public void Lifetime_and_size_set_while_playing_apply_to_new_particles_and_colour_fades_over_life()
    {
        var runtime = PresentationFixture.NewRuntime();
        var jet = Emitter(runtime, author: p => p.ColorOverLife = new ColorGradient(Color.White, Color.Clear));
        jet.Burst(1);

        // Changed between the two bursts, so the first particle keeps its lifetime of 1 and only
        // the second gets 0.2.
        jet.StartLifetime = 0.2f;
        jet.StartSize = 0.8f;
        jet.Burst(1);
        jet.Step(0.1f);

        var first = jet.Particles[0];
        var second = jet.Particles[1];
        Assert.Equal(1f, first.Lifetime);
        Assert.Equal(0.2f, second.Lifetime);
        Assert.Equal(0.8f, second.Size);
        // After 0.1 s the first particle has used a tenth of its life, alpha 0.9, and the second
        // half of its life, alpha 0.5.
        Assert.Equal(0.9f, first.Color.A, 3);
        Assert.Equal(0.5f, second.Color.A, 3);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_emitter_moves_local_ones_follow()
    {
        var runtime = PresentationFixture.NewRuntime();
        // With no start speed, a change in X can only come from the emitter's move.
        var trail = Emitter(runtime, author: p => { p.SimulationSpace = ParticleSimulationSpace.World; p.StartSpeed = 0; });
        var jet = Emitter(runtime, author: p => { p.SimulationSpace = ParticleSimulationSpace.Local; p.StartSpeed = 0; });
        trail.Burst(1);
        jet.Burst(1);

        trail.Transform.Position = new Vector3(5, 0, 0);
        jet.Transform.Position = new Vector3(5, 0, 0);
        trail.Step(0.01f);
        jet.Step(0.01f);

        Assert.Equal(0f, trail.Particles[0].Position.X, 4);
        Assert.Equal(5f, jet.Particles[0].Position.X, 4);
    }

    [Fact]
    public void A_non_looping_system_stops_emitting_after_its_duration()
    {
        var runtime = PresentationFixture.NewRuntime();
        var puff = Emitter(runtime, author: p => { p.Looping = false; p.Duration = 0.3f; });
        puff.Play();

        for (int i = 0; i < 5; i++) puff.Step(0.1f);
        Assert.False(puff.IsEmitting);
        int emitted = puff.ParticleCount;
        // 20 per second for 0.3 s is about 6; the range leaves room for the step that crosses the
        // end. No particle is older than 0.5 s yet, so the count is everything emitted.
        Assert.InRange(emitted, 5, 8);
        puff.Step(1f);

        Assert.Equal(0, puff.ParticleCount);
        Assert.False(puff.IsPlaying);
    }
}
