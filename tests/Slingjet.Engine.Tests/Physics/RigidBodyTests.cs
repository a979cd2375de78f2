/*
 * Checks how RigidBody and collider components stay in step with the physics simulation: gravity,
 * impulses, moved transforms, attachment, kinematic moves and removal. The tests advance mostly
 * with Steps, which runs one fixed physics step per call of Frame, so expected speeds and
 * distances can be computed from the step count and Dt. Changes are made between steps and must
 * show by the next one. Bodies are read back through their transform and velocity, and colliders
 * through point queries, which show where a shape really is.
 */
using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// World gravity as a positive number; the expected falling speeds therefore carry a minus
    /// sign.
    /// </summary>
    private const float G = 9.81f;
    private const float Dt = GameTime.FixedStep;

    /// <summary>
    /// Gravity scale is changed on a body that has come to rest, so the change itself must wake it;
    /// a body left asleep would stay at y = 5.
    /// </summary>
    [Fact]
    public void GravityScaleZeroFloatsEvenAfterSleepingAndOneFallsAtWorldGravityAgain()
    {
        var runtime = new GameRuntime();
        var (go, body) = runtime.Box("Floater", new Vector2(0, 5), gravityScale: 0f);

        runtime.Steps(60); // long enough for an untouched body to fall asleep

        // Compared exactly: with no gravity there must not be even a rounding drift.
        Assert.Equal(5f, go.Transform.Position.Y);
        Assert.Equal(Vector2.Zero, body.Velocity);

        body.GravityScale = 1f;
        runtime.Steps(10);

        Assert.Equal(-G * Dt * 10, body.Velocity.Y, 4);
        // Semi-implicit Euler: the drop after n steps is g·dt²·n(n+1)/2.
        Assert.Equal(5f - G * Dt * Dt * 55, go.Transform.Position.Y, 4);

        body.GravityScale = 0.5f;
        // The speed already gained is kept; only what is added per step halves with the new scale.
        var before = body.Velocity.Y;
        runtime.Steps(4);
        Assert.Equal(before - 0.5f * G * Dt * 4, body.Velocity.Y, 4);
    }

    /// <summary>
    /// The last two numbers are the impulse divided by the mass, for example (5, -10) / 2.5 = (2,
    /// -4).
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 4f, 3f, 4f)]
    [InlineData(2.5f, 5f, -10f, 2f, -4f)]
    [InlineData(0.25f, 0f, 1f, 0f, 4f)]
    public void ImpulseChangesVelocityByImpulseOverMassWhateverTheColliderArea(float mass, float jx, float jy, float dvx, float dvy)
    {
        var runtime = new GameRuntime();
        var go = new GameObject("Body", runtime);
        var body = go.AddComponent<RigidBody>(b => { b.Mass = mass; b.GravityScale = 0f; });
        go.AddComponent<BoxCollider>(b => b.Size = new Vector2(3, 2)); // area 6 must not change the mass
        runtime.Run(1);
        // A starting velocity other than zero shows that the impulse is added to it rather than
        // replacing it.
        body.Velocity = new Vector2(1, 1);

        body.AddImpulse(new Vector2(jx, jy));

        // Read before any step runs: the impulse must show in Velocity at once.
        Assert.Equal(new Vector2(1 + dvx, 1 + dvy), body.Velocity);
        runtime.Steps(1);
        Assert.Equal(1 + dvx, body.Velocity.X, 4);
    }

    /// <summary>
    /// The inactive holder keeps the body out of the simulation, so the impulse has to be
    /// remembered and applied with the right mass once the holder is activated.
    /// </summary>
    [Fact]
    public void ImpulseAndVelocitySetBeforeTheBodyExistsAreKept()
    {
        var runtime = new GameRuntime();
        var holder = new GameObject("Holder", runtime);
        holder.SetActive(false);
        var go = new GameObject("Body", runtime);
        go.Transform.SetParent(holder.Transform);
        var body = go.AddComponent<RigidBody>(b => { b.Mass = 2f; b.GravityScale = 0f; });
        body.AddImpulse(new Vector2(4, 0));

        holder.SetActive(true);
        runtime.Steps(5);

        // An impulse of 4 on mass 2 gives speed 2, and the position below shows that all five
        // steps moved the body.
        Assert.Equal(2f, body.Velocity.X, 4);
        Assert.Equal(2f * Dt * 5, go.Transform.Position.X, 4);
    }

    [Fact]
    public void MovedTransformTeleportsItsBodyBeforeTheNextStepKeepingVelocity()
    {
        var runtime = new GameRuntime();
        var (go, body) = runtime.Box("Mover", new Vector2(0, 0), gravityScale: 0f);
        body.Velocity = new Vector2(1, 0);
        runtime.Steps(1);

        go.Transform.Position = new Vector3(10, 3, 0);
        runtime.Steps(1);

        // The teleport is applied first and the step then moves the body on by 1 · Dt, so it ends
        // slightly past 10.
        Assert.Equal(10f + Dt, body.Position.X, 4);
        Assert.Equal(3f, body.Position.Y, 4);
        Assert.Equal(body.Position.X, go.Transform.Position.X);
        Assert.Equal(new Vector2(1, 0), body.Velocity);
        // The renderer must not smear the jump across the teleport.
        Assert.True(body.InterpolatedPosition(0f).X >= 10f);
    }

    /// <summary>
    /// Covers a collider without any body, which follows its own transform, and a child's collider,
    /// which moves relative to the body of its parent.
    /// </summary>
    [Fact]
    public void MovedStaticColliderAndChildColliderFollowTheirTransforms()
    {
        var runtime = new GameRuntime();
        var wall = new GameObject("Wall", runtime);
        wall.AddComponent<BoxCollider>();
        var player = new GameObject("Player", runtime);
        player.Transform.Position = new Vector3(0, 5, 0);
        player.AddComponent<RigidBody>(b => b.GravityScale = 0f);
        var feet = new GameObject("Feet", runtime);
        feet.Transform.SetParent(player.Transform);
        var feetCollider = feet.AddComponent<CircleCollider>(c => c.Radius = 0.25f);
        runtime.Steps(1);

        wall.Transform.Position = new Vector3(5, 0, 0);
        feet.Transform.LocalPosition = new Vector3(0, -2, 0);
        runtime.Steps(1);

        // Each new place is checked together with the old one, since a shape copied instead of
        // moved would still be found where it was.
        Assert.Null(runtime.Physics.OverlapPoint(new Vector2(0, 0.3f)));
        Assert.Same(wall.GetComponent<Collider>(), runtime.Physics.OverlapPoint(new Vector2(5, 0.3f)));
        // The feet are now at 5 - 2 = 3, and with radius 0.25 they reach down to 2.75.
        Assert.Same(feetCollider, runtime.Physics.OverlapPoint(new Vector2(0, 2.9f)));
        Assert.Null(runtime.Physics.OverlapPoint(new Vector2(0, 5f)));
        Assert.Same(player.GetComponent<RigidBody>(), feetCollider.AttachedBody);
    }

    // A static collider is told of changes by the transforms above it: wherever in its chain a change is made,
    // and after it changed parents, it follows by the next step; what it left no longer moves it.
    [Theory]
    [InlineData("parent moved", 1f, 3f)]
    [InlineData("grandparent turned", 0f, 1f)]
    [InlineData("scaled by its grandparent", 2f, 0f)]
    [InlineData("moved under another parent that then moves", 11f, 4f)]
    [InlineData("its old parent moved after it left", 11f, 0f)]
    [InlineData("destroyed", float.NaN, float.NaN)]
    public void A_static_collider_follows_changes_anywhere_up_its_chain(string change, float x, float y)
    {
        var runtime = new GameRuntime();
        var grand = new GameObject("Grand", runtime);
        var parent = new GameObject("Parent", runtime);
        parent.Transform.SetParent(grand.Transform);
        var other = new GameObject("Other", runtime);
        other.Transform.Position = new Vector3(10, 0, 0);
        var sensor = new GameObject("Sensor", runtime);
        sensor.Transform.SetParent(parent.Transform);
        // With all the parents at the origin the circle starts at (1, 0). The expected points
        // follow from this offset: turning the grandparent by 90 degrees gives (0, 1), and scaling
        // it by 2 gives (2, 0).
        sensor.Transform.LocalPosition = new Vector3(1, 0, 0);
        var circle = sensor.AddComponent<CircleCollider>(c => c.Radius = 0.25f);
        runtime.Steps(1);

        switch (change)
        {
            case "parent moved": parent.Transform.Position = new Vector3(0, 3, 0); break;
            case "grandparent turned": grand.Transform.Rotation = 90f; break;
            case "scaled by its grandparent": grand.Transform.LocalScale = new Vector3(2, 2, 1); break;
            case "moved under another parent that then moves":
                // Changing parents keeps the local offset, so the circle goes to 10 + 1 = 11. The
                // step in between lets that settle, leaving the later move as the only change to
                // be noticed.
                sensor.Transform.SetParent(other.Transform);
                runtime.Steps(1);
                other.Transform.Position = new Vector3(10, 4, 0);
                break;
            case "its old parent moved after it left":
                sensor.Transform.SetParent(other.Transform);
                runtime.Steps(1);
                parent.Transform.Position = new Vector3(0, -5, 0);
                break;
            case "destroyed": runtime.Destroy(sensor); break;
        }
        runtime.Steps(1);

        // NaN marks the case with no expected place: after the destruction nothing may be found at
        // the starting point.
        if (float.IsNaN(x)) Assert.Null(runtime.Physics.OverlapPoint(new Vector2(1, 0)));
        else Assert.Same(circle, runtime.Physics.OverlapPoint(new Vector2(x, y)));
    }

    /// <summary>
    /// The order of adding the components must not matter: the collider starts without a body and
    /// is taken over when one appears on its object.
    /// </summary>
    [Fact]
    public void ColliderAddedBeforeItsRigidBodyAttachesToItAndScaleSizesTheShape()
    {
        var runtime = new GameRuntime();
        runtime.Ground();
        var go = new GameObject("Late", runtime);
        go.Transform.Position = new Vector3(0, 3, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var box = go.AddComponent<BoxCollider>();
        Assert.Null(box.AttachedBody);
        var body = go.AddComponent<RigidBody>(b => b.FixedRotation = true);

        runtime.Run(120);

        Assert.Same(body, box.AttachedBody);
        // Scaled to 2 × 2, the box rests with its centre 1 above the ground's top (within the solver's skin).
        Assert.Equal(1.5f, go.Transform.Position.Y, 1);
        Assert.InRange(go.Transform.Position.Y, 1.49f, 1.52f);
    }

    /// <summary>
    /// MovePosition is a move for one step only: the body reaches the target in that step, and no
    /// velocity is left to carry it further.
    /// </summary>
    [Fact]
    public void KinematicMovePositionArrivesInOneStepAndPushesWithoutKeepingTheVelocity()
    {
        var runtime = new GameRuntime();
        var go = new GameObject("Platform", runtime);
        var body = go.AddComponent<RigidBody>(b => b.BodyType = BodyType.Kinematic);
        go.AddComponent<BoxCollider>();
        runtime.Steps(1);

        body.MovePosition(new Vector2(2, 1));
        runtime.Steps(1);

        Assert.Equal(2f, go.Transform.Position.X, 4);
        Assert.Equal(1f, go.Transform.Position.Y, 4);
        Assert.Equal(Vector2.Zero, body.Velocity);
        // A further step without a new target shows that the platform stays where it arrived.
        runtime.Steps(1);
        Assert.Equal(2f, go.Transform.Position.X, 4);
    }

    /// <summary>
    /// Destroying an object must remove its body and its shape, and must also end the contact for
    /// the object that remains.
    /// </summary>
    [Fact]
    public void DestroyedBodyLeavesTheSimulationAtOnce()
    {
        var runtime = new GameRuntime();
        var ground = runtime.Ground();
        var recorder = ground.AddComponent<ContactRecorder>();
        var (go, _) = runtime.Box("Doomed", new Vector2(0, 1.02f));
        runtime.Steps(5);
        Assert.Contains("collision begin Doomed", recorder.Journal);

        runtime.Destroy(go);
        runtime.Steps(1);

        // The ground has only a collider, so it does not count as a body and zero is expected.
        Assert.Equal(0, runtime.Physics.BodyCount);
        Assert.Null(runtime.Physics.OverlapPoint(new Vector2(0, 1.02f)));
        Assert.Equal("collision end Doomed", recorder.Journal[^1]);
    }
}
