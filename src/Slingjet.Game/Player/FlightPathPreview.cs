using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Controls;
using Slingjet.Game.Core;

namespace Slingjet.Game.Player;

/// <summary>
/// The flight-path assist: while a launch is aimed, a dotted arc of where it would go — the gravity-free dash along
/// the launch velocity, then gravity at the pilot's gravity scale — ending at the first solid contact of the pilot's body. The dots
/// are made once and moved each frame, so the preview allocates nothing.
/// </summary>
public sealed class FlightPathPreview : Component
{
    /// <summary>Simulation step (seconds), steps between dots, and the longest flight drawn.</summary>
    public const float StepSeconds = 0.02f;
    public const int StepsPerDot = 3;
    public const int MaxDots = 32;
    private const float Skin = 0.04f;

    private static readonly Color DotColor = Color.White;

    public PlayerMovement? movement;
    /// <summary>The pilot's body box (world units) and its centre's offset from the object: the arc ends where it first touches.</summary>
    public Vector2 bodySize = new(0.72f, 0.95f);
    public Vector2 bodyOffset = new(0f, -0.025f);

    private readonly SpriteRenderer[] dots = new SpriteRenderer[MaxDots];
    private Assists assists = null!;
    private RigidBody? body;
    private int solidMask;
    private int shown;

    /// <summary>How many dots the latest frame showed (0 when hidden).</summary>
    public int DotsShown => shown;

    public Vector2 LastDot { get; private set; }

    protected override void OnStart()
    {
        assists = Assists.Of(Runtime);
        movement ??= GetComponent<PlayerMovement>();
        body = GetComponent<RigidBody>();
        solidMask = (1 << GameLayers.Default) | (1 << GameLayers.SafeGround) | (1 << GameLayers.Hazard);
        var sprite = TemplateKit.TrySprite(Runtime, "particles", "dust");
        var root = new GameObject("Flight Path", Runtime);
        for (int i = 0; i < MaxDots; i++)
        {
            var dot = new GameObject("Dot " + i, Runtime);
            dot.Transform.SetParent(root.Transform);
            dots[i] = dot.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.Color = DotColor;
                r.SortingLayer = SortingLayers.Foreground;
                r.Enabled = false;
            });
        }
    }

    protected override void OnDisable() => Hide();

    protected override void LateUpdate()
    {
        var m = movement;
        bool aiming = assists.FlightPath && m != null && m.dragging && m.trajectoryPrediction?.activeIndicators != null
                      && !m.jumpDisabled && !m.ShouldJumpCancel();
        if (!aiming) { Hide(); return; }
        Simulate(m!);
    }

    private void Simulate(PlayerMovement m)
    {
        // Only solid things end a flight: triggers (fuel, coins, the cancel marker) are flown through.
        var physics = Runtime.Physics;
        bool hitTriggers = physics.QueriesHitTriggers;
        physics.QueriesHitTriggers = false;
        try { Trace(m); }
        finally { physics.QueriesHitTriggers = hitTriggers; }
    }

    private void Trace(PlayerMovement m)
    {
        var position = new Vector2(Transform.Position.X, Transform.Position.Y);
        float mass = body != null && body.Mass > 0 ? body.Mass : 1f;
        // The jump zeroes the velocity and applies the launch as an impulse.
        var velocity = m.jumpVelocity / mass;
        var gravity = Runtime.Physics.Gravity * m.defaultGravityScale;
        float dash = m.dashTime * m.timeDiff;
        int count = 0;
        float t = 0;
        for (int step = 1; step <= MaxDots * StepsPerDot; step++)
        {
            // As the physics steps: velocity first, then the move (semi-implicit).
            if (t >= dash) velocity += gravity * StepSeconds;
            t += StepSeconds;
            var move = velocity * StepSeconds;
            float length = move.Length();
            if (length > 0)
            {
                var direction = move / length;
                // A thin skin off the box, so the ground the pilot stands on is not a contact at the start.
                var hit = Runtime.Physics.BoxCast(position + bodyOffset, bodySize - new Vector2(Skin * 2, Skin * 2), 0f, direction, length, solidMask);
                if (hit.Collider != null)
                {
                    // Where the pilot's centre is when the body first touches.
                    Place(count++, position + direction * hit.Distance);
                    break;
                }
            }
            position += move;
            if (step % StepsPerDot == 0)
            {
                if (count >= MaxDots) break;
                Place(count++, position);
            }
        }
        for (int i = count; i < shown; i++) dots[i].Enabled = false;
        shown = count;
    }

    private void Place(int index, Vector2 at)
    {
        if (index >= MaxDots) return;
        var dot = dots[index];
        dot.Transform.Position = new Vector3(at, 0f);
        dot.Enabled = true;
        LastDot = at;
    }

    private void Hide()
    {
        for (int i = 0; i < shown; i++)
            if (dots[i] != null) dots[i].Enabled = false;
        shown = 0;
    }
}
