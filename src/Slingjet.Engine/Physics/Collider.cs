using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Slingjet.Engine;

/// <summary>
/// Base of every 2D collider. A collider attaches to the <see cref="RigidBody"/> on its object or nearest parent;
/// without one it is static and reports no rigid body. Its shape is given in the object's local space and follows
/// the object's position, rotation and scale. Switching it off (or its object inactive) removes it from the world and
/// ends its contacts; switching it on restores it.
/// </summary>
public abstract class Collider : Component, IRegistryMember
{
    /// <summary>Friction most engines give a collider without a material.</summary>
    public const float DefaultFriction = 0.4f;

    /// <summary>Shapes thinner than this (world units) are left out rather than handed to the solver degenerate.</summary>
    private const float MinExtent = 1e-4f;

    private bool isTrigger;
    private Vector2 offset;
    private float friction = DefaultFriction;
    private float bounciness;

    internal readonly List<AFixture> fixtures = new(1);
    internal RigidBody? attachedBody;
    private ABody? host;
    private ABody? ownStaticBody;
    internal int registryIndex = -1;
    int IRegistryMember.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    internal int id;
    private long placementSignature;
    private int appliedLayer;
    private bool layerChanged;
    // The transforms from this collider's object up to its body's (or the root) that tell it of their changes.
    private readonly List<Transform> watchedChain = new(2);
    private Placement appliedPlacement;
    // What a collider switched off (or whose object went inactive) held, kept to be put back as it was when it comes
    // back with the same shape in the same place: pickups, effects and markers switched off and on allocate nothing.
    private readonly List<AFixture> idleFixtures = new(1);
    private Placement idlePlacement;
    private int shapeVersion, idleShapeVersion;
    private bool ownStaticBodyIdle;

