using Slingjet.Engine;

namespace Slingjet.Game.Objects;

/// <summary>
/// A booster that fires the moment the player's body touches it, along its own up direction, then vanishes for
/// <see cref="respawnTime"/> and fades back in (it can fire again during the fade). Its circling energies show
/// while it is ready.
/// </summary>
public sealed class InstantBooster : Booster
{
    public const string LaunchTrigger = "Launch";

    /// <summary>Seconds of the fade-in when it comes back.</summary>
    private const float FadeInSeconds = 0.1f;

    /// <summary>Seconds of scaled time it stays gone after a launch.</summary>
    public float respawnTime = 1f;

    public CirclingEnergy[] circlingEnergies = Array.Empty<CirclingEnergy>();

    /// <summary>Receives "Launch" at each launch.</summary>
    public Animator? launchAnimator;

    private readonly Action respawn;

    public InstantBooster() => respawn = Respawn;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var energy in circlingEnergies) energy?.StartCircling();
    }

    public override void Activate(GameObject player)
    {
        launchAnimator?.SetTrigger(LaunchTrigger);
        var body = player.GetComponent<RigidBody>();
        if (body != null) Boost(body, null);
        DisableAndRespawn();
    }

    /// <summary>Gone, energies stopped, for <see cref="respawnTime"/>; then back.</summary>
    public void DisableAndRespawn()
    {
        if (!After(respawnTime, respawn).IsPending) return;
        foreach (var energy in circlingEnergies) energy?.StopCircling();
        Disable();
    }

    private void Respawn()
    {
        Enable();
        foreach (var energy in circlingEnergies) energy?.StartCircling();
    }

    public override void Disable()
    {
        if (sprite != null)
        {
            Runtime.Tweens.Kill(sprite);
            sprite.Alpha = 0f;
        }
        base.Disable();
    }

    public override void Enable()
    {
        if (sprite != null)
        {
            Runtime.Tweens.Kill(sprite);
            Runtime.Tweens.Fade(sprite, 1f, FadeInSeconds);
        }
        base.Enable();
    }
}
