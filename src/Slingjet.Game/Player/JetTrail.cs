using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>Starts the jetpack's smoke trail at every jump; the jetpack stops it when the dash ends.</summary>
public sealed class JetTrail : Component
{
    public PlayerMovement? playerMovement;
    public ParticleSystem? trail;

    protected override void OnCreate() => trail ??= GetComponent<ParticleSystem>();

    protected override void OnStart() => playerMovement?.OnJump.Subscribe(StartTrail);

    private void StartTrail()
    {
        if (trail != null && IsActiveAndEnabled) trail.Play();
    }
}
