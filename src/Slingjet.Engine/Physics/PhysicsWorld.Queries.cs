using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Slingjet.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Casts longer than this (world units) are cut here, so an "endless" cast stays a finite query.</summary>
    public const float MaxCastDistance = 100_000f;

    /// <summary>How close (world units) the cast box must come to a shape to count as touching it.</summary>
    private const float CastTolerance = 1e-4f;
    private const int MaxCastIterations = 32;
    private const float PointQueryHalfSize = 1e-4f;

    private readonly QueryReportFixtureDelegate overlapPointCallback, castCandidateCallback, hoverCallback;
    private readonly RayCastReportFixtureDelegate rayCastCallback;
    private readonly Dictionary<AFixture, DistanceProxy[]> castProxies = new();
    private readonly List<AFixture> castCandidates = new();
    private readonly HashSet<AFixture> castCandidateSet = new();
    private List<Collider> hovered = new(), hoveredNext = new();
    private const int ignoreRaycastLayer = Layers.IgnoreRaycast;

    // State of the query under way (queries do not nest, and all run on the main thread).
    private int queryMask;
    private AVector2 queryPoint;
    private Collider? queryResult;
    private RaycastHit rayHit;
    private Vector2 rayOrigin, rayDirection;
    private float rayDistance;

    private PolygonShape? castBox;
    private DistanceProxy castBoxProxy;
    private Vector2 castBoxSize;

    // The object's layer as it is now: a query right after a layer change must already see it.
    private bool Accepts(Collider c, int mask) =>
        c.IsAlive && (mask & (1 << Collider.LayerOf(c.GameObject))) != 0 && (QueriesHitTriggers || !c.IsTrigger);

    // ---- point -------------------------------------------------------------------------------------------------

    /// <summary>A collider on the masked layers that contains the world point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        queryMask = layerMask;
        queryPoint = point.ToAether();
        queryResult = null;
        var box = new AABB(new AVector2(point.X - PointQueryHalfSize, point.Y - PointQueryHalfSize),
            new AVector2(point.X + PointQueryHalfSize, point.Y + PointQueryHalfSize));
        world.QueryAABB(overlapPointCallback, ref box);
        var result = queryResult;
        queryResult = null;
        return result;
    }

    private bool OverlapPointCallback(AFixture fixture)
    {
        if (fixture.Tag is not Collider c || !Accepts(c, queryMask)) return true;
        if (!fixture.TestPoint(ref queryPoint)) return true;
        queryResult = c;
        return false;
    }

    // ---- ray ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// The first collider on the masked layers along a ray. A ray that starts inside a collider hits it at distance 0
    /// with the normal against the direction.
    /// </summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var dir = NormalizeOrZero(direction);
        float dist = ClampDistance(distance);
        var inside = OverlapPoint(origin, layerMask);
        if (inside != null) return new RaycastHit(inside, origin, -dir, 0f, 0f);
        if (dir == Vector2.Zero || dist <= 0) return default;

        queryMask = layerMask;
        rayOrigin = origin;
        rayDirection = dir;
        rayDistance = dist;
        rayHit = default;
        world.RayCast(rayCastCallback, origin.ToAether(), (origin + dir * dist).ToAether());
        var hit = rayHit;
        rayHit = default;
        return hit;
    }

    private float RayCastCallback(AFixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider c || !Accepts(c, queryMask)) return -1f;
        rayHit = new RaycastHit(c, point.ToNumerics(), normal.ToNumerics(), fraction * rayDistance, fraction);
        return fraction;
    }

    // ---- box cast ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Sweeps a box (centre <paramref name="origin"/>, full <paramref name="size"/>, turned by
    /// <paramref name="angleDeg"/>) along <paramref name="direction"/> and returns the first collider on the masked
    /// layers that it touches within <paramref name="distance"/>. The sweep is exact against the colliders' own
    /// shapes (to about 0.0001 units); a box that starts overlapping a collider hits it at distance 0.
    /// </summary>
    public RaycastHit BoxCast(Vector2 origin, Vector2 size, float angleDeg, Vector2 direction, float distance, int layerMask = AllLayers)
    {
        var dir = NormalizeOrZero(direction);
        float dist = dir == Vector2.Zero ? 0f : ClampDistance(distance);
        size = new Vector2(MathF.Max(MathF.Abs(size.X), CastTolerance), MathF.Max(MathF.Abs(size.Y), CastTolerance));
        float angle = angleDeg * PhysicsMath.DegToRad;
        var proxy = CastBoxProxy(size);

        // Candidates: every fixture whose box meets the box swept over the whole distance.
        float c = MathF.Abs(MathF.Cos(angle)), s = MathF.Abs(MathF.Sin(angle));
        var half = new Vector2(c * size.X * 0.5f + s * size.Y * 0.5f, s * size.X * 0.5f + c * size.Y * 0.5f);
        var end = origin + dir * dist;
        var lo = Vector2.Min(origin, end) - half;
        var hi = Vector2.Max(origin, end) + half;
        var sweep = new AABB(lo.ToAether(), hi.ToAether());
        queryMask = layerMask;
        castCandidates.Clear();
        castCandidateSet.Clear();
        world.QueryAABB(castCandidateCallback, ref sweep);

        var best = default(RaycastHit);
        float bestT = float.PositiveInfinity;
        for (int i = 0; i < castCandidates.Count; i++)
        {
            var fixture = castCandidates[i];
            var proxies = ProxiesOf(fixture);
            var xf = fixture.Body.GetTransform();
            float radius = fixture.Shape.ShapeType == ShapeType.Circle ? fixture.Shape.Radius : 0f;
            for (int child = 0; child < proxies.Length; child++)
            {
                if (!SweepBox(proxy, origin, angle, dir, MathF.Min(dist, bestT), in proxies[child], xf, radius,
                        out float t, out var point, out var normal)) continue;
                if (t >= bestT) continue;
                bestT = t;
                best = new RaycastHit((Collider)fixture.Tag!, point, normal, t, dist > 0 ? t / dist : 0f);
                if (t <= 0) break;
            }
            if (bestT <= 0) break;
        }
        castCandidates.Clear();
        castCandidateSet.Clear();
        return best;
    }

    private bool CastCandidateCallback(AFixture fixture)
    {
        if (fixture.Tag is Collider c && Accepts(c, queryMask) && castCandidateSet.Add(fixture)) castCandidates.Add(fixture);
        return true;
    }

    /// <summary>
    /// Conservative advancement of the box along the sweep: the distance between two convex shapes under a straight
    /// translation is convex in the travelled length, so stepping by gap / closing speed never passes the first
    /// touch and converges on it in a few steps.
    /// </summary>
    private static bool SweepBox(in DistanceProxy box, Vector2 origin, float angle, Vector2 dir, float maxDistance,
        in DistanceProxy other, ATransform otherTransform, float otherRadius, out float t, out Vector2 point, out Vector2 normal)
    {
        t = 0;
        point = origin;
        normal = -dir;
        var input = new DistanceInput
        {
            ProxyA = box,
            ProxyB = other,
            TransformB = otherTransform,
            UseRadii = false,
        };
        for (int iteration = 0; iteration < MaxCastIterations; iteration++)
        {
            var at = origin + dir * t;
            input.TransformA = new ATransform(at.ToAether(), angle);
            Distance.ComputeDistance(out var output, out _, input);
            float gap = output.Distance - otherRadius;
            if (output.Distance > CastTolerance * 0.01f)
            {
                var pa = output.PointA.ToNumerics();
                var pb = output.PointB.ToNumerics();
                normal = (pa - pb) / output.Distance;
                point = pb + normal * otherRadius;
            }
            else if (iteration == 0)
            {
                // The box's core already meets the shape: overlapping at the start.
                point = origin;
                normal = -dir;
                return true;
            }
            if (gap <= CastTolerance)
            {
                if (t == 0 && gap <= 0) { point = origin; normal = -dir; }
                return true;
            }
            float closing = -Vector2.Dot(dir, normal);
            if (closing <= 1e-6f) return false;
            t += gap / closing;
            if (t > maxDistance) return false;
        }
        // Out of iterations while still closing in: what is left is below the solver's own precision.
        return t <= maxDistance;
    }

    private DistanceProxy CastBoxProxy(Vector2 size)
    {
        if (castBox == null || size != castBoxSize)
        {
            castBoxSize = size;
            castBox = new PolygonShape(PolygonTools.CreateRectangle(size.X * 0.5f, size.Y * 0.5f), 1f);
            castBoxProxy = new DistanceProxy(castBox, 0);
        }
        return castBoxProxy;
    }

    /// <summary>Builds a fixture's cast proxies with the fixture, so casts allocate nothing while a level runs.</summary>
    internal void PrepareCast(AFixture fixture) => ProxiesOf(fixture);

    private DistanceProxy[] ProxiesOf(AFixture fixture)
    {
        if (castProxies.TryGetValue(fixture, out var proxies)) return proxies;
        var shape = fixture.Shape;
        proxies = new DistanceProxy[shape.ChildCount];
        for (int i = 0; i < proxies.Length; i++) proxies[i] = new DistanceProxy(shape, i);
        castProxies[fixture] = proxies;
        return proxies;
    }

    private static Vector2 NormalizeOrZero(Vector2 v)
    {
        float len = v.Length();
        return len > 1e-9f ? v / len : Vector2.Zero;
    }

    private static float ClampDistance(float distance) =>
        float.IsNaN(distance) || distance < 0 ? 0f : MathF.Min(distance, MaxCastDistance);

    // ---- pointer hover -----------------------------------------------------------------------------------------

    /// <summary>
    /// Tells colliders' objects when the pointer (mouse or touch) comes over them or leaves them, through the main
    /// camera. Colliders on <see cref="Layers.IgnoreRaycast"/> are passed over. Without a camera nothing changes.
    /// </summary>
    internal void UpdatePointerHover()
    {
        var camera = runtime.MainCamera;
        if (camera == null) return;
        var pointer = runtime.Input.DevicePointerPosition;
        var w = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 0));
        queryPoint = new AVector2(w.X, w.Y);
        queryMask = ~(1 << ignoreRaycastLayer);
        hoveredNext.Clear();
        var box = new AABB(new AVector2(w.X - PointQueryHalfSize, w.Y - PointQueryHalfSize),
            new AVector2(w.X + PointQueryHalfSize, w.Y + PointQueryHalfSize));
        world.QueryAABB(hoverCallback, ref box);

        for (int i = 0; i < hovered.Count; i++)
            if (!hoveredNext.Contains(hovered[i])) DeliverPointer(hovered[i], enter: false);
        for (int i = 0; i < hoveredNext.Count; i++)
            if (!hovered.Contains(hoveredNext[i])) DeliverPointer(hoveredNext[i], enter: true);
        (hovered, hoveredNext) = (hoveredNext, hovered);
        hoveredNext.Clear();
    }

    private bool HoverCallback(AFixture fixture)
    {
        if (fixture.Tag is Collider c && Accepts(c, queryMask) && !hoveredNext.Contains(c) && fixture.TestPoint(ref queryPoint))
            hoveredNext.Add(c);
        return true;
    }

    private void DeliverPointer(Collider collider, bool enter)
    {
        var components = collider.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Created || !c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnPointerEnter();
                else c.OnPointerLeave();
            }
            catch (Exception ex) { runtime.Log.Warning($"{c} failed on a pointer change: {ex}"); }
        }
    }
}
