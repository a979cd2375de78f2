/*
 * Checks the physics world's box casts, raycasts and point queries against distances worked out by
 * hand, and the colliders whose shapes are built from cells or point lists. Build supplies one
 * known shape at the origin, and the tests then ask about it from chosen places, filtered by layer
 * mask and by the trigger switch. The later tests use point queries as a probe, sampling places
 * inside and outside a shape to see what was really built.
 */
using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Engine.Tests.Physics;

public class QueryTests
{
    public enum Target { Ground, Circle, Wall, Edge }

    /// <summary>
    /// The collider gets an object of its own without a rigid body, which is why hits on it report
    /// a null RigidBody.
    /// </summary>
    private static Collider Build(GameRuntime runtime, Target target)
    {
        var go = new GameObject(target.ToString(), runtime);
        switch (target)
        {
            case Target.Ground: // top face at y = 0.5
                go.Transform.Position = new Vector3(0, 0, 0);
                return go.AddComponent<BoxCollider>(b => b.Size = new Vector2(20, 1));
            case Target.Circle:
                return go.AddComponent<CircleCollider>(c => c.Radius = 0.5f);
            case Target.Wall: // left face at x = -0.5
                return go.AddComponent<BoxCollider>(b => b.Size = new Vector2(1, 10));
            // The middle vertex is raised to 0.01, so a unit box cast down from y = 3 touches
            // there after 3 - 0.5 - 0.01 = 2.49.
            default:
                return go.AddComponent<EdgeCollider>(e => e.Points = new[] { new Vector2(-2, 0), new Vector2(0, 0.01f), new Vector2(2, 0) });
        }
    }

    /// <summary>
    /// The columns are the box's centre, size and angle, the direction, the cast length and the
    /// expected distance, where -1 stands for a miss. In the first row the underside starts at 3 -
    /// 0.05 = 2.95 and the top face is at 0.5, which gives 2.45. In the turned row the half
    /// diagonal 0.7071 replaces the half height: 3 - 0.5 - 0.7071 = 1.7929.
    /// </summary>
    [Theory]
    [InlineData(Target.Ground, 0f, 3f, 1f, 0.1f, 0f, 0f, -1f, 5f, 2.45f)]
    [InlineData(Target.Ground, 0f, 3f, 1f, 0.1f, 0f, 0f, -1f, 2.4f, -1f)]           // falls short: miss
    [InlineData(Target.Ground, 0f, 3f, 1f, 1f, 45f, 0f, -1f, 5f, 1.792893f)]        // turned: a corner leads
    [InlineData(Target.Ground, 0f, 0.5f, 1f, 0.1f, 0f, 0f, -1f, 5f, 0f)]           // starts overlapping
    [InlineData(Target.Ground, 30f, 3f, 1f, 0.1f, 0f, 0f, 1f, 5f, -1f)]            // moving away
    [InlineData(Target.Circle, 0f, 3f, 1f, 1f, 0f, 0f, -1f, 5f, 2f)]
    [InlineData(Target.Circle, 0.9f, 3f, 1f, 1f, 0f, 0f, -1f, 5f, 2.2f)]           // a corner meets the flank: 3 - 0.5 - sqrt(0.25 - 0.16)
    [InlineData(Target.Wall, -3f, 0f, 1f, 1f, 0f, 2f, 0f, 5f, 2f)]                 // direction need not be unit length
    [InlineData(Target.Wall, -3f, -2f, 1f, 1f, 0f, 1f, 1f, 5f, 2.828427f)]         // diagonal: 2 along x is 2√2 along the path
    [InlineData(Target.Edge, 0f, 3f, 1f, 1f, 0f, 0f, -1f, 5f, 2.49f)]
    public void BoxCastFindsTheExactFirstTouch(Target target, float ox, float oy, float w, float h, float angle,
        float dx, float dy, float distance, float expected)
    {
        var runtime = new GameRuntime();
        var collider = Build(runtime, target);
        runtime.Run(1);

        var hit = runtime.Physics.BoxCast(new Vector2(ox, oy), new Vector2(w, h), angle, new Vector2(dx, dy), distance, PhysicsWorld.AllLayers);

        // A miss must also leave the collider null, and the distance checks below make no sense
        // for it.
        if (expected < 0) { Assert.False(hit.Hit); Assert.Null(hit.Collider); return; }
        Assert.True(hit.Hit);
        Assert.Same(collider, hit.Collider);
        Assert.Equal(expected, hit.Distance, 3);
        // The fraction is measured against the cast length, not the length of the direction
        // vector: with direction (2, 0) and length 5, a distance of 2 is 0.4.
        Assert.Equal(expected / distance, hit.Fraction, 3);
        Assert.Null(hit.RigidBody);
    }

