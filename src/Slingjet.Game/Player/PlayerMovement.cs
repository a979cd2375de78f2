using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Objects;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Player;

/// <summary>
/// Turns the pointer into jumps: press and pull back to aim, release to launch; a quick tap on safe ground hops.
/// Also owns the ground test, the gravity-free dash after a jump, gravity requests from other components and
/// the mid-air fuel jump.
/// </summary>
public sealed class PlayerMovement : Component, IAnimationEventReceiver, IPlayerProbe
{
    /// <summary>Animation event names that switch input (the respawn clip turns it back on).</summary>
    public const string EnableEvent = "Enable";
    public const string DisableEvent = "Disable";

    private const float TapSeconds = 0.1f;
    private const float DegreesPerRadian = 57.29578f;
    private const float RadiansPerDegree = 0.017453292f;

    /// <summary>Cap on the length of the launch velocity.</summary>
    public float maxVelocity = 20f;

    /// <summary>Screen pixels of drag per unit of launch velocity; 0 or below becomes 1 when first used.</summary>
    public float speedLimiter = 20f;

    /// <summary>Seconds (scaled) of the gravity-free dash after a jump; also the preview's time.</summary>
    public float dashTime = 0.2f;

    /// <summary>World units around the press point inside which a release cancels (or hops).</summary>
    public float maximumCancelDistance = 1f;

    /// <summary>Share of <see cref="dashTime"/> for which gravity stays off after the next jump.</summary>
    public float timeDiff = 1f;

    public TrajectoryPrediction? trajectoryPrediction;
    public SlowMotion? slowMotion;
    public Jetpack? jetpack;

    /// <summary>Real seconds a press stays a tap (0.2 with the forgiving-taps assist).</summary>
    public float tapSeconds = TapSeconds;

    public Vector2 hopVelocity = new(3f, 5f);

    /// <summary>Extra reach of the ground test below the body (world units).</summary>
    public float boxCastDistance = 0.3f;

    public readonly GameEvent OnJump = new("OnJump");
    public readonly GameEvent OnHop = new("OnHop");
    public readonly GameEvent OnCanJump = new("OnCanJump");

    public RigidBody? body;
    public SpriteRenderer? spriteRenderer;
    public bool facingLeft;
    public bool grounded;
    public PlayerManager? playerManager;
    public bool notifiedJump = true;
    public Vector2 jumpVelocity;
    public Vector2 baseMousePosition;
    public Vector2 lastMousePosition;
    public Vector2 maxVelocityVector;

    /// <summary>The fuel jump: one jump available in mid-air.</summary>
    public bool slowMotionJumpAvailable { get; set; }

    public bool slowMotionActivated;
    public bool dragging;
    public bool inputEnabled = true;
    public float defaultGravityScale;
    public bool gravityTemporarilyOff;
    public bool gravityOff;
    public SpriteRenderer? jetpackSpriteRenderer;
    public bool hopping;
    public bool jumpDisabled;
    /// <summary>The cannon holding the player (input off until it fires), or null.</summary>
    public CanonicBooster? heldByCannon;

    private TimedCall tapTimer;
    // The timed calls' delegates, made once: a tap and a dash each start one.
    private readonly Action endTap, endDash;
    // The pointer is still down on a press whose fuel jump was lost; it is ignored until released.
    private bool pressSpent;
    private int safeGroundMask;

    public PlayerMovement()
    {
        endTap = EndTap;
        endDash = EndDash;
    }

    // ---- lifecycle -------------------------------------------------------------------------------------------

    protected override void OnStart()
    {
        safeGroundMask = Layers.Mask(GameLayers.SafeGround);
        playerManager = GetComponent<PlayerManager>();
        body = GetComponent<RigidBody>();
        spriteRenderer = GetComponent<SpriteRenderer>();
        jetpack = GetComponentInChildren<Jetpack>(includeInactive: true);
        jetpackSpriteRenderer = jetpack?.GetComponent<SpriteRenderer>();
        defaultGravityScale = body?.GravityScale ?? 0f;
        tapSeconds = Controls.Assists.Of(Runtime).TapWindow;
        CheckJetpackPickup();
    }

