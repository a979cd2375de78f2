using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Common;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Slingjet.Engine;

/// <remarks>
/// Contacts are reported per pair of colliders, not per Aether fixture: a tile map made of many boxes, or a chain of
/// segments, gives one begin when the first of its pieces starts touching and one end when the last stops.
///
/// A collider that is switched off, deactivated or destroyed ends its contacts (both sides are told, as far as
/// their components are still active). A collider whose shape is rebuilt (radius, size, scale, re-attachment to a
/// body) does not: its ended contacts wait for the next step, and those the new shape touches again carry on
/// silently, while the others end after that step.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private enum ContactKind : byte { CollisionBegin, CollisionEnd, TriggerBegin, TriggerEnd }

    private struct ContactRecord
    {
        public ContactKind Kind;
        public Collider A, B;
        public RigidBody? BodyA, BodyB;
        public int PointCount;
        public Vector2 Point0, Point1;
        /// <summary>From A towards B.</summary>
        public Vector2 Normal;
        /// <summary>Velocity of B minus velocity of A.</summary>
        public Vector2 RelativeVelocity;
    }

    private readonly record struct PairKey(int Low, int High)
    {
        public static PairKey Of(Collider a, Collider b) => a.id < b.id ? new(a.id, b.id) : new(b.id, a.id);
    }

    private struct PairState
    {
        public int Touching;
        public bool Trigger;
    }

    private readonly Dictionary<PairKey, PairState> pairs = new();
    private readonly List<ContactRecord> pending = new();
    private readonly List<ContactRecord> deferredEnds = new();
    private readonly Collision collision = new();
    private bool deferEnds;
    private readonly nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate wakeCallback;
    private AFixture? wakingFixture;
    private int wakingChild;

    private bool OnBeginContact(AContact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider a || fb.Tag is not Collider b) return true;
        var key = PairKey.Of(a, b);
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out bool exists);
        if (exists && state.Touching > 0) { state.Touching++; return true; }
        bool trigger = fa.IsSensor || fb.IsSensor;
        state.Touching = 1;
        state.Trigger = trigger;
        if (ResumeDeferred(key, trigger)) return true;

        var record = new ContactRecord
        {
            Kind = trigger ? ContactKind.TriggerBegin : ContactKind.CollisionBegin,
            A = a, B = b,
            BodyA = fa.Body.Tag as RigidBody,
            BodyB = fb.Body.Tag as RigidBody,
        };
        if (!trigger)
        {
            contact.GetWorldManifold(out AVector2 normal, out FixedArray2<AVector2> points);
            record.PointCount = Math.Clamp(contact.Manifold.PointCount, 0, 2);
            record.Normal = normal.ToNumerics();
            record.Point0 = points[0].ToNumerics();
            record.Point1 = points[1].ToNumerics();
            var va = fa.Body.LinearVelocity;
            var vb = fb.Body.LinearVelocity;
            record.RelativeVelocity = new Vector2(vb.X - va.X, vb.Y - va.Y);
        }
        pending.Add(record);
        return true;
    }

    private void OnEndContact(AContact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider a || fb.Tag is not Collider b) return;
        var key = PairKey.Of(a, b);
        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref state) || state.Touching <= 0) return;
        if (--state.Touching > 0) return;
        bool trigger = state.Trigger;
        pairs.Remove(key);

        var record = new ContactRecord
        {
            Kind = trigger ? ContactKind.TriggerEnd : ContactKind.CollisionEnd,
            A = a, B = b,
            BodyA = fa.Body.Tag as RigidBody,
            BodyB = fb.Body.Tag as RigidBody,
        };
        if (!deferEnds) { pending.Add(record); return; }
        deferredEnds.Add(record);
        // The rebuilt shape is found again only by bodies that are awake at the next step.
        record.BodyA?.WakeUp();
        record.BodyB?.WakeUp();
    }

    /// <summary>
    /// Wakes the bodies asleep inside a trigger just switched on. Aether steps no contact between a sleeping body and
    /// a static shape, so a pilot resting in a booster when it re-arms would never be seen there.
    /// </summary>
    internal void WakeBodiesInside(Collider trigger)
    {
        var fixtures = trigger.fixtures;
        for (int i = 0; i < fixtures.Count; i++)
        {
            wakingFixture = fixtures[i];
            var xf = wakingFixture.Body.GetTransform();
            for (int child = 0; child < wakingFixture.Shape.ChildCount; child++)
            {
                wakingChild = child;
                wakingFixture.Shape.ComputeAABB(out var box, ref xf, child);
                world.QueryAABB(wakeCallback, ref box);
            }
        }
        wakingFixture = null;
    }

    private bool WakeCallback(AFixture other)
    {
        var body = other.Body;
        var own = wakingFixture!;
        if (body.Awake || body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static || body == own.Body) return true;
        var xfOwn = own.Body.GetTransform();
        var xfOther = body.GetTransform();
        for (int child = 0; child < other.Shape.ChildCount; child++)
        {
            if (!nkast.Aether.Physics2D.Collision.Collision.TestOverlap(own.Shape, wakingChild, other.Shape, child, ref xfOwn, ref xfOther)) continue;
            body.Awake = true;
            break;
        }
        return true;
    }

    private bool ResumeDeferred(PairKey key, bool trigger)
    {
        for (int i = 0; i < deferredEnds.Count; i++)
        {
            var r = deferredEnds[i];
            if (PairKey.Of(r.A, r.B) != key) continue;
            if ((r.Kind == ContactKind.TriggerEnd) != trigger) continue;
            deferredEnds.RemoveAt(i);
            return true;
        }
        return false;
    }

    private void FlushDeferredEnds()
    {
        for (int i = 0; i < deferredEnds.Count; i++) pending.Add(deferredEnds[i]);
        deferredEnds.Clear();
    }

    /// <summary>Delivers the contacts collected since the last call to both sides' components.</summary>
    internal void DispatchContacts()
    {
        // Contact steps may switch colliders off; the ends that produces join this same pass.
        for (int i = 0; i < pending.Count; i++)
        {
            var r = pending[i];
            Deliver(r, r.A, r.BodyA, r.B, r.BodyB, -r.Normal, r.RelativeVelocity);
            Deliver(r, r.B, r.BodyB, r.A, r.BodyA, r.Normal, -r.RelativeVelocity);
        }
        pending.Clear();
    }

    private void Deliver(in ContactRecord r, Collider own, RigidBody? ownBody, Collider other, RigidBody? otherBody,
        Vector2 normalTowardsOwn, Vector2 relativeVelocity)
    {
        bool isCollision = r.Kind is ContactKind.CollisionBegin or ContactKind.CollisionEnd;
        if (isCollision)
        {
            int count = r.Kind == ContactKind.CollisionBegin ? r.PointCount : 0;
            collision.Set(own, ownBody, other, otherBody, count, r.Point0, r.Point1, normalTowardsOwn, relativeVelocity);
        }
        var ownObject = own.GameObject;
        DeliverTo(ownObject, r.Kind, other);
        if (ownBody != null && ownBody.GameObject != ownObject) DeliverTo(ownBody.GameObject, r.Kind, other);
    }

    private void DeliverTo(GameObject target, ContactKind kind, Collider other)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Created || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.CollisionBegin: c.OnCollisionBegin(collision); break;
                    case ContactKind.CollisionEnd: c.OnCollisionEnd(collision); break;
                    case ContactKind.TriggerBegin: c.OnTriggerBegin(other); break;
                    case ContactKind.TriggerEnd: c.OnTriggerEnd(other); break;
                }
            }
            catch (Exception ex) { runtime.Log.Warning($"{c} failed on a contact: {ex}"); }
        }
    }
}