    [Fact]
    public void BoxCastOntoGroundReportsTheSurfacePointAndNormal()
    {
        var runtime = new GameRuntime();
        Build(runtime, Target.Ground);
        // No frame has been run, so the query has to find a collider that was only just added.
        var hit = runtime.Physics.BoxCast(new Vector2(1, 3), new Vector2(1, 0.1f), 0, -Vector2.UnitY, 5, PhysicsWorld.AllLayers);

        Assert.Equal(0.5f, hit.Point.Y, 3);
        // The flat underside meets the flat ground along its whole width, so any x from 0.5 to 1.5
        // is a valid touch point.
        Assert.InRange(hit.Point.X, 0.5f, 1.5f);
        Assert.Equal(0f, hit.Normal.X, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
    }

    [Fact]
    public void BoxCastMaskSkipsNearerCollidersOnOtherLayersAndTriggersFollowTheSwitch()
    {
        var runtime = new GameRuntime();
        int safe = TestLayers.SafeGround;
        var ground = Build(runtime, Target.Ground);
        ground.GameObject.Layer = safe;
        // Without gravity the crate stays put. From above, the cast meets the sensor's top at 2.6,
        // then the crate's at 2 and the ground's at 0.5; the crate is not on the safe layer.
        var (crate, crateBody) = runtime.Box("Crate", new Vector2(0, 1.5f), gravityScale: 0f); // top at 2
        var sensor = new GameObject("Sensor", runtime) { Layer = safe };
        sensor.Transform.Position = new Vector3(0, 2.5f, 0);
        var sensorCollider = sensor.AddComponent<BoxCollider>(b => { b.Size = new Vector2(1, 0.2f); b.IsTrigger = true; });
        runtime.Run(1);
        var origin = new Vector2(0, 4);
        var size = new Vector2(0.7f, 0.1f);
        int mask = Layers.Mask(TestLayers.SafeGround);

        var any = runtime.Physics.BoxCast(origin, size, 0, -Vector2.UnitY, 5, PhysicsWorld.AllLayers);
        var safeOnly = runtime.Physics.BoxCast(origin, size, 0, -Vector2.UnitY, 5, mask);
        // The switch belongs to the physics world and applies to queries made after it, so the two
        // casts above still see the trigger.
        runtime.Physics.QueriesHitTriggers = false;
        var solidAny = runtime.Physics.BoxCast(origin, size, 0, -Vector2.UnitY, 5, PhysicsWorld.AllLayers);
        var solidSafe = runtime.Physics.BoxCast(origin, size, 0, -Vector2.UnitY, 5, mask);

        Assert.Same(sensorCollider, any.Collider);
        // The cast box starts at y = 4 and is 0.1 high, so its underside leads by 0.05.
        Assert.Equal(4f - 0.05f - 2.6f, any.Distance, 3);
        Assert.Same(sensorCollider, safeOnly.Collider);
        Assert.Same(crate.GetComponent<Collider>(), solidAny.Collider);
        Assert.Same(crateBody, solidAny.RigidBody);
        Assert.Equal(4f - 0.05f - 2f, solidAny.Distance, 3);
        // The crate is nearer but outside the mask, so the cast has to pass it and go on to the
        // ground.
        Assert.Same(ground, solidSafe.Collider);
        Assert.Equal(4f - 0.05f - 0.5f, solidSafe.Distance, 3);
        Assert.False(runtime.Physics.BoxCast(origin, size, 0, -Vector2.UnitY, 5, Layers.Mask(TestLayers.Grid)).Hit);
    }

    [Fact]
    public void RaycastHitsTheSurfaceOrStartsInsideAndPointQueriesFollowTheMask()
    {
        var runtime = new GameRuntime();
        var ground = Build(runtime, Target.Ground);
        ground.GameObject.Layer = TestLayers.SafeGround;

        // The direction is 4 long, yet the hit distance must be 2.5 world units, from y = 3 down
        // to 0.5.
        var hit = runtime.Physics.Raycast(new Vector2(2, 3), new Vector2(0, -4), 5, PhysicsWorld.AllLayers);
        // A ray that starts inside a collider hits it at distance 0 instead of looking for the far
        // face.
        var inside = runtime.Physics.Raycast(new Vector2(2, 0), Vector2.UnitX, 5, PhysicsWorld.AllLayers);
        var masked = runtime.Physics.Raycast(new Vector2(2, 3), -Vector2.UnitY, 5, Layers.Mask(TestLayers.Body));
        // Two units down from y = 3 end at y = 1, still above the surface.
        var shortRay = runtime.Physics.Raycast(new Vector2(2, 3), -Vector2.UnitY, 2, PhysicsWorld.AllLayers);

        Assert.Same(ground, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.Equal(0.5f, hit.Fraction, 4);
        Assert.Equal(new Vector2(2, 0.5f), hit.Point);
        Assert.Equal(1f, hit.Normal.Y, 4);
        Assert.Same(ground, inside.Collider);
        Assert.Equal(0f, inside.Distance);
        Assert.False(masked.Hit);
        Assert.False(shortRay.Hit);
        Assert.Same(ground, runtime.Physics.OverlapPoint(new Vector2(3, 0.4f), Layers.Mask(TestLayers.SafeGround)));
        Assert.Null(runtime.Physics.OverlapPoint(new Vector2(3, 0.4f), Layers.Mask(Layers.Default)));
        Assert.Null(runtime.Physics.OverlapPoint(new Vector2(3, 0.6f)));
    }

    /// <summary>
    /// Pairs a list of filled cells with the number of boxes they should merge into. The L gives 2:
    /// its bottom row of four, and the two cells stacked above the first. In the last filled layout
    /// the rows y = -1 and y = 0 both span x -1 to 1 and form one box, with (3, 2) left over as the
    /// second.
    /// </summary>
    public static TheoryData<(int, int)[], int> Layouts => new()
    {
        { Block(10, 3), 1 },
        { new[] { (0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (6, 0), (7, 0), (8, 0) }, 2 },   // a gap splits a row
        { new[] { (0, 0), (1, 0), (2, 0), (3, 0), (0, 1), (0, 2) }, 2 },                 // an L
        { new[] { (0, 0), (0, 0), (1, 0), (1, 0) }, 1 },                                  // repeats count once
        { new[] { (1, -1), (-1, -1), (0, -1), (-1, 0), (0, 0), (1, 0), (3, 2) }, 2 },    // below and left of the origin, given in any order
        { Array.Empty<(int, int)>(), 0 },
    };

    private static (int, int)[] Block(int w, int h)
    {
        var cells = new List<(int, int)>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) cells.Add((x, y));
        return cells.ToArray();
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TileMapMergesCellsIntoFewBoxesCoveringExactlyTheCells((int, int)[] cells, int boxes)
    {
        var runtime = new GameRuntime();
        var map = new GameObject("Map", runtime);
        // The object stands away from the origin, so the test also covers cell positions that are
        // relative to the transform.
        map.Transform.Position = new Vector3(10, 0, 0);
        var tiles = map.AddComponent<TileMapCollider>();
        var origin = new Vector2(1, 1);
        const float cell = 0.5f;

        tiles.SetCells(cells, cell, origin);
        runtime.Run(1);

        Assert.Equal(boxes, tiles.BoxCount);
        var solid = cells.ToHashSet();
        // The scan goes at least one cell beyond the 10 by 3 block on every side, so boxes that
        // reach too far are noticed.
        for (int y = -1; y <= 4; y++)
            for (int x = -1; x <= 11; x++)
            {
                // Samples the middle of a cell: for (0, 0) that is 10 + 1 + 0.25 = 11.25 across
                // and 1 + 0.25 = 1.25 up.
                var centre = new Vector2(10, 0) + origin + new Vector2(x + 0.5f, y + 0.5f) * cell;
                // Compares both ways: a filled cell must hit the tile map and an empty one must
                // not.
                Assert.Equal(solid.Contains((x, y)), runtime.Physics.OverlapPoint(centre) == tiles);
            }
    }

    [Fact]
    public void BadShapesAreReportedAndLeftOutWithoutFailing()
    {
        var runtime = new GameRuntime();
        var go = new GameObject("Broken", runtime);
        go.AddComponent<PolygonCollider>(p => p.Points = new[] { Vector2.Zero, Vector2.UnitX });
        // Two equal points count as one distinct point, which leaves no segment to build.
        go.AddComponent<EdgeCollider>(e => e.Points = new[] { Vector2.One, Vector2.One });
        // A U shape 4 wide and 4 high with a notch from x = 1 to 3 above y = 1. A convex hull
        // around these points would fill the notch, so the query at (2, 3) tells the two apart.
        var concave = new GameObject("Concave", runtime).AddComponent<PolygonCollider>(p => p.Points = new[]
        {
            new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 4), new Vector2(3, 4), new Vector2(3, 1), new Vector2(1, 1), new Vector2(1, 4), new Vector2(0, 4),
        });
        runtime.Run(2);

        // Bad shapes are expected as log lines naming the object and component, not as exceptions
        // from AddComponent or Run.
        Assert.Contains(runtime.Log.Lines, l => l.Contains("Broken:PolygonCollider") && l.Contains("at least 3 points"));
        Assert.Contains(runtime.Log.Lines, l => l.Contains("Broken:EdgeCollider") && l.Contains("2 distinct points"));
        Assert.Same(concave, runtime.Physics.OverlapPoint(new Vector2(0.5f, 3.5f)));
        Assert.Same(concave, runtime.Physics.OverlapPoint(new Vector2(3.5f, 3.5f)));
        Assert.Null(runtime.Physics.OverlapPoint(new Vector2(2f, 3f))); // inside the notch
    }
}