    /// <summary>
    /// In a scene holding a jetpack pickup not yet taken, the player can only hop until it is; a pickup taken in an
    /// earlier visit is hidden. A scene without one starts with jumps on whatever the record says.
    /// </summary>
    private void CheckJetpackPickup()
    {
        var pickup = Runtime.FindFirst<JetpackPickup>();
        if (pickup == null) return;
        var progression = ProgressionManager.Instance(Runtime);
        if (progression.Exists() && progression.GetPickedUpJetpack())
        {
            pickup.GameObject.SetActive(false);
            return;
        }
        pickup.OnJetpackPickup.Subscribe(OnJetpackPickup);
        DisableJump();
    }

    protected override void Update()
    {
        if (inputEnabled) HandleInput();
        SetDirection();
        grounded = IsGrounded();
        if (CheckCancelSlowmotionJump()) CancelSlowmotionJump();
        CheckIfCanJump();
    }

    // ---- input -----------------------------------------------------------------------------------------------

    public void HandleInput()
    {
        if (pressSpent)
        {
            // A press held through a lost fuel jump (the timer ran out, a death or the pause in mid-air) aims
            // nothing more: re-aiming from wherever the pointer is once the pilot lands launches where nobody pulled.
            if (!Runtime.Input.PointerHeld) pressSpent = false;
            return;
        }
        if (Runtime.Input.PointerHeld) HandleDrag();
        else HandleRelease();
    }

    public void HandleDrag()
    {
        var input = Runtime.Input;
        if (!input.PointerHeld) return;
        var pointer = input.PointerPosition;
        if (!dragging)
        {
            StartTapTimer();
            baseMousePosition = pointer;
            dragging = true;
        }
        if ((grounded || slowMotionJumpAvailable) && jetpack != null && !jetpack.EngineCharging && jetpack.Enabled)
            jetpack.Charge();
        lastMousePosition = pointer;
        if (ShouldJumpCancel()) return;
        if (hopping)
        {
            Cancel(tapTimer);
            hopping = false;
        }
        if (jumpDisabled) return;
        if (!slowMotionActivated && !grounded && slowMotionJumpAvailable)
        {
            slowMotion?.Go();
            slowMotionActivated = true;
        }
        float angle = AimAt(pointer);

        if (!grounded && !slowMotionJumpAvailable) return;
        trajectoryPrediction?.UpdateTrajectory(ToWorld(baseMousePosition), jumpVelocity, angle, dashTime, maximumCancelDistance, maxVelocityVector);
        facingLeft = baseMousePosition.X < pointer.X;
    }

    /// <summary>The launch velocity for the pointer at a screen point (the pull from the press point); returns the aim angle.</summary>
    private float AimAt(Vector2 pointer)
    {
        if (!(speedLimiter > 0)) speedLimiter = 1f;
        var raw = (baseMousePosition - pointer) / speedLimiter;
        float angle = CalculateAngle(raw);
        maxVelocityVector = CalculateMaxVelocity(maxVelocity, angle);
        var square = new Vector2(Clamp(raw.X, -maxVelocity, maxVelocity), Clamp(raw.Y, -maxVelocity, maxVelocity));
        float limitX = MathF.Abs(maxVelocityVector.X);
        jumpVelocity = new Vector2(Clamp(raw.X, -limitX, limitX), Clamp(raw.Y, -maxVelocityVector.Y, maxVelocityVector.Y));
        float squareLength = square.Length();
        timeDiff = squareLength == 0f ? 1f : MathF.Min(jumpVelocity.Length() / squareLength, 1f);
        return angle;
    }

