using Slingjet.Engine;
using Slingjet.Game.Flow;

namespace Slingjet.Game.Objects;

/// <summary>
/// A fuel canister: touching it grants a mid-air jump (the player decides whether it counts). At a pickup it
/// changes the character's velocity in its kind's way, asks for a brief time freeze, vanishes and comes back.
/// </summary>
public abstract class Fuel : Component
{
    public const string PickUpTrigger = "PickUp";

    public readonly GameEvent OnPickUp = new("OnPickUp");

    /// <summary>Seconds of real time of the freeze requested at each pickup.</summary>
    public float freezeTime = 0.2f;

    /// <summary>Seconds of scaled time the fuel stays gone.</summary>
    public float respawnTime = 2f;

    /// <summary>Seconds of the fade-in when it comes back.</summary>
    public float fadeInTime = 0.5f;

    public Animator? pickUpAnimator;
    public FreezeManager? freezeManager;

    private Collider? ownCollider;
    private SpriteRenderer? sprite;
    private readonly Action activate;

    protected Fuel() => activate = Activate;

    protected override void OnCreate()
    {
        ownCollider = GetComponent<Collider>();
        sprite = GetComponent<SpriteRenderer>();
    }

    /// <summary>Called by the player's movement with the player's rigid body when the touch counts.</summary>
    public void PickUp(RigidBody body)
    {
        OnPickUp.Raise();
        pickUpAnimator?.SetTrigger(PickUpTrigger);
        AddForceBoost(body);
        // Looked up at the first pickup rather than by every fuel at the start (a search of the whole scene each).
        // A scene without a freeze manager simply has no hit-stop.
        if (!freezeManager.Exists()) freezeManager = Runtime.FindFirst<FreezeManager>();
        freezeManager?.Freeze(freezeTime);
        // The respawn's wait is listed before DeActivate runs, as a routine's was.
        if (After(respawnTime, activate).IsPending) DeActivate();
    }

    /// <summary>The kind's change of the character's velocity.</summary>
    public virtual void AddForceBoost(RigidBody body) { }

    private void DeActivate()
    {
        if (sprite != null)
        {
            Runtime.Tweens.Kill(sprite);
            sprite.Alpha = 0f;
        }
        if (ownCollider != null) ownCollider.Enabled = false;
    }

    private void Activate()
    {
        // The collider is back from the start of the fade-in, so a fading fuel can already be taken.
        if (ownCollider != null) ownCollider.Enabled = true;
        if (sprite != null) Runtime.Tweens.Fade(sprite, 1f, fadeInTime);
    }
}
