using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Player;

namespace Slingjet.Game.Objects;

/// <summary>
/// The cannon: catches the character (input and gravity off), pulls it into its centre, and fires it along its aim
/// object's up direction when the player touches the screen (or presses the aim key or button: keyboard and controller
/// play make that touch). A fired cannon is switched off until it re-arms:
/// after <see cref="rearmTime"/>, or at once when the player respawns, so a missed shot never leaves a level
/// impossible to finish. A death while held ends the hold without firing.
/// </summary>
public sealed class CanonicBooster : Booster
{
    /// <summary>Fraction of the remaining distance to the centre covered per second while held.</summary>
    public float dragSpeed = 2f;

    /// <summary>Seconds of scaled time after a shot before the cannon can catch again.</summary>
    public float rearmTime = 1.5f;

    /// <summary>Seconds of the arrow's fade-in when the cannon is ready again.</summary>
    private const float ArrowFadeSeconds = 0.3f;

    /// <summary>The aiming arrow; its parent object is the aim (its up direction is the launch direction).</summary>
    public SpriteRenderer? aimingArrow;

    public PlayerMovement? playerMovement;
    public CanonicBoosterAnimation? canonicBoosterAnimation;

    /// <summary>Played once as the cannon catches the player.</summary>
    public AudioClip? loadSFX;

    public readonly GameEvent OnCannonCatch = new("OnCannonCatch");
    public readonly GameEvent OnCannonFire = new("OnCannonFire");

    private bool holdingPlayer;
    private long caughtFrame;
    private TimedCall rearm;
    private readonly Action rearmNow;

    public CanonicBooster() => rearmNow = Enable;
    private PlayerDeath? watchedDeath;
    private Action? onDeath, onRespawn;

    public bool HoldingPlayer
    {
        get => holdingPlayer;
        set => holdingPlayer = value;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        canonicBoosterAnimation = GetComponent<CanonicBoosterAnimation>();
        onDeath = ReleaseWithoutFiring;
        onRespawn = Rearm;
    }

    protected override void OnDestroy()
    {
        if (watchedDeath != null && onDeath != null && onRespawn != null)
        {
            watchedDeath.OnDeath.Unsubscribe(onDeath);
            watchedDeath.OnRespawn.Unsubscribe(onRespawn);
        }
    }

    public override void Activate(GameObject player)
    {
        if (playerMovement == null) playerMovement = player.GetComponent<PlayerMovement>();
        if (playerMovement == null) return;
        Watch(playerMovement.GetComponent<PlayerDeath>());
        playerMovement.KillVelocity();
        playerMovement.Disable();
        playerMovement.RemoveGravity();
        playerMovement.heldByCannon = this;
        holdingPlayer = true;
        caughtFrame = Time.FrameCount;
        if (audioSource != null && loadSFX != null) audioSource.PlayOneShot(loadSFX);
        canonicBoosterAnimation?.ToggleCharging();
        OnCannonCatch.Raise();
    }

    protected override void FixedUpdate()
    {
        if (!holdingPlayer || !playerMovement.Exists()) return;
        var character = playerMovement!.Transform;
        var from = character.Position;
        var to = Transform.Position;
        float t = Math.Clamp(dragSpeed * Time.DeltaTime, 0f, 1f);
        character.Position = new Vector3(from.X + (to.X - from.X) * t, from.Y + (to.Y - from.Y) * t, 0f);
    }

    protected override void Update()
    {
        // A pointer already down at the catch fires from the next frame on, once the catch has been seen. While time
        // stands still (the pause menu) a touch is meant for the menu, not the cannon.
        if (!holdingPlayer || !Runtime.Input.PointerHeld || Time.FrameCount == caughtFrame || Time.TimeScale == 0f) return;
        if (!playerMovement.Exists()) { holdingPlayer = false; return; }
        Fire();
    }

    private void Fire()
    {
        holdingPlayer = false;
        playerMovement!.heldByCannon = null;
        var body = playerMovement!.GetComponent<RigidBody>();
        if (body != null) Boost(body, aimingArrow?.Transform.Parent);
        playerMovement.RestoreGravity();
        playerMovement.Enable();
        canonicBoosterAnimation?.Launch();
        canonicBoosterAnimation?.ToggleCharging();
        OnCannonFire.Raise();
        Disable();
        rearm = After(rearmTime, rearmNow);
    }

    /// <summary>
    /// A death ends the hold without firing: without this the cannon would keep pulling the respawned character back
    /// to itself, through walls. The death itself keeps input and gravity off until the respawn gives them back, and
    /// the cannon stays ready.
    /// </summary>
    private void ReleaseWithoutFiring()
    {
        if (!holdingPlayer) return;
        holdingPlayer = false;
        if (playerMovement != null) playerMovement.heldByCannon = null;
        canonicBoosterAnimation?.ToggleCharging();
    }

    /// <summary>
    /// Lets the held player go without firing, its input and gravity back (sent to the last checkpoint from inside
    /// the cannon); the cannon stays ready.
    /// </summary>
    public void LetGo()
    {
        if (!holdingPlayer) return;
        ReleaseWithoutFiring();
        playerMovement?.RestoreGravity();
        playerMovement?.Enable();
    }

    private void Rearm()
    {
        if (ownCollider == null || ownCollider.Enabled || holdingPlayer) return;
        Cancel(rearm);
        Enable();
    }

    private void Watch(PlayerDeath? death)
    {
        if (death == null || death == watchedDeath || onDeath == null || onRespawn == null) return;
        watchedDeath = death;
        death.OnDeath.Subscribe(onDeath);
        death.OnRespawn.Subscribe(onRespawn);
    }

    public override void Disable()
    {
        base.Disable();
        if (aimingArrow == null) return;
        Runtime.Tweens.Kill(aimingArrow);
        aimingArrow.Alpha = 0f;
    }

    public override void Enable()
    {
        base.Enable();
        if (aimingArrow == null) return;
        Runtime.Tweens.Kill(aimingArrow);
        Runtime.Tweens.Fade(aimingArrow, 1f, ArrowFadeSeconds);
    }
}
