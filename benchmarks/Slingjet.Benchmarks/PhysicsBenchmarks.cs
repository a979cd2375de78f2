/*
 * Measures what the engine adds on top of its physics library by running one scene in two worlds.
 * Setup builds the scene in a GameRuntime, clones its bodies into a plain Aether world, warms both
 * up side by side and prints how much the engine's frames allocate. The two benchmarks then carry
 * on from the state the previous call left, each advancing its own world. Nested components drive
 * the engine side and the loops in RawAetherStep the raw side; impulses, signs and step numbering
 * must match in both, or the two times no longer compare.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Slingjet.Engine;
using Slingjet.Game.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Slingjet.Benchmarks;

/// <summary>
/// A level-sized scene: 300 static tiles, 20 hopping dynamic bodies, 10 kinematic platforms with triggers and 20
/// static trigger pickups. <see cref="EngineFrame"/> runs the engine's whole frame (components' fixed and per-frame
/// steps, transform sync, emulated gravity, one world step, contact dispatch, pointer hover, a ground box cast);
/// <see cref="RawAetherStep"/> steps a plain Aether world holding copies of the same bodies, driven by the same hops.
/// Every frame is exactly one physics step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    public enum TileLayout { Boxes, TileMap }

    private const int Dynamics = 20;
    private const int Platforms = 10;
    private const int Pickups = 20;
    /// <summary>
    /// Dynamics is below this period, so each body hops on a step of its own: body 7 on steps 7,
    /// 57, 107, and no body on steps 20 to 49.
    /// </summary>
    private const int HopPeriodSteps = 50;
    private const int PlatformTurnSteps = 100;
    /// <summary>
    /// Both frame counts are whole multiples of the hop period and of a platform's there-and-back
    /// trip (200 steps), so measuring starts at the beginning of both cycles.
    /// </summary>
    private const int WarmUpFrames = 400;
    private const int MeasuredFrames = 1000;

    [Params(TileLayout.Boxes, TileLayout.TileMap)]
    public TileLayout Tiles { get; set; }

    private GameRuntime runtime = null!;
    private AWorld raw = null!;
    private readonly List<ABody> rawDynamics = new();
    private readonly List<ABody> rawPlatforms = new();
    private int rawStep;

    /// <summary>
    /// The scene must be complete before it is copied, and the copy made before warm-up, so both
    /// worlds start from the same positions. ReportAllocations runs the engine 1000 steps further
    /// than the raw world, but as those are whole cycles the hops and platform directions stay in
    /// phase.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime();
        BuildScene(runtime, Tiles);
        raw = CopyIntoRawWorld(runtime);
        for (int i = 0; i < WarmUpFrames; i++) { runtime.Frame(GameTime.FixedStep); RawAetherStep(); }
        ReportAllocations();
    }

    [Benchmark]
    public void EngineFrame() => runtime.Frame(GameTime.FixedStep);

    /// <summary>
    /// As the baseline it gives the ratio for each tile layout; the layout matters here too, since
    /// the raw world is cloned from the engine's bodies.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void RawAetherStep()
    {
        // Counts from 0 like the step fields in Hopper and PlatformMover, so both sides act on the
        // same step.
        int step = rawStep++;
        for (int i = 0; i < rawDynamics.Count; i++)
        {
            if (step % HopPeriodSteps != i % HopPeriodSteps) continue;
            var b = rawDynamics[i];
            // Scaling by mass gives boxes and circles the same change of velocity, 1.5 sideways
            // and 5 up.
            b.ApplyLinearImpulse(new AVector2((i % 2 == 0 ? 1.5f : -1.5f) * b.Mass, 5f * b.Mass));
        }
        if (step % PlatformTurnSteps == 0)
            for (int i = 0; i < rawPlatforms.Count; i++)
            {
                var v = rawPlatforms[i].LinearVelocity;
                rawPlatforms[i].LinearVelocity = new AVector2(-v.X, -v.Y);
            }
        raw.Step(GameTime.FixedStep);
    }

    /// <summary>Splits a steady frame's allocation into Aether's own and the engine's (which must be zero).</summary>
    private void ReportAllocations()
    {
        var physics = runtime.Physics;
        long aetherBefore = physics.AetherAllocatedBytes;
        // Counts the calling thread's allocations only. Aether's share is taken off the total:
        // 48,000 bytes in all with 40,000 inside Aether would leave 8 B/frame for the engine.
        long totalBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++) runtime.Frame(GameTime.FixedStep);
        long total = GC.GetAllocatedBytesForCurrentThread() - totalBefore;
        long aether = physics.AetherAllocatedBytes - aetherBefore;
        Console.WriteLine($"// Allocation over {MeasuredFrames} steady frames ({Tiles}): engine code {(total - aether) / (double)MeasuredFrames:0.##} B/frame, " +
            $"inside Aether's step {aether / (double)MeasuredFrames:0.##} B/frame; {physics.BodyCount} bodies, {physics.ColliderCount} colliders, " +
            $"{physics.world.ContactCount} contacts");
    }

    // ---- the scene --------------------------------------------------------------------------------------------

    private static List<(int x, int y)> TileCells()
    {
        var cells = new List<(int x, int y)>();
        for (int x = 0; x < 80; x++) { cells.Add((x, 0)); cells.Add((x, -1)); }   // floor, two deep: 160
        for (int y = 1; y <= 20; y++) { cells.Add((0, y)); cells.Add((79, y)); }  // walls: 40
        // Each ledge is five cells wide and two high. Ledge 4 covers columns 32 to 36 in rows 9
        // and 10. Ledges start 7 columns apart, so no cell is listed twice.
        for (int p = 0; p < 10; p++)                                               // ledges: 100
            for (int x = 0; x < 10; x++) cells.Add((4 + p * 7 + x % 5, 6 + (p % 3) * 3 + x / 5));
        return cells;
    }

    private static void BuildScene(GameRuntime runtime, TileLayout layout)
    {
        var cells = TileCells();
        int ground = GameLayers.SafeGround;
        if (layout == TileLayout.TileMap)
            new GameObject("Tiles", runtime) { Layer = ground }.AddComponent<TileMapCollider>().SetCells(cells, 1f, Vector2.Zero);
        else
            foreach (var (x, y) in cells)
            {
                var tile = new GameObject("Tile", runtime) { Layer = ground };
                // A cell is named by its lower left corner and the object sits at its centre: cell
                // (3, 0) goes to (3.5, 0.5).
                tile.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0);
                tile.AddComponent<BoxCollider>();
            }

        for (int i = 0; i < Pickups; i++)
        {
            var pickup = new GameObject("Pickup", runtime);
            // The row runs from x = 3 to 73.3 at the hoppers' starting height, so hopping bodies
            // keep entering and leaving the triggers.
            pickup.Transform.Position = new Vector3(3 + i * 3.7f, 1.6f, 0);
            pickup.AddComponent<CircleCollider>(c => { c.Radius = 0.4f; c.IsTrigger = true; });
            pickup.AddComponent<PickupCounter>();
        }

        for (int i = 0; i < Dynamics; i++)
        {
            var go = new GameObject(i == 0 ? "Player" : "Hopper", runtime);
            go.Transform.Position = new Vector3(2.5f + i * 3.8f, 1.6f, 0);
            go.AddComponent<RigidBody>(b => b.FixedRotation = i % 2 == 0);
            if (i % 2 == 0) go.AddComponent<BoxCollider>(b => b.Size = new Vector2(0.8f, 0.8f));
            else go.AddComponent<CircleCollider>(c => c.Radius = 0.4f);
            // Phase and sign follow from i exactly as RawAetherStep derives them from the list
            // index; change them together.
            go.AddComponent<Hopper>(h => { h.Phase = i % HopPeriodSteps; h.Sideways = i % 2 == 0 ? 1.5f : -1.5f; });
            if (i == 0) go.AddComponent<GroundProbe>();
        }

        for (int i = 0; i < Platforms; i++)
        {
            var go = new GameObject("Platform", runtime);
            go.Transform.Position = new Vector3(6 + i * 7f, 3.5f + (i % 2), 0);
            go.AddComponent<RigidBody>(b => { b.BodyType = BodyType.Kinematic; b.Velocity = new Vector2(i % 2 == 0 ? 1f : -1f, 0.3f); });
            go.AddComponent<BoxCollider>(b => b.Size = new Vector2(2f, 0.4f));
            var sensor = new GameObject("PlatformSensor", runtime);
            sensor.Transform.SetParent(go.Transform);
            // The platform reaches 0.2 above its centre and the sensor spans 0.2 to 0.6, so it
            // rests on the top face, 0.1 short of each end.
            sensor.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            sensor.AddComponent<BoxCollider>(b => { b.Size = new Vector2(1.8f, 0.4f); b.IsTrigger = true; });
            go.AddComponent<PlatformMover>();
        }

        var camera = new GameObject("Camera", runtime);
        camera.Transform.Position = new Vector3(40, 8, 0);
        camera.AddComponent<Camera>(c => c.OrthographicSize = 12);
        runtime.Input.SetPointer(false, new Vector2(700, 300));
    }

    /// <summary>The same bodies in a plain Aether world with its own gravity (the baseline the engine is held to).</summary>
    private AWorld CopyIntoRawWorld(GameRuntime runtime)
    {
        runtime.Frame(0f); // creation and start steps, no physics step
        var world = new AWorld(new AVector2(runtime.Physics.Gravity.X, runtime.Physics.Gravity.Y));
        foreach (var b in runtime.Physics.world.BodyList)
        {
            var copy = b.DeepClone(world);
            // The engine emulates gravity for its bodies; the copies are to be pulled by the raw
            // world's own.
            copy.IgnoreGravity = false;
            // The index in rawDynamics decides a copy's phase and direction, so entry i has to be
            // hopper i. Static copies are in the world but need no driving, so they go in no list.
            if (b.BodyType == ABodyType.Dynamic) rawDynamics.Add(copy);
            else if (b.BodyType == ABodyType.Kinematic) rawPlatforms.Add(copy);
        }
        // Engine hoppers are ordered by creation, as are these copies.
        return world;
    }

    // ---- the logic the engine frame carries ---------------------------------------------------------------------

    private sealed class Hopper : Component
    {
        public int Phase;
        public float Sideways;
        private RigidBody body = null!;
        private int step;

        protected internal override void OnStart() => body = GetComponent<RigidBody>()!;

        protected internal override void FixedUpdate()
        {
            // Phase has to lie between 0 and 49, or the body never hops.
            if (step++ % HopPeriodSteps == Phase) body.AddImpulse(new Vector2(Sideways, 5f) * body.Mass);
        }
    }

    private sealed class PlatformMover : Component
    {
        private RigidBody body = null!;
        private int step;

        protected internal override void OnStart() => body = GetComponent<RigidBody>()!;

        protected internal override void FixedUpdate()
        {
            // Also true on step 0, so a platform set to (1, 0.3) first travels at (-1, -0.3) and
            // turns back on step 100.
            if (step++ % PlatformTurnSteps == 0) body.Velocity = -body.Velocity;
        }
    }

    private sealed class PickupCounter : Component
    {
        /// <summary>
        /// Begin adds and end subtracts, so this is the number of current overlaps, not a running
        /// total.
        /// </summary>
        public int Touches;
        protected internal override void OnTriggerBegin(Collider other) => Touches++;
        protected internal override void OnTriggerEnd(Collider other) => Touches--;
    }

    /// <summary>What the player does each frame: the ground test and reading landing contacts.</summary>
    private sealed class GroundProbe : Component
    {
        /// <summary>
        /// Kept for the component's lifetime so that reading contacts needs no new array per
        /// collision.
        /// </summary>
        private readonly ContactPoint[] contacts = new ContactPoint[3];
        private int mask;
        public bool Grounded;
        public int Landings;

        protected internal override void OnStart() => mask = Layers.Mask(GameLayers.SafeGround);

        protected internal override void Update()
        {
            var p = Transform.Position2D;
            // The cast goes 0.7 down, past the 0.4 from the player's centre to its underside, so a
            // small gap still counts. The ray, cast only after a box hit, also asks for ground
            // below the centre, so touching a ledge with one side is not enough.
            var hit = Runtime.Physics.BoxCast(p, new Vector2(0.56f, 0.1f), 0f, -Vector2.UnitY, 0.7f, mask);
            Grounded = hit.Hit && Runtime.Physics.Raycast(p, -Vector2.UnitY, 1f, mask).Hit;
        }

        protected internal override void OnCollisionBegin(Collision collision)
        {
            int n = collision.GetContacts(contacts);
            // A normal with Y above 0.5 is less than 60 degrees from straight up, which leaves out
            // walls and ceilings. Stopping at the first match counts a box landing flat on two
            // points once.
            for (int i = 0; i < n; i++)
                if (contacts[i].Normal.Y > 0.5f) { Landings++; break; }
        }
    }
}