    public void HandleRelease()
    {
        if (Runtime.Input.PointerHeld || !dragging) return;
        // The release counts where its own event put the pointer: a move and a release in one frame (a quick flick
        // back into the cancel circle, or out of it) must not take the position of the frame before.
        var releasedAt = Runtime.Input.PointerPosition;
        if (releasedAt != lastMousePosition)
        {
            lastMousePosition = releasedAt;
            if (!ShouldJumpCancel())
            {
                AimAt(releasedAt);
                if (grounded || slowMotionJumpAvailable) facingLeft = baseMousePosition.X < releasedAt.X;
            }
        }
        slowMotionActivated = false;
        dragging = false;
        var released = ToWorld(lastMousePosition);
        if (ShouldJumpCancel())
        {
            if (hopping && IsGrounded())
            {
                float side = released.X < Transform.Position.X ? -1f : 1f;
                jumpVelocity = new Vector2(hopVelocity.X * side, hopVelocity.Y);
                Hop();
            }
            else CancelJump();
            return;
        }
        if (jumpDisabled) return;
        trajectoryPrediction?.RemoveIndicators();
        if (slowMotionJumpAvailable)
        {
            slowMotionJumpAvailable = false;
            slowMotion?.Cancel();
        }
        else if (!grounded && !GodMode)
        {
            // No jump from mid-air; the jets charged at the press would otherwise burn on until the next jump.
            if (jetpack != null && jetpack.Enabled) jetpack.TurnOff();
            return;
        }
        Jump();
    }

    /// <summary>True when the press point and the latest pointer point are closer than the cancel radius, in world units.</summary>
    public bool ShouldJumpCancel() => Vector2.Distance(ToWorld(baseMousePosition), ToWorld(lastMousePosition)) < maximumCancelDistance;

    /// <summary>Marks the press as a tap for a tenth of a second of real time (<see cref="tapSeconds"/>).</summary>
    private void StartTapTimer()
    {
        tapTimer = AfterRealSeconds(tapSeconds, endTap);
        if (tapTimer.IsPending) hopping = true;
    }

    private void EndTap() => hopping = false;

    /// <summary>Aim angle in degrees, in (-180, 180]; the zero vector gives no number.</summary>
    public static float CalculateAngle(Vector2 velocity)
    {
        float a = MathF.Atan(velocity.Y / velocity.X) * DegreesPerRadian;
        if (velocity.X < 0) a += velocity.Y < 0 ? -180f : 180f;
        return a;
    }

    /// <summary>Per-component limits of the launch velocity at an aim angle; the y part is never negative.</summary>
    public static Vector2 CalculateMaxVelocity(float maxVelocity, float angle)
    {
        float r = MathF.Abs(angle * RadiansPerDegree);
        return new Vector2(MathF.Cos(r) * maxVelocity, MathF.Sin(r) * maxVelocity);
    }

    // ---- jump, cancel ------------------------------------------------------------------------------------------

    public void Jump()
    {
        grounded = false;
        if (jetpack != null && jetpack.Enabled) jetpack.Launch(jumpVelocity, maxVelocityVector);
        notifiedJump = false;
        OnJump.Raise();
        KillVelocity();
        dragging = false;
        trajectoryPrediction?.RemoveIndicators();
        RemoveGravityTemporarily();
        body?.AddImpulse(jumpVelocity);
    }

    /// <summary>Abandons the drag; in mid-air it also spends the fuel jump.</summary>
    public void CancelJump()
    {
        // The flag is cleared before the call so that slow motion's reset, which calls back here, ends the recursion.
        if (slowMotionJumpAvailable && !grounded)
        {
            slowMotionJumpAvailable = false;
            // The press that aimed the lost fuel jump is spent (god mode jumps from mid-air, so there it aims on).
            if (dragging && Runtime.Input.PointerHeld && !GodMode) pressSpent = true;
            slowMotion?.Cancel();
        }
        if (jetpack != null && jetpack.Enabled) jetpack.TurnOff();
        dragging = false;
        trajectoryPrediction?.RemoveIndicators();
    }

    public bool CheckCancelSlowmotionJump() => slowMotion != null && slowMotion.doingSlowmotion && IsGrounded();

    /// <summary>Landing during slow motion ends it and keeps the fuel jump.</summary>
    public void CancelSlowmotionJump()
    {
        slowMotion?.Cancel();
        slowMotionJumpAvailable = true;
    }

    public void CheckIfCanJump()
    {
        if ((slowMotionJumpAvailable || grounded) && !notifiedJump)
        {
            OnCanJump.Raise();
            notifiedJump = true;
        }
    }

