using System.Collections;
using Slingjet.Engine;
using Slingjet.Game.Flow;

namespace Slingjet.Game.Player;

/// <summary>
/// The death and respawn of the player: freezes it and plays the death animation; when the animation ends the
/// jetpack explodes, the screen goes black, the player is put back at the last checkpoint and the screen clears.
/// </summary>
public sealed class PlayerDeath : Component, IAnimationEventReceiver
{
    public const string DieTrigger = "Die";
    public const string RespawnTrigger = "Respawn";
    public const string DoneWithDyingEvent = "DoneWithDying";

    /// <summary>Seconds of the fade to black, and of the wait before the player is moved.</summary>
    private const float RespawnWaitSeconds = 0.5f;
    private const float RespawnFadeSeconds = 0.5f;

    /// <summary>Seconds between the move and the start of the fade back in.</summary>
    private const float FadeInDelaySeconds = 0.5f;

    public readonly GameEvent OnDeath = new("OnDeath");

    /// <summary>Raised when the player has been put back at the checkpoint (cannons re-arm then).</summary>
    public readonly GameEvent OnRespawn = new("OnRespawn");

    public PlayerMovement? playerMovement;
    public Animator? animator;
    public Jetpack? jetpack;
    public bool dying;

    protected override void OnCreate()
    {
        playerMovement = GetComponent<PlayerMovement>();
        animator = GetComponent<Animator>();
        jetpack ??= GetComponentInChildren<Jetpack>(includeInactive: true);
    }

    public void Die()
    {
        if (dying) return;
        dying = true;
        OnDeath.Raise();
        animator?.SetTrigger(DieTrigger);
        playerMovement?.KillVelocity();
        playerMovement?.CancelJump();
        playerMovement?.RemoveGravity();
        playerMovement?.Disable();
    }

    /// <summary>The end of the death animation: starts the respawn (its fade-out begins at once).</summary>
    public void DoneWithDying()
    {
        StartRoutine(WaitAndRespawn(RespawnWaitSeconds, RespawnFadeSeconds));
        jetpack?.Explode();
    }

    void IAnimationEventReceiver.OnAnimationEvent(string name)
    {
        if (name == DoneWithDyingEvent) DoneWithDying();
    }

    public IEnumerator WaitAndRespawn(float waitTime, float time)
    {
        DarthFader.Instance(Runtime)?.FadeGameOut(time, false);
        yield return new WaitSeconds(waitTime);
        dying = false;
        GameManager.Instance(Runtime)?.SendPlayerToLastCheckpoint();
        playerMovement?.RestoreGravity();
        OnRespawn.Raise();
        DarthFader.Instance(Runtime)?.FadeGameInInSeconds(FadeInDelaySeconds, time);
        // The player reappears, and gets control back, as the screen begins to clear rather than while it is black.
        yield return new WaitSeconds(FadeInDelaySeconds);
        if (dying) yield break;
        animator?.SetTrigger(RespawnTrigger);
        playerMovement?.Enable();
    }
}
