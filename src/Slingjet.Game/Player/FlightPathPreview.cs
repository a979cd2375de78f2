using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Controls;
using Slingjet.Game.Core;

namespace Slingjet.Game.Player;

/// <summary>
/// The flight-path assist: while a launch is aimed, a dotted arc of where it would go — the gravity-free dash along
/// the launch velocity, then gravity at the pilot's gravity scale — ending at the first solid contact of the pilot's body. The dots
/// are made once and moved each frame, so the preview allocates nothing. Where the arc ends it shows what it meets:
/// a landing mark when the pilot's feet would come down on the walkable top of safe ground, a warning mark when the
/// body would meet a wall, a ceiling, a ledge's very corner (the feet miss it and the pilot slides off) or a hazard.
/// </summary>
public sealed class FlightPathPreview : Component
{
    /// <summary>Simulation step (seconds), steps between dots, and the longest flight drawn.</summary>
    public const float StepSeconds = 0.02f;
    public const int StepsPerDot = 3;
    public const int MaxDots = 32;
    private const float Skin = 0.04f;
    /// <summary>A contact counts as a floor when its normal is at most about 45 degrees off straight up.</summary>
    private const float FloorNormalY = 0.7f;
    /// <summary>How far below the feet the landing test looks for ground (world units).</summary>
    private const float FeetReach = 0.1f;

    private static readonly Color DotColor = Color.White;

    public PlayerMovement? movement;
    /// <summary>The pilot's body box (world units) and its centre's offset from the object: the arc ends where it first touches.</summary>
    public Vector2 bodySize = new(0.72f, 0.95f);
    public Vector2 bodyOffset = new(0f, -0.025f);
    /// <summary>The feet's box (world units) under the body's centre: a landing holds when they reach the ground.</summary>
    public Vector2 feetSize = new(0.5f, 0.15f);

    private readonly SpriteRenderer[] dots = new SpriteRenderer[MaxDots];
    private SpriteRenderer landingMark = null!;
    private SpriteRenderer warningMark = null!;
    private Assists assists = null!;
    private RigidBody? body;
    private int solidMask;
    private int shown;

    /// <summary>How many dots the latest frame showed (0 when hidden).</summary>
    public int DotsShown => shown;

    public Vector2 LastDot { get; private set; }

    /// <summary>What the shown arc ends on (<see cref="PathEnd.None"/> when hidden or when it meets nothing).</summary>
    public PathEnd End { get; private set; }

    /// <summary>Where the end mark sits: the contact point of the arc's end.</summary>
    public Vector2 EndPoint { get; private set; }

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
        landingMark = Mark(root, "Landing Mark", "landing_mark");
        warningMark = Mark(root, "Warning Mark", "warning_mark");
    }

    private SpriteRenderer Mark(GameObject root, string name, string frame)
    {
        var mark = new GameObject(name, Runtime);
        mark.Transform.SetParent(root.Transform);
        return mark.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = TemplateKit.TrySprite(Runtime, "indicator", frame);
            r.SortingLayer = SortingLayers.Foreground;
            r.SortingOrder = 1;
            r.Enabled = false;
        });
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
        // Steps of the dash counted whole: summing 0.02 s steps in floats left the last one just short of the dash's
        // end, so the drawn arc kept one more step without gravity than the flight and came down too far.
        int dashSteps = (int)MathF.Ceiling(m.dashTime * m.timeDiff / StepSeconds - 1e-3f);
        int count = 0;
        var end = PathEnd.None;
        var endPoint = Vector2.Zero;
        for (int step = 1; step <= MaxDots * StepsPerDot; step++)
        {
            // As the physics steps: velocity first, then the move (semi-implicit).
            if (step > dashSteps) velocity += gravity * StepSeconds;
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
                    var centre = position + direction * hit.Distance;
                    Place(count++, centre);
                    end = Classify(hit, centre);
                    endPoint = end == PathEnd.Landing ? centre + new Vector2(0f, bodyOffset.Y - bodySize.Y * 0.5f) : hit.Point;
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
        ShowEnd(end, endPoint);
    }

    /// <summary>
    /// A landing holds when the body meets the top of safe ground and the feet, narrower than the body, reach that
    /// ground too; a body that only clips a ledge's corner slides off it.
    /// </summary>
    private PathEnd Classify(RaycastHit hit, Vector2 centre)
    {
        var other = hit.Collider!.GameObject;
        if (other.Tag == Tags.DeadZone || other.Layer == GameLayers.Hazard) return PathEnd.Warning;
        if (other.Tag != Tags.SafeGround || hit.Normal.Y < FloorNormalY) return PathEnd.Warning;
        var feet = centre + new Vector2(0f, bodyOffset.Y - bodySize.Y * 0.5f + feetSize.Y * 0.5f);
        var ground = Runtime.Physics.BoxCast(feet, feetSize, 0f, -Vector2.UnitY, FeetReach + Skin, solidMask);
        return ground.Collider != null && ground.Collider.GameObject.Tag == Tags.SafeGround && ground.Normal.Y >= FloorNormalY
            ? PathEnd.Landing : PathEnd.Warning;
    }

    private void ShowEnd(PathEnd end, Vector2 at)
    {
        End = end;
        EndPoint = at;
        landingMark.Enabled = end == PathEnd.Landing;
        warningMark.Enabled = end == PathEnd.Warning;
        var shownMark = end == PathEnd.Landing ? landingMark : end == PathEnd.Warning ? warningMark : null;
        if (shownMark != null) shownMark.Transform.Position = new Vector3(at, 0f);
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
        if (landingMark != null) landingMark.Enabled = false;
        if (warningMark != null) warningMark.Enabled = false;
        End = PathEnd.None;
    }
}

/// <summary>What the flight-path preview's arc ends on.</summary>
public enum PathEnd
{
    None,
    Landing,
    Warning,
}