    public void SetDirection()
    {
        if (spriteRenderer != null) spriteRenderer.FlipX = facingLeft;
        if (jetpackSpriteRenderer != null) jetpackSpriteRenderer.FlipX = facingLeft;
    }

    public void Enable() => inputEnabled = true;
    public void Disable() => inputEnabled = false;

    public void SetSlowMotionJumpAvailable(bool available) => slowMotionJumpAvailable = available;

    void IAnimationEventReceiver.OnAnimationEvent(string name)
    {
        if (name == EnableEvent) Enable();
        else if (name == DisableEvent) Disable();
    }

    // ---- ground, hop, gravity ------------------------------------------------------------------------------------

    /// <summary>Standing on safe ground: a short box cast down hits a collider on the layer and with the tag, and the body is not rising.</summary>
    public bool IsGrounded()
    {
        var position = Transform.Position;
        var scale = Transform.LocalScale;
        var hit = Runtime.Physics.BoxCast(new Vector2(position.X, position.Y), new Vector2(scale.X * 0.7f, 0.1f), 0f,
            new Vector2(0f, -1f), boxCastDistance + scale.Y * 0.5f, safeGroundMask);
        return hit.Collider != null && hit.Collider.GameObject.Tag == Tags.SafeGround && body != null && body.Velocity.Y <= 0f;
    }

    public void Hop()
    {
        grounded = false;
        facingLeft = jumpVelocity.X < 0;
        OnHop.Raise();
        KillVelocity();
        body?.AddImpulse(jumpVelocity);
        dragging = false;
        jetpack?.TurnOff();
    }

    /// <summary>Gravity off for the dash of a jump; each dash that ends restores it unless another component holds it off.</summary>
    public void RemoveGravityTemporarily()
    {
        if (!After(dashTime * timeDiff, endDash).IsPending) return;
        gravityTemporarilyOff = true;
        SetGravityScale(0f);
    }

    private void EndDash()
    {
        timeDiff = 1f;
        gravityTemporarilyOff = false;
        jetpack?.TurnOff();
        if (!gravityOff) SetGravityScale(defaultGravityScale);
    }

    public void RemoveGravity()
    {
        gravityOff = true;
        SetGravityScale(0f);
    }

    public void RestoreGravity()
    {
        gravityOff = false;
        if (!gravityTemporarilyOff) SetGravityScale(defaultGravityScale);
    }

    public void KillVelocity()
    {
        if (body.Exists()) body.Velocity = Vector2.Zero;
    }

    /// <summary>Jumps stay off until the jetpack is picked up; hops still work.</summary>
    public void DisableJump()
    {
        jumpDisabled = true;
        jetpack?.GameObject.SetActive(false);
    }

    public void OnJetpackPickup()
    {
        jumpDisabled = false;
        jetpack?.GameObject.SetActive(true);
        var progression = ProgressionManager.Instance(Runtime);
        if (progression.Exists()) progression.SetPickedUpJetpack(true);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var go = other.GameObject;
        if (go.Tag != Tags.Fuel || slowMotionJumpAvailable) return;
        slowMotionJumpAvailable = true;
        var fuel = go.GetComponent<Fuel>();
        if (fuel != null && body != null) fuel.PickUp(body);
    }

    // ---- helpers -----------------------------------------------------------------------------------------------

    private bool GodMode => playerManager != null && playerManager.GetGodMode();

    private void SetGravityScale(float scale)
    {
        if (body.Exists()) body.GravityScale = scale;
    }

    private Vector2 ToWorld(Vector2 screen)
    {
        var camera = Runtime.MainCamera;
        if (camera == null) return screen;
        var w = camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Below the lower limit gives the lower limit, above the upper gives the upper (no exception for odd limits).</summary>
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    PlayerSnapshot IPlayerProbe.Snapshot()
    {
        var p = Transform.Position;
        var v = body.Exists() ? body.Velocity : Vector2.Zero;
        return new PlayerSnapshot(p.X, p.Y, v.X, v.Y, grounded);
    }
}
