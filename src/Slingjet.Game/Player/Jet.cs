using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>One jet of the jetpack: plays its emitter and eases the particles' start lifetime and size.</summary>
public sealed class Jet : Component
{
    private const float RampSeconds = 0.2f;

    public ParticleSystem? particleSystem;

    public Action<float>? LifeTimeSetter;
    public Func<float>? LifeTimeGetter;
    public Action<float>? SizeSetter;
    public Func<float>? SizeGetter;

    private readonly Action stopParticleSystem;

    public Jet() => stopParticleSystem = StopParticleSystem;

    protected override void OnCreate()
    {
        particleSystem ??= GetComponent<ParticleSystem>();
        LifeTimeSetter = value => { if (particleSystem != null) particleSystem.StartLifetime = value; };
        LifeTimeGetter = () => particleSystem != null ? particleSystem.StartLifetime : 0f;
        SizeSetter = value => { if (particleSystem != null) particleSystem.StartSize = value; };
        SizeGetter = () => particleSystem != null ? particleSystem.StartSize : 0f;
    }

    public void StartEngine() => particleSystem?.Play();

    /// <summary>Eases the start lifetime and size to new values over 0.2 s; earlier eases are not stopped.</summary>
    public void Accelerate(float startLifeTime, float startSize)
    {
        Runtime.Tweens.To(LifeTimeGetter!, LifeTimeSetter!, startLifeTime, RampSeconds).SetTarget(this);
        Runtime.Tweens.To(SizeGetter!, SizeSetter!, startSize, RampSeconds).SetTarget(this);
    }

    /// <summary>Eases the particles away and stops the emitter 0.2 s later, even if it was played again meanwhile.</summary>
    public void StopEngine()
    {
        Runtime.Tweens.To(LifeTimeGetter!, LifeTimeSetter!, 0f, RampSeconds).SetTarget(this);
        Runtime.Tweens.To(SizeGetter!, SizeSetter!, 0f, RampSeconds).SetTarget(this);
        After(RampSeconds, stopParticleSystem);
    }

    private void StopParticleSystem() => particleSystem?.Stop();
}
