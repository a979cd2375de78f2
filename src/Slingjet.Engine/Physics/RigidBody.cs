using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Slingjet.Engine;

/// <summary>How a rigid body takes part in the simulation.</summary>
public enum BodyType
{
    /// <summary>Moved by gravity, forces, impulses and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or <see cref="RigidBody.MovePosition"/>; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Does not move in the simulation (game code may still place it).</summary>
    Static,
}

/// <summary>
/// A simulated 2D body. Colliders on the same object and on its descendants (down to the next rigid body) attach to
/// it. After every physics step the object's transform is set from the body; when game code moves the transform,
/// the body is placed there before the next step (its velocity is kept).
/// </summary>
/// <remarks>
/// Aether has no per-body gravity scale, so bodies ignore the world's gravity and receive
/// <see cref="PhysicsWorld.Gravity"/> × <see cref="GravityScale"/> as a velocity change before each step.
/// Values set before the body exists (authoring, inactive objects) are applied when it is created.
/// </remarks>
public sealed class RigidBody : Component, IRegistryMember
{
    /// <summary>Default turn damping, as most engines ship it, so a spun body settles.</summary>
    private const float DefaultAngularDamping = 0.05f;

    private BodyType bodyType = BodyType.Dynamic;
    private float mass = 1f;
    private float gravityScale = 1f;
    private float linearDamping;
    private float angularDamping = DefaultAngularDamping;
    private bool fixedRotation;
    private bool simulated = true;
    private Vector2 velocity;
    private float angularVelocity;

