using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Objects;

/// <summary>
/// The hint that teaches the jump: hidden until the jetpack is picked up, then shown until the first jump, which
/// records that the tutorial has been shown; from then on it removes itself at the start of every visit.
/// When the jetpack was taken in an earlier visit that ended before any jump, the first jump of this visit records
/// the tutorial instead (the hand is never shown then): without that the flag could never be set again.
/// </summary>
public sealed class TutorialHand : Component
{
    /// <summary>Seconds of the fade-out, and of the wait before the hint is removed.</summary>
    public float fadeTimer = 1f;

    public PlayerMovement? playerMovement;
    public JetpackPickup? jetpackPickup;

    private SpriteRenderer? sprite;
    private Action? display, stopShowing, recordLateTutorial;
    private readonly Action destroySelf;
    private bool stopped;

    public TutorialHand() => destroySelf = DestroySelf;

    protected override void OnStart()
    {
        var progression = ProgressionManager.Instance(Runtime);
        if (progression != null && progression.GetDisplayedTutorial())
        {
            Runtime.Destroy(GameObject);
            return;
        }
        playerMovement = Runtime.FindWithTag(Tags.Player)?.GetComponent<PlayerMovement>();
        sprite = GetComponent<SpriteRenderer>();
        jetpackPickup = Runtime.FindFirst<JetpackPickup>();
        bool takenBefore = progression != null && progression.GetPickedUpJetpack();
        if (takenBefore && playerMovement != null)
        {
            if (sprite != null) sprite.Alpha = 0f;
            recordLateTutorial = RecordLateTutorial;
            playerMovement.OnJump.Subscribe(recordLateTutorial);
            return;
        }
        if (jetpackPickup == null || !jetpackPickup.GameObject.ActiveInHierarchy)
        {
            if (sprite != null) sprite.Alpha = 0f;
            Runtime.Tweens.DelayedCall(fadeTimer, destroySelf).SetTarget(this);
            return;
        }
        if (sprite != null) sprite.Alpha = 0f;
        display = Display;
        stopShowing = StopShowing;
        jetpackPickup.OnJetpackPickup.Subscribe(display);
        playerMovement?.OnJump.Subscribe(stopShowing);
    }

    public void Display()
    {
        if (sprite != null) sprite.Alpha = 1f;
    }

    public void StopShowing()
    {
        // Still hearing the jumps until it is removed (leaving an event while it is raised copies its list), so
        // only the first one counts.
        if (stopped) return;
        stopped = true;
        if (display != null) jetpackPickup?.OnJetpackPickup.Unsubscribe(display);
        ProgressionManager.Instance(Runtime)?.SetDisplayedTutorial();
        if (sprite != null) Runtime.Tweens.Fade(sprite, 0f, fadeTimer);
        Runtime.Tweens.DelayedCall(fadeTimer, destroySelf).SetTarget(this);
    }

    private void RecordLateTutorial()
    {
        // It leaves the jump event when it is removed, at the end of this frame.
        if (!GameObject.IsAlive) return;
        ProgressionManager.Instance(Runtime)?.SetDisplayedTutorial();
        Runtime.Destroy(GameObject);
    }

    private void DestroySelf()
    {
        if (GameObject.IsAlive) Runtime.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (display != null) jetpackPickup?.OnJetpackPickup.Unsubscribe(display);
        if (stopShowing != null) playerMovement?.OnJump.Unsubscribe(stopShowing);
        if (recordLateTutorial != null) playerMovement?.OnJump.Unsubscribe(recordLateTutorial);
    }
}