    /// <summary>A trigger reports trigger contacts and lets everything pass through.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            // A change of kind ends the old contacts and begins new ones of the other kind.
            if (IsRegistered) Rebuild(keepContacts: false);
        }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value) return;
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction coefficient (mixed with the other collider's as the square root of the product).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = Math.Max(0, value);
            for (int i = 0; i < fixtures.Count; i++) fixtures[i].Friction = friction;
            RefreshContactMaterials();
        }
    }

    /// <summary>Restitution: 0 stops dead, 1 bounces back fully (the larger of the two colliders' values applies).</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Clamp(value, 0, 1);
            for (int i = 0; i < fixtures.Count; i++) fixtures[i].Restitution = bounciness;
            RefreshContactMaterials();
        }
    }

    /// <summary>The rigid body this collider belongs to (on its object or nearest parent), or null for a static collider.</summary>
    public RigidBody? AttachedBody => IsRegistered ? attachedBody : FindBody(create: false);

    /// <summary>Whether the collider is in the physics world now.</summary>
    internal bool IsRegistered => registryIndex >= 0;

    /// <summary>Whether a world point lies inside the collider's shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var p = point.ToAether();
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>The world-space bounding box of the collider; false when it is not in the world or has no shape.</summary>
    public bool TryGetBounds(out Vector2 min, out Vector2 max)
    {
        min = max = Vector2.Zero;
        bool any = false;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            var xf = f.Body.GetTransform();
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out var box, ref xf, child);
                var lo = box.LowerBound.ToNumerics();
                var hi = box.UpperBound.ToNumerics();
                if (!any) { min = lo; max = hi; any = true; }
                else { min = Vector2.Min(min, lo); max = Vector2.Max(max, hi); }
            }
        }
        return any;
    }

    // ---- lifecycle ------------------------------------------------------------------------------------------

    protected internal override void OnEnable() => Rebuild(keepContacts: false);
    protected internal override void OnDisable() => Rebuild(keepContacts: false);
    protected internal override void OnDestroy() => Rebuild(keepContacts: false);

    /// <summary>Rebuilds the shape after a change of its parameters; its contacts carry on when the new shape still touches.</summary>
    private protected void ShapeChanged()
    {
        shapeVersion++;
        if (IsRegistered) Rebuild(keepContacts: true);
    }

    /// <summary>Creates the fixtures of this collider's shape; points are in the object's local space.</summary>
    private protected abstract void BuildShape(in Placement placement);

    /// <summary>
    /// Takes the fixtures out of the world and, when the collider is active, puts new ones on the right body.
    /// With <paramref name="keepContacts"/>, contacts that the new shape still touches continue without end/begin.
    /// </summary>
    internal void Rebuild(bool keepContacts)
    {
        var physics = Runtime.Physics;
        var previousBody = attachedBody;
        bool leaving = !IsActiveAndEnabled;
        // Only a collider that leaves while its object lives may come back as it was.
        bool keep = leaving && IsAlive && fixtures.Count > 0 && host != null;
        if (keep)
        {
            physics.ForgetFixtures(idleFixtures);
            idlePlacement = appliedPlacement;
            idleShapeVersion = shapeVersion;
        }
        physics.RemoveFixtures(this, host, keepContacts, keep ? idleFixtures : null);
        host = null;

        if (leaving)
        {
            SetAttachedBody(null);
            if (IsAlive && ownStaticBody != null) ownStaticBodyIdle = true;
            else
            {
                DropOwnStaticBody();
                physics.ForgetFixtures(idleFixtures);
            }
            previousBody?.ApplyMass();
            UnwatchChain();
            physics.Unregister(this);
            return;
        }

        var body = FindBody(create: true);
        SetAttachedBody(body);
        if (body != null)
        {
            DropOwnStaticBody();
            host = body.body!;
        }
        else host = EnsureOwnStaticBody();
        if (previousBody != null && previousBody != body) previousBody.ApplyMass();

        if (id == 0) id = physics.NextColliderId();
        appliedLayer = LayerOf(GameObject);
        placementSignature = PhysicsMath.ChainSignature(Transform, body?.Transform);
        WatchChain(body?.Transform);
        appliedPlacement = ComputePlacement(body);
        if (idleFixtures.Count > 0 && idleShapeVersion == shapeVersion && idlePlacement.SameAs(appliedPlacement)) PutBackIdleFixtures();
        else
        {
            physics.ForgetFixtures(idleFixtures);
            try { BuildShape(appliedPlacement); }
            catch (Exception ex) { Runtime.Log.Warning($"{this}: its shape could not be built ({ex.Message}); it has no collision."); }
        }
        if (body != null)
        {
            body.ApplyMass();
            body.body!.Awake = true;
        }
        if (isTrigger && !keepContacts) physics.WakeBodiesInside(this);
        physics.Register(this);
    }

    /// <summary>Called by the world before each step: follows layer, placement and lifetime changes made by game code.</summary>
    internal void BeforeStep()
    {
        if (!IsAlive)
        {
            // Destroyed objects are absent at once, though the runtime removes them at the end of the frame.
            Rebuild(keepContacts: false);
            return;
        }
        if (layerChanged)
        {
            layerChanged = false;
            int layer = LayerOf(GameObject);
            if (layer != appliedLayer) ApplyFilter(layer);
        }

        long signature = PhysicsMath.ChainSignature(Transform, attachedBody?.Transform);
        if (signature == placementSignature) return;
        placementSignature = signature;
        var body = FindBody(create: true);
        if (body != attachedBody) { Rebuild(keepContacts: true); return; }
        // A parent may have changed on the way up: listen to the chain as it is now.
        WatchChain(body?.Transform);
        if (body == null && ownStaticBody != null)
        {
            var t = Transform;
            Runtime.Physics.Place(ownStaticBody, t.Position2D.ToAether(), t.Rotation * PhysicsMath.DegToRad);
        }
        if (!ComputePlacement(body).Equals(appliedPlacement)) Rebuild(keepContacts: true);
    }

    internal void ForcePlacementCheck()
    {
        placementSignature = 0;
        Runtime.Physics.CheckBeforeStep(this);
    }

    /// <summary>The object's layer was set: the next step compares it with the one the fixtures filter by.</summary>
    internal void LayerMayHaveChanged()
    {
        layerChanged = true;
        Runtime.Physics.CheckBeforeStep(this);
    }

    /// <summary>A transform of the watched chain moved, turned, scaled or changed parent.</summary>
    internal void PlacementMayHaveChanged() => Runtime.Physics.CheckBeforeStep(this);

    /// <summary>Destroyed colliders leave the world at the next step, before the end-of-frame removal.</summary>
    internal override void MarkDestroyed()
    {
        base.MarkDestroyed();
        Runtime?.Physics.CheckBeforeStep(this);
    }

    private void WatchChain(Transform? stopAt)
    {
        UnwatchChain();
        for (var t = Transform; t != null && t != stopAt; t = t.Parent)
        {
            t.AddPlacementWatcher(this);
            watchedChain.Add(t);
        }
    }

    private void UnwatchChain()
    {
        for (int i = 0; i < watchedChain.Count; i++) watchedChain[i].RemovePlacementWatcher(this);
        watchedChain.Clear();
    }

    internal void ApplyFilter(int layer)
    {
        appliedLayer = layer;
        var physics = Runtime.Physics;
        var category = (nkast.Aether.Physics2D.Dynamics.Category)(1 << layer);
        var mask = (nkast.Aether.Physics2D.Dynamics.Category)physics.LayerMaskOf(layer);
        for (int i = 0; i < fixtures.Count; i++)
        {
            fixtures[i].CollisionCategories = category;
            fixtures[i].CollidesWith = mask;
        }
    }

    internal int AppliedLayer => appliedLayer;

    /// <summary>The nearest active rigid body from this object up; it gets its Aether body now if it has none yet.</summary>
    internal RigidBody? FindBody(bool create)
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody rb && rb.CanHostColliders)
                {
                    if (create) rb.EnsureBody();
                    return rb;
                }
            }
        }
        return null;
    }

    private void SetAttachedBody(RigidBody? body)
    {
        if (attachedBody == body) return;
        attachedBody?.attachedColliders.Remove(this);
        attachedBody = body;
        body?.attachedColliders.Add(this);
    }

    private ABody EnsureOwnStaticBody()
    {
        var t = Transform;
        if (ownStaticBody == null)
        {
            ownStaticBody = Runtime.Physics.world.CreateBody(t.Position2D.ToAether(), t.Rotation * PhysicsMath.DegToRad, ABodyType.Static);
            ownStaticBody.IgnoreGravity = true;
        }
        else if (ownStaticBodyIdle)
        {
            // Back from idle, empty: placed as a new body would be, without looking for contacts before its fixtures are on.
            var position = t.Position2D.ToAether();
            ownStaticBody.SetTransformIgnoreContacts(ref position, t.Rotation * PhysicsMath.DegToRad);
        }
        else Runtime.Physics.Place(ownStaticBody, t.Position2D.ToAether(), t.Rotation * PhysicsMath.DegToRad);
        ownStaticBodyIdle = false;
        return ownStaticBody;
    }

    private void DropOwnStaticBody()
    {
        ownStaticBodyIdle = false;
        if (ownStaticBody == null) return;
        Runtime.Physics.world.Remove(ownStaticBody);
        ownStaticBody = null;
    }

    /// <summary>Where the collider's object sits in its host body's frame, and its scale.</summary>
    private Placement ComputePlacement(RigidBody? body)
    {
        var t = Transform;
        var s = t.LossyScale;
        var scale = new Vector2(s.X, s.Y);
        if (body == null || body.GameObject == GameObject) return new Placement(Vector2.Zero, 0f, scale);
        var bt = body.Transform;
        float bodyRotation = bt.Rotation * PhysicsMath.DegToRad;
        var delta = t.Position2D - bt.Position2D;
        var local = PhysicsMath.Rotate(delta, MathF.Cos(-bodyRotation), MathF.Sin(-bodyRotation));
        return new Placement(local, t.Rotation * PhysicsMath.DegToRad - bodyRotation, scale);
    }

    internal static int LayerOf(GameObject go) => (uint)go.Layer < Layers.Count ? go.Layer : 0;

    private void RefreshContactMaterials()
    {
        if (host == null) return;
        for (var edge = host.ContactList; edge != null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (c.FixtureA.Tag == (object)this || c.FixtureB.Tag == (object)this)
            {
                c.ResetFriction();
                c.ResetRestitution();
            }
        }
    }

    // ---- shape helpers for the collider kinds ------------------------------------------------------------------

    private protected void AddFixture(Shape shape) => PutOn(new AFixture(shape));

    /// <summary>The fixtures kept while the collider was out of the world, put back in the order they were built.</summary>
    private void PutBackIdleFixtures()
    {
        for (int i = 0; i < idleFixtures.Count; i++)
        {
            // Its filter, sensor flag and materials are set again once it is on the body, as a new fixture's are; a
            // fixture off a body has no contacts for an unchanged filter to refilter.
            PutOn(idleFixtures[i]);
        }
        idleFixtures.Clear();
    }

    private void PutOn(AFixture f)
    {
        var physics = Runtime.Physics;
        f.Tag = this;
        f.Friction = friction;
        f.Restitution = bounciness;
        // Filter and sensor setters reach into the body, so they come after the fixture is on it.
        host!.Add(f);
        f.IsSensor = isTrigger;
        f.CollisionCategories = (nkast.Aether.Physics2D.Dynamics.Category)(1 << appliedLayer);
        f.CollidesWith = (nkast.Aether.Physics2D.Dynamics.Category)physics.LayerMaskOf(appliedLayer);
        fixtures.Add(f);
        physics.PrepareCast(f);
    }

    /// <summary>Adds a box given by its centre and size in the object's local space.</summary>
    private protected void AddBox(in Placement p, Vector2 center, Vector2 size)
    {
        if (MathF.Abs(size.X * p.Scale.X) < MinExtent || MathF.Abs(size.Y * p.Scale.Y) < MinExtent) return;
        var h = size * 0.5f;
        var v = new Vertices(4)
        {
            p.Map(center + new Vector2(-h.X, -h.Y)),
            p.Map(center + new Vector2(h.X, -h.Y)),
            p.Map(center + new Vector2(h.X, h.Y)),
            p.Map(center + new Vector2(-h.X, h.Y)),
        };
        AddFixture(new PolygonShape(v, 1f));
    }

    /// <summary>Adds a circle; a non-uniform scale uses its larger axis.</summary>
    private protected void AddCircle(in Placement p, Vector2 center, float radius)
    {
        float r = radius * MathF.Max(MathF.Abs(p.Scale.X), MathF.Abs(p.Scale.Y));
        if (r < MinExtent) return;
        AddFixture(new CircleShape(r, 1f) { Position = p.Map(center) });
    }

    /// <summary>Adds a polygon from local points; concave or many-sided outlines are split into convex parts.</summary>
    private protected void AddPolygon(in Placement p, IReadOnlyList<Vector2> points)
    {
        if (points.Count < 3)
        {
            Runtime.Log.Warning($"{this}: a polygon needs at least 3 points, got {points.Count}; it has no collision.");
            return;
        }
        var v = new Vertices(points.Count);
        for (int i = 0; i < points.Count; i++) v.Add(p.Map(points[i]));
        if (MathF.Abs(v.GetArea()) < MinExtent * MinExtent)
        {
            Runtime.Log.Warning($"{this}: the polygon's points enclose no area; it has no collision.");
            return;
        }
        if (!v.IsCounterClockWise()) v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            AddFixture(new PolygonShape(v, 1f));
            return;
        }
        var parts = nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(
            v, nkast.Aether.Physics2D.Common.Decomposition.TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        foreach (var part in parts)
            if (part.Count >= 3 && MathF.Abs(part.GetArea()) >= MinExtent * MinExtent) AddFixture(new PolygonShape(part, 1f));
    }

    /// <summary>Adds an open chain of segments through local points.</summary>
    private protected void AddChain(in Placement p, IReadOnlyList<Vector2> points)
    {
        var v = new Vertices(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            var q = p.Map(points[i]);
            // The solver needs distinct neighbours; repeated points are an authoring slip, not a shape.
            if (v.Count > 0)
            {
                var last = v[^1];
                float dx = q.X - last.X, dy = q.Y - last.Y;
                if (dx * dx + dy * dy < MinExtent * MinExtent) continue;
            }
            v.Add(q);
        }
        if (v.Count < 2)
        {
            Runtime.Log.Warning($"{this}: an edge needs at least 2 distinct points, got {v.Count}; it has no collision.");
            return;
        }
        if (v.Count == 2) AddFixture(new EdgeShape(v[0], v[1]));
        else AddFixture(new ChainShape(v, false));
    }

    /// <summary>The collider object's frame inside its host body: local point → body point.</summary>
    private protected readonly struct Placement : IEquatable<Placement>
    {
        public readonly Vector2 Position;
        public readonly float Angle;
        public readonly Vector2 Scale;
        private readonly float cos, sin;

        public Placement(Vector2 position, float angle, Vector2 scale)
        {
            Position = position;
            Angle = angle;
            Scale = scale;
            cos = MathF.Cos(angle);
            sin = MathF.Sin(angle);
        }

        public AVector2 Map(Vector2 local)
        {
            var r = PhysicsMath.Rotate(local * Scale, cos, sin) + Position;
            return new AVector2(r.X, r.Y);
        }

        /// <summary>Exactly the same numbers: a shape built from either is the same shape.</summary>
        public bool SameAs(in Placement other) => Position == other.Position && Angle == other.Angle && Scale == other.Scale;

        public bool Equals(Placement other) =>
            MathF.Abs(Position.X - other.Position.X) < 1e-5f && MathF.Abs(Position.Y - other.Position.Y) < 1e-5f &&
            MathF.Abs(Angle - other.Angle) < 1e-5f && Scale == other.Scale;

        public override bool Equals(object? obj) => obj is Placement p && Equals(p);
        public override int GetHashCode() => HashCode.Combine(Position, Angle, Scale);
    }
}