    internal ABody? body;
    internal readonly List<Collider> attachedColliders = new(2);
    internal int registryIndex = -1;
    int IRegistryMember.RegistryIndex { get => registryIndex; set => registryIndex = value; }
    private bool detaching;
    private long placementSignature;
    private Vector3 appliedScale;
    private Vector2 previousPosition, currentPosition;
    private float previousRotation, currentRotation;
    private bool hasMoveTarget;
    private Vector2 moveTarget, velocityBeforeMove;

    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (body == null) return;
            body.BodyType = ToAether(value);
            ApplyMass();
            body.Awake = true;
        }
    }

    /// <summary>Mass in kilograms, whatever the colliders' areas (default 1).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be a finite number above 0.");
            mass = value;
            ApplyMass();
        }
    }

    /// <summary>Multiplier of the world's gravity for this body (default 1; 0 floats).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity scale must be a number.");
            gravityScale = value;
            if (body != null && value != 0) body.Awake = true;
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => body != null ? body.LinearVelocity.ToNumerics() : velocity;
        set
        {
            velocity = value;
            if (body != null) body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Turn rate in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => body != null ? body.AngularVelocity * PhysicsMath.RadToDeg : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body != null) body.AngularVelocity = value * PhysicsMath.DegToRad;
        }
    }

    /// <summary>When set, contacts never turn the body.</summary>
    public bool FixedRotation
    {
        get => fixedRotation;
        set
        {
            fixedRotation = value;
            if (body == null) return;
            body.FixedRotation = value;
            ApplyMass();
        }
    }

    /// <summary>Share of the linear velocity lost per second (0 = none).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set
        {
            linearDamping = Math.Max(0, value);
            if (body != null) body.LinearDamping = linearDamping;
        }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set
        {
            angularDamping = Math.Max(0, value);
            if (body != null) body.AngularDamping = angularDamping;
        }
    }

    /// <summary>When off, the body and its colliders leave the simulation (ending their contacts) but keep their state.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            simulated = value;
            if (body != null) body.Enabled = value;
        }
    }

    /// <summary>World position of the body; setting it teleports the body and its object.</summary>
    public Vector2 Position
    {
        get => body != null ? body.Position.ToNumerics() : Transform.Position2D;
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            if (body != null) TeleportToTransform(PhysicsMath.ChainSignature(Transform, null));
        }
    }

    /// <summary>World rotation in degrees, counter-clockwise; setting it turns the body and its object.</summary>
    public float Rotation
    {
        get => body != null ? body.Rotation * PhysicsMath.RadToDeg : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (body != null) TeleportToTransform(PhysicsMath.ChainSignature(Transform, null));
        }
    }

    /// <summary>Whether the body is awake (a resting body falls asleep until something touches or moves it).</summary>
    public bool IsAwake => body is { Awake: true };

    public void WakeUp()
    {
        if (body != null) body.Awake = true;
    }

    /// <summary>Changes the velocity of a dynamic body by impulse / <see cref="Mass"/>.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (bodyType != BodyType.Dynamic) return;
        if (body != null) body.ApplyLinearImpulse(impulse.ToAether());
        else velocity += impulse / mass;
    }

    /// <summary>Adds a force (newtons) to a dynamic body for the next physics step.</summary>
    public void AddForce(Vector2 force)
    {
        if (bodyType == BodyType.Dynamic && body != null) body.ApplyForce(force.ToAether());
    }

    /// <summary>
    /// Moves the body to a position during the next physics step by giving it the velocity for that step, so it
    /// pushes what it meets on the way (meant for kinematic bodies). Its own velocity is restored after the step.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        moveTarget = position;
        hasMoveTarget = true;
    }

    /// <summary>Position between the two latest physics steps, for drawing between steps (0 = previous, 1 = latest).</summary>
    public Vector2 InterpolatedPosition(float blend) => Vector2.Lerp(previousPosition, currentPosition, Math.Clamp(blend, 0f, 1f));

    /// <summary>Rotation in degrees between the two latest physics steps.</summary>
    public float InterpolatedRotation(float blend) =>
        (previousRotation + (currentRotation - previousRotation) * Math.Clamp(blend, 0f, 1f)) * PhysicsMath.RadToDeg;

    // ---- lifecycle ------------------------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        EnsureBody();
        // Colliders that were already in the world (as static ones or on an outer body) now belong to this body.
        var physics = Runtime.Physics;
        var list = physics.scratchColliders;
        list.Clear();
        GameObject.GetComponentsInChildren(list);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsRegistered && c.attachedBody != this && c.FindBody(create: false) == this) c.Rebuild(keepContacts: true);
        }
        list.Clear();
    }

    protected internal override void OnDisable() => Detach();

    protected internal override void OnDestroy() => Detach();

    internal bool CanHostColliders => !detaching && IsActiveAndEnabled;

    internal ABody EnsureBody()
    {
        if (body != null) return body;
        var physics = Runtime.Physics;
        var t = Transform;
        var position = t.Position2D;
        float rotation = t.Rotation * PhysicsMath.DegToRad;
        body = physics.world.CreateBody(position.ToAether(), rotation, ToAether(bodyType));
        body.Tag = this;
        body.IgnoreGravity = true;
        body.FixedRotation = fixedRotation;
        body.LinearDamping = linearDamping;
        body.AngularDamping = angularDamping;
        if (bodyType != BodyType.Static)
        {
            body.LinearVelocity = velocity.ToAether();
            body.AngularVelocity = angularVelocity * PhysicsMath.DegToRad;
        }
        ApplyMass();
        body.Enabled = simulated;
        previousPosition = currentPosition = position;
        previousRotation = currentRotation = rotation;
        placementSignature = PhysicsMath.ChainSignature(t, null);
        appliedScale = t.LossyScale;
        physics.Register(this);
        return body;
    }

    /// <summary>Leaves the world; attached colliders that stay active move to an outer body or become static.</summary>
    internal void Detach()
    {
        if (body == null) return;
        velocity = body.LinearVelocity.ToNumerics();
        angularVelocity = body.AngularVelocity * PhysicsMath.RadToDeg;
        detaching = true;
        try
        {
            // Each rebuild removes the collider from this list.
            for (int i = attachedColliders.Count - 1; i >= 0; i--)
            {
                if (i >= attachedColliders.Count) continue;
                var c = attachedColliders[i];
                c.Rebuild(keepContacts: c.IsActiveAndEnabled);
            }
            attachedColliders.Clear();
            var physics = Runtime.Physics;
            physics.world.Remove(body);
            body = null;
            physics.Unregister(this);
        }
        finally { detaching = false; }
    }

    /// <summary>Mass is set directly, not from density; inertia keeps the shape's distribution scaled to that mass.</summary>
    internal void ApplyMass()
    {
        if (body == null || bodyType != BodyType.Dynamic) return;
        float computed = body.Mass;
        float inertia = body.Inertia;
        body.Mass = mass;
        if (!fixedRotation && computed > 0 && inertia > 0) body.Inertia = inertia * mass / computed;
    }

    // ---- stepping (called by PhysicsWorld) --------------------------------------------------------------------

    internal void BeforeStep(float dt, Vector2 gravity)
    {
        var b = body!;
        long signature = PhysicsMath.ChainSignature(Transform, null);
        if (signature != placementSignature) TeleportToTransform(signature);
        if (!b.Enabled) return;
        if (hasMoveTarget && bodyType != BodyType.Static)
        {
            velocityBeforeMove = b.LinearVelocity.ToNumerics();
            b.LinearVelocity = ((moveTarget - b.Position.ToNumerics()) / dt).ToAether();
        }
        if (bodyType == BodyType.Dynamic && gravityScale != 0 && b.Awake)
        {
            var v = b.LinearVelocity;
            b.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(v.X + gravity.X * gravityScale * dt, v.Y + gravity.Y * gravityScale * dt);
        }
    }

    internal void AfterStep()
    {
        var b = body!;
        if (hasMoveTarget)
        {
            hasMoveTarget = false;
            if (bodyType != BodyType.Static) b.LinearVelocity = velocityBeforeMove.ToAether();
            // Aether caps a step's travel; a kinematic body still ends where it was sent.
            if (bodyType == BodyType.Kinematic && b.Enabled) Runtime.Physics.Place(b, moveTarget.ToAether(), b.Rotation);
        }
        previousPosition = currentPosition;
        previousRotation = currentRotation;
        if (!b.Enabled || bodyType == BodyType.Static) return;
        var p = b.Position;
        currentPosition = new Vector2(p.X, p.Y);
        currentRotation = b.Rotation;

        var t = Transform;
        var tp = t.Position;
        if (tp.X != p.X || tp.Y != p.Y) t.Position = new Vector3(p.X, p.Y, tp.Z);
        if (!fixedRotation)
        {
            float degrees = currentRotation * PhysicsMath.RadToDeg;
            if (MathF.Abs(t.Rotation - degrees) > 1e-4f) t.Rotation = degrees;
        }
        placementSignature = PhysicsMath.ChainSignature(t, null);
    }

    private void TeleportToTransform(long signature)
    {
        var b = body!;
        var t = Transform;
        var position = t.Position2D;
        float rotation = t.Rotation * PhysicsMath.DegToRad;
        Runtime.Physics.Place(b, position.ToAether(), rotation);
        if (bodyType != BodyType.Static) b.Awake = true;
        previousPosition = currentPosition = position;
        previousRotation = currentRotation = rotation;
        placementSignature = signature;
        var scale = t.LossyScale;
        if (scale != appliedScale)
        {
            // Colliders scale with their object: have them compare their shapes before the step.
            appliedScale = scale;
            for (int i = 0; i < attachedColliders.Count; i++) attachedColliders[i].ForcePlacementCheck();
        }
    }

    private static ABodyType ToAether(BodyType type) => type switch
    {
        BodyType.Kinematic => ABodyType.Kinematic,
        BodyType.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };
}
