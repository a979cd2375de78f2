using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Slingjet.Engine;

/// <summary>
/// The 2D physics of a runtime, over Aether.Physics2D: rigid bodies and colliders found in the scene, the layer
/// collision matrix, contact reports, casts and point queries, and pointer hover over colliders.
/// </summary>
/// <remarks>
/// Each physics step first follows what game code changed (moved transforms, layers, destroyed objects), adds the
/// emulated per-body gravity, steps the Aether world once and writes body positions back to their transforms.
/// Contacts found during the step are collected and delivered afterwards by <see cref="DispatchContacts"/>, never
/// from inside the solver. Contacts need at least one dynamic body, as in Aether: a kinematic trigger does not see
/// static colliders.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>Mask of every layer.</summary>
    public const int AllLayers = -1;

    private readonly GameRuntime runtime;
    internal readonly AWorld world;
    private readonly int[] layerMasks = new int[Layers.Count];
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();
    // Whether each collider (same slot as in colliders) may have to follow a change before the next step: its
    // transform chain moved, its layer was set, it was destroyed. A big level has tens of thousands of colliders
    // and few of them change; the flags are read in a compact array instead of visiting every collider.
    private bool[] colliderChecks = new bool[64];
    internal readonly List<Collider> scratchColliders = new();
    private int lastColliderId;

    internal PhysicsWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        // Bodies ignore Aether's gravity; each gets its own share before the step (see RigidBody.GravityScale).
        world = new AWorld(AVector2.Zero);
        Array.Fill(layerMasks, AllLayers);
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
        overlapPointCallback = OverlapPointCallback;
        rayCastCallback = RayCastCallback;
        castCandidateCallback = CastCandidateCallback;
        hoverCallback = HoverCallback;
        wakeCallback = WakeCallback;
    }

    /// <summary>World gravity in units per second squared (default (0, -9.81)).</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>
    /// Whether casts, point queries and pointer hover see triggers (default true, as engines usually ship).
    /// A layer mask that leaves out trigger layers is the way to keep triggers out of one query.
    /// </summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of rigid bodies and colliders in the world (for diagnostics).</summary>
    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    /// <summary>
    /// Bytes allocated inside Aether's world steps so far (its continuous-collision pass allocates per pair), and in
    /// the moves of its bodies the engine makes between steps, so diagnostics can tell them from the engine's own.
    /// The contact hooks running inside the step allocate nothing once their pools have grown.
    /// </summary>
    public long AetherAllocatedBytes { get; private set; }

    /// <summary>
    /// Places one of Aether's bodies. Aether looks for the contacts the move makes at once, so what it allocates
    /// doing so (its contact pool growing to a level's largest count) is counted as its own, as in its steps.
    /// </summary>
    internal void Place(ABody body, AVector2 position, float angle)
    {
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        body.SetTransform(position, angle);
        AetherAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
    }

    // ---- layer matrix -----------------------------------------------------------------------------------------

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (both ways). All do by default.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide) { layerMasks[a] |= 1 << b; layerMasks[b] |= 1 << a; }
        else { layerMasks[a] &= ~(1 << b); layerMasks[b] &= ~(1 << a); }
        // Aether re-filters the affected contacts on the next step (ending those that may no longer touch).
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.AppliedLayer == a || c.AppliedLayer == b) c.ApplyFilter(c.AppliedLayer);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (layerMasks[a] & (1 << b)) != 0;
    }

    internal int LayerMaskOf(int layer) => layerMasks[layer];

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= Layers.Count)
            throw new ArgumentOutOfRangeException(name, layer, $"A layer is a number from 0 to {Layers.Count - 1}.");
    }

    // ---- registry ---------------------------------------------------------------------------------------------

    internal int NextColliderId() => ++lastColliderId;

    internal void Register(RigidBody body) => Add(bodies, body);
    internal void Unregister(RigidBody body) => Remove(bodies, body);
    internal void Register(Collider collider)
    {
        if (collider.registryIndex >= 0) return;
        Add(colliders, collider);
        if (colliders.Count > colliderChecks.Length) Array.Resize(ref colliderChecks, colliderChecks.Length * 2);
        colliderChecks[collider.registryIndex] = true;
    }

    internal void Unregister(Collider collider)
    {
        int i = collider.registryIndex;
        if (i < 0) return;
        colliderChecks[i] = colliderChecks[colliders.Count - 1];
        colliderChecks[colliders.Count - 1] = false;
        Remove(colliders, collider);
    }

    /// <summary>Has the collider follow its object before the next step (see <see cref="Collider.BeforeStep"/>).</summary>
    internal void CheckBeforeStep(Collider collider)
    {
        if (collider.registryIndex >= 0) colliderChecks[collider.registryIndex] = true;
    }

    // Members remember their slot, so removal is a swap with the last entry instead of a search.
    private static void Add<T>(List<T> list, T member) where T : class, IRegistryMember
    {
        if (member.RegistryIndex >= 0) return;
        member.RegistryIndex = list.Count;
        list.Add(member);
    }

    private static void Remove<T>(List<T> list, T member) where T : class, IRegistryMember
    {
        int i = member.RegistryIndex;
        if (i < 0) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list[i].RegistryIndex = i;
        list.RemoveAt(last);
        member.RegistryIndex = -1;
    }

    internal void RemoveFixtures(Collider collider, ABody? host, bool keepContacts, List<AFixture>? keep = null)
    {
        var fixtures = collider.fixtures;
        if (fixtures.Count == 0 || host == null) { fixtures.Clear(); return; }
        deferEnds = keepContacts;
        try
        {
            for (int i = 0; i < fixtures.Count; i++)
            {
                // Fixtures kept to be put back keep their cast shapes too.
                if (keep != null) keep.Add(fixtures[i]);
                else castProxies.Remove(fixtures[i]);
                host.Remove(fixtures[i]);
            }
        }
        finally { deferEnds = false; }
        fixtures.Clear();
    }

    /// <summary>Lets go of fixtures kept out of the world that will not be put back.</summary>
    internal void ForgetFixtures(List<AFixture> kept)
    {
        for (int i = 0; i < kept.Count; i++) castProxies.Remove(kept[i]);
        kept.Clear();
    }

    // ---- stepping ---------------------------------------------------------------------------------------------

    /// <summary>One physics step of <paramref name="dt"/> scaled seconds.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0) return;
        var gravity = Gravity;
        // Backwards, so entries leaving the lists on the way (swap removal) are never skipped.
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            if (i >= bodies.Count) continue;
            var rb = bodies[i];
            if (!rb.IsAlive) { rb.Detach(); continue; }
            rb.BeforeStep(dt, gravity);
        }
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            if (i >= colliders.Count || !colliderChecks[i]) continue;
            colliderChecks[i] = false;
            colliders[i].BeforeStep();
        }

        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        world.Step(dt);
        AetherAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        for (int i = 0; i < bodies.Count; i++) bodies[i].AfterStep();
        FlushDeferredEnds();
    }
}

/// <summary>Something kept in one of the world's lists, knowing its slot there (-1 when not listed).</summary>
internal interface IRegistryMember
{
    int RegistryIndex { get; set; }
}
