using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// Drives the main <see cref="Camera"/> each frame (late step): follows <see cref="Follow"/> with separate
/// horizontal and vertical damping, keeps the view inside a confining shape's bounds with its own damping, sets
/// the camera's orthographic size, and snaps the result to the art-pixel grid so pixel art never shimmers.
/// </summary>
/// <remarks>
/// Damping values are roughly the seconds the camera takes to catch up (0 = at once). The confiner caches the
/// shape's bounds; a different shape is picked up by itself, a changed shape needs <see cref="InvalidateConfinerCache"/>.
/// </remarks>
public sealed class VirtualCamera : Component
{
    // Fraction of the distance left after one damping time: 1 % (so a damping of 1 means "there in about a second").
    private static readonly float DampingLog = -MathF.Log(0.01f);

    private Vector2 position;
    private Vector2 previousCorrection;
    private bool placed;
    private object? cachedShape;
    private Transform? followBodyOf;
    private RigidBody? followBody;
    private RectF cachedBounds;
    private bool cacheValid;
    private bool cacheHasBounds;

    public Transform? Follow { get; set; }

    /// <summary>Follows a rigid body's drawn (interpolated) position rather than its last physics step.</summary>
    public bool FollowInterpolated { get; set; } = true;

    /// <summary>Added to the target's position (world units).</summary>
    public Vector2 FollowOffset { get; set; }

    /// <summary>Half the visible height in world units, copied to the camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Horizontal follow damping (about the seconds to catch up; 0 = rigid).</summary>
    public float XDamping { get; set; } = 1f;

    /// <summary>Vertical follow damping.</summary>
    public float YDamping { get; set; } = 1f;

    /// <summary>The collider whose world bounds confine the view (box or polygon); null = free.</summary>
    public Collider? BoundingShape { get; set; }

    /// <summary>Bounds used when there is no <see cref="BoundingShape"/> (or it cannot report bounds).</summary>
    public IWorldBounds? BoundsSource { get; set; }

    /// <summary>How gradually the view returns inside the bounds after the shape changes (0 = at once).</summary>
    public float ConfinerDamping { get; set; }

    /// <summary>Rounds the camera position to whole art pixels.</summary>
    public bool PixelSnap { get; set; } = true;

    /// <summary>Art pixels per world unit, the grid <see cref="PixelSnap"/> rounds to.</summary>
    public float PixelsPerUnit { get; set; } = 16f;

    /// <summary>The camera moved; the runtime's main camera unless set.</summary>
    public Camera? OutputCamera { get; set; }

    /// <summary>The unsnapped position the camera is at (world units).</summary>
    public Vector2 State => position;

    /// <summary>Forgets the cached shape bounds; call it when the bounding shape's own geometry changed.</summary>
    public void InvalidateConfinerCache() => cacheValid = false;

    /// <summary>Jumps to the target at once (a teleport or respawn), without damping.</summary>
    public void SnapToTarget()
    {
        placed = false;
        previousCorrection = Vector2.Zero;
    }

    protected internal override void LateUpdate() => Step(Time.FrameDelta);

    /// <summary>One camera update for a time step in seconds (the late step calls it with the frame's scaled time).</summary>
    public void Step(float dt)
    {
        var camera = OutputCamera.Exists() ? OutputCamera : Runtime.MainCamera;
        if (camera == null) return;
        camera.OrthographicSize = OrthographicSize;

        if (!placed)
        {
            var start = camera.Transform.Position;
            position = Follow != null ? Target() : new Vector2(start.X, start.Y);
        }
        else if (Follow != null)
        {
            var target = Target();
            position.X += Damp(target.X - position.X, XDamping, dt);
            position.Y += Damp(target.Y - position.Y, YDamping, dt);
        }

        var result = position;
        if (TryGetBounds(out var bounds))
        {
            var correction = Confine(position, HalfExtents(camera), bounds) - position;
            if (placed && ConfinerDamping > 0 && dt >= 0)
            {
                var delta = correction - previousCorrection;
                correction = previousCorrection + new Vector2(Damp(delta.X, ConfinerDamping, dt), Damp(delta.Y, ConfinerDamping, dt));
            }
            previousCorrection = correction;
            result += correction;
        }
        else previousCorrection = Vector2.Zero;
        placed = true;

        if (PixelSnap && PixelsPerUnit > 0)
            result = new Vector2(MathF.Round(result.X * PixelsPerUnit) / PixelsPerUnit, MathF.Round(result.Y * PixelsPerUnit) / PixelsPerUnit);
        var z = camera.Transform.Position.Z;
        camera.Transform.Position = new Vector3(result, z);
    }

    private Vector2 Target()
    {
        var follow = Follow!;
        var p = follow.Position;
        var target = new Vector2(p.X, p.Y);
        if (FollowInterpolated)
        {
            // Follow the body where the host draws it (between its last two physics steps), or the target judders.
            if (followBodyOf != follow) { followBodyOf = follow; followBody = follow.GameObject.GetComponentInParent<RigidBody>(); }
            if (followBody is { IsAlive: true, Simulated: true } body && body.IsActiveAndEnabled && body.BodyType != BodyType.Static)
            {
                var at = body.Transform.Position;
                target += body.InterpolatedPosition(Time.StepBlend) - new Vector2(at.X, at.Y);
            }
        }
        return target + FollowOffset;
    }

    private Vector2 HalfExtents(Camera camera)
    {
        var screen = Runtime.Input.ScreenSize;
        float aspect = screen.Y > 0 ? screen.X / screen.Y : 16f / 9f;
        return new Vector2(OrthographicSize * aspect, OrthographicSize);
    }

    /// <summary>The nearest centre whose view lies inside the bounds; centred on an axis where the view is larger.</summary>
    public static Vector2 Confine(Vector2 center, Vector2 halfExtents, RectF bounds)
    {
        return new Vector2(ConfineAxis(center.X, halfExtents.X, bounds.XMin, bounds.XMax),
                           ConfineAxis(center.Y, halfExtents.Y, bounds.YMin, bounds.YMax));
    }

    private static float ConfineAxis(float c, float half, float min, float max)
    {
        if (max - min <= 2 * half) return (min + max) * 0.5f;
        return Math.Clamp(c, min + half, max - half);
    }

    private bool TryGetBounds(out RectF bounds)
    {
        object? shape = BoundingShape.Exists() ? BoundingShape : BoundsSource;
        if (shape == null) { bounds = default; return false; }
        if (!cacheValid || !ReferenceEquals(shape, cachedShape))
        {
            cachedShape = shape;
            cacheValid = true;
            cacheHasBounds = shape is Collider collider
                ? ColliderBounds.TryGet(collider, out cachedBounds)
                : shape is IWorldBounds source && source.TryGetWorldBounds(out cachedBounds);
        }
        bounds = cachedBounds;
        return cacheHasBounds;
    }

    /// <summary>The part of a gap closed in one step of dt seconds with the given damping.</summary>
    public static float Damp(float gap, float damping, float dt)
    {
        if (damping <= 0 || dt <= 0) return dt <= 0 && damping > 0 ? 0 : gap;
        return gap * (1f - MathF.Exp(-DampingLog * dt / damping));
    }
}
