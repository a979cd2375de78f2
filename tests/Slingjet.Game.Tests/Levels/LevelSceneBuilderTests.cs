/*
 * Builds runtime scenes from small maps and checks the game objects, tags, layers, colliders and
 * tile cells that result. Build is the common path: it loads the map, creates a runtime and runs
 * LevelSceneBuilder with the same factory table. One test also steps the physics and uses
 * TagRecorder to see what falling bodies hit, and another registers factories and set-ups to pin
 * down the order in which they run.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using static Slingjet.Game.Tests.Levels.MapFixture;

namespace Slingjet.Game.Tests.Levels;

public class LevelSceneBuilderTests : IDisposable
{
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// One table serves both steps, so the classes accepted while loading are those the builder has
    /// factories for. Without a table an empty one is used, and the objects come out in their
    /// default form.
    /// </summary>
    private (GameRuntime Runtime, LevelBuildContext Context) Build(JsonObject map, LevelFactoryTable? table = null)
    {
        table ??= new LevelFactoryTable();
        var level = fixture.Load(map, table);
        var runtime = fixture.NewRuntime();
        return (runtime, LevelSceneBuilder.Build(runtime, level, table));
    }

    [Fact]
    public void SolidTileLayersBecomeStaticBodiesWithTheTagsAndLayersTheContactRulesNeed()
    {
        var (runtime, _) = Build(SmallMap());

        var ground = runtime.FindByName("Ground")!;
        Assert.Equal("SafeGround", ground.Tag);
        Assert.Equal(GameLayers.SafeGround, ground.Layer);
        Assert.Equal(BodyType.Static, ground.GetComponent<RigidBody>()!.BodyType);
        var floor = ground.GetComponent<TileMapCollider>()!;
        Assert.Equal(Width, floor.CellCount);
        Assert.Equal(1, floor.BoxCount); // one row of cells, one box
        Assert.Equal(Width, ground.GetComponent<TileMap>()!.CellCount);
        Assert.True(ground.GetComponent<TileMap>()!.HasTile(0, 0)); // the bottom row of the map is cell row 0

        var hazards = runtime.FindByName("Hazards")!;
        Assert.Equal("DeadZone", hazards.Tag);
        Assert.Equal(BodyType.Static, hazards.GetComponent<RigidBody>()!.BodyType);
        Assert.Null(hazards.GetComponent<TileMapCollider>()); // spikes have their own, smaller shape
        var spike = hazards.GetComponent<BoxCollider>()!;
        // This is the spike tile's own collision rectangle, 14 by 11 pixels, turned into world
        // units.
        Assert.Equal(new Vector2(14f / 16, 11f / 16), spike.Size);
        // The spike sits in column 6, one row above the floor. Its rectangle starts 1 pixel in and
        // is 14 wide, so the centre is 6 + 8 / 16 = 6.5; it stands on the cell's bottom edge at y
        // = 1 and is 11 high, so the centre is 5.5 pixels above that.
        Assert.Equal(new Vector2(6.5f, 1f + 5.5f / 16), spike.Offset);
        Assert.False(spike.IsTrigger);
    }

    /// <summary>
    /// Checks through simulated contacts, beyond the component values, that a collision reports a
    /// rigid body whose object carries the tag.
    /// </summary>
    [Fact]
    public void ABodyLandingOnTheGroundOrTheSpikesMeetsARigidBodyWithTheirTag()
    {
        var (runtime, _) = Build(SmallMap());
        var faller = new GameObject("Faller", runtime);
        // Column 2 has only floor below it, while the second body starts at x = 6.5, straight
        // above the spike.
        faller.Transform.Position = new Vector3(2.5f, 3f, 0);
        faller.AddComponent<RigidBody>();
        faller.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.5f, 0.5f));
        var spiked = new GameObject("Spiked", runtime);
        spiked.Transform.Position = new Vector3(6.5f, 3.5f, 0);
        spiked.AddComponent<RigidBody>();
        spiked.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.5f, 0.5f));
        // The recorders are attached before the first frame, so no contact can begin unseen.
        var landings = faller.AddComponent<TagRecorder>();
        var deaths = spiked.AddComponent<TagRecorder>();

        // 90 frames of 0.02 seconds make 1.8 seconds, in which both bodies have to fall and touch
        // down.
        for (int i = 0; i < 90; i++) runtime.Frame(0.02f);

        // Assert.Single also fails on a second contact, so a body that bounced or met a seam
        // between floor cells would be noticed.
        Assert.Equal("SafeGround", Assert.Single(landings.BodyTags));
        Assert.Equal("DeadZone", Assert.Single(deaths.BodyTags));
        // The teeth end at 1 + 11 / 16 = 1.6875, and half the body adds 0.25, giving about 1.94. A
        // body that had reached the floor would rest near 1.25, outside the range.
        Assert.InRange(spiked.Transform.Position.Y, 1.6f, 2.0f); // resting on the teeth, above the floor
    }

    [Fact]
    public void RoomsEntrancesAndCheckpointsGetTheirLayersTagsAndTriggerShapes()
    {
        var map = SmallMap();
        ObjectsOf(map, "Rooms").Add(Obj(5, "Way In", "RoomEntrance", 0, 48, 8, 32,
            Prop("room", "object", 1), Prop("push", "string", "down")));
        ObjectsOf(map, "Objects").Add(Obj(6, "Pit", "DeadZone", 64, 80, 32, 16));
        ObjectsOf(map, "Objects").Add(Point(7, "Gas", "Fuel", 40, 40));
        ObjectsOf(map, "Objects").Add(Point(8, "", "Coin", 56, 40));

        var (runtime, context) = Build(map);

        var room = runtime.FindByName("Hall")!;
        Assert.Equal(GameLayers.Grid, room.Layer);
        var shape = room.GetComponent<BoxCollider>()!;
        Assert.True(shape.IsTrigger);
        // The room's 160 by 96 pixels are 10 by 6 units, with the centre at (5, 3).
        Assert.Equal(new Vector2(10, 6), shape.Size);
        Assert.Equal(new Vector3(5, 3, 0), room.Transform.Position);
        Assert.Null(room.GetComponent<RigidBody>());

        var entrance = runtime.FindByName("Way In")!;
        Assert.Equal("RoomEntrance", entrance.Tag);
        Assert.True(entrance.GetComponent<Collider>()!.IsTrigger);
        Assert.Equal((false, false), LevelBuildContext.PushOf(context.Map.FindObject(5)!));

        var checkpoint = runtime.FindByName("Start Point")!;
        Assert.True(checkpoint.GetComponent<BoxCollider>()!.IsTrigger);
        var respawn = checkpoint.Transform.Find(LevelSceneBuilder.RespawnPointName)!;
        // Position here is in world space; for this checkpoint it equals the centre of its
        // rectangle.
        Assert.Equal(new Vector3(1.5f, 2f, 0), respawn.Position);

        var pit = runtime.FindByName("Pit")!;
        Assert.Equal("DeadZone", pit.Tag);
        Assert.Equal(BodyType.Static, pit.GetComponent<RigidBody>()!.BodyType);
        // A pit is solid, with a static body like the spikes, so touching it is reported as a
        // collision and not as a trigger.
        Assert.False(pit.GetComponent<Collider>()!.IsTrigger);

        Assert.Equal("Fuel", runtime.FindByName("Gas")!.Tag);
        var coin = runtime.FindByName("Coin 8")!; // unnamed objects are named after class and id
        Assert.Equal(GameLayers.Collectable, coin.Layer);
        // A point has no size in the map, so the collider's radius has to come from a constant.
        Assert.Equal(LevelSceneBuilder.PointPickupRadius, coin.GetComponent<CircleCollider>()!.Radius);

        // Without a set-up that brings one, the level gets a camera confined to the room of the start.
        var camera = runtime.FindWithTag("MainCamera")!;
        Assert.Same(shape, camera.GetComponent<VirtualCamera>()!.BoundingShape);
    }

    [Fact]
    public void RegisteredFactoriesBuildTheirClassesAndResolveReferencesInAnyOrder()
    {
        var table = new LevelFactoryTable();
        var madeCheckpoints = new List<GameObject>();
        GameObject? roomsCheckpoint = null;
        // Rooms come first in the file; the room's reference builds the checkpoint ahead of its turn, once.
        table.Register("Room", (rt, obj, ctx) =>
        {
            // The factory takes the default object and adds to it, so it need not repeat the tags
            // and colliders.
            var go = ctx.BuildDefault(obj);
            roomsCheckpoint = ctx.Resolve(obj, "initialCheckpoint");
            return go;
        });
        table.Register("Checkpoint", (rt, obj, ctx) =>
        {
            var go = ctx.BuildDefault(obj);
            // The number is the checkpoint's "id" property, not its object id: objects 2 and 3
            // become "Lamp 1" and "Lamp 2".
            go.Name = "Lamp " + obj.Properties.GetInt("id");
            madeCheckpoints.Add(go);
            return go;
        });
        table.Register("PlayerStart", (rt, obj, ctx) => null); // left out of the scene
        var order = new List<string>();
        table.RegisterSetup("first", (rt, ctx) => order.Add("first"));
        table.RegisterSetup("second", (rt, ctx) =>
        {
            order.Add("second");
            Assert.Equal(2, madeCheckpoints.Count); // set-ups run once every object exists
        });
        table.RegisterSetup("first", (rt, ctx) => order.Add("first again")); // same key: replaces, keeps its place

        var (runtime, context) = Build(SmallMap(), table);

        // Exactly two entries show that the checkpoint built early for the room was not built
        // again at its own turn.
        Assert.Equal(new[] { "Lamp 1", "Lamp 2" }, madeCheckpoints.Select(c => c.Name));
        Assert.Same(madeCheckpoints[0], roomsCheckpoint);
        Assert.Same(madeCheckpoints[0], context.Built(context.Map.FindObject(2)!));
        Assert.Null(runtime.FindByName("Player Start"));
        Assert.Equal(new[] { "first again", "second" }, order);
    }

    [Fact]
    public void TilesAreDrawnWithTheirTilesetPictureAndFlips()
    {
        var map = SmallMap();
        // Index 5 * 10 + 3 is column 3 of the bottom map row, which is cell (3, 0) in the scene
        // because rows count upwards there.
        DataOf(map, "Ground")[5 * Width + 3] = (long)(MapTile.FlipHorizontalBit | GroundTop);

        var (runtime, _) = Build(map);

        var tiles = runtime.FindByName("Ground")!.GetComponent<TileMap>()!;
        Assert.True(tiles.TryGetCell(3, 0, out var flipped));
        Assert.True(flipped.Data.FlipX);
        Assert.False(flipped.Data.FlipY);
        // Gid 2 is local tile 1, the second in the top row of the picture, so its rectangle starts
        // at x = 16.
        Assert.Equal(new PixelRect(16, 0, 16, 16), flipped.Data.Sprite!.Rect);
        Assert.EndsWith(Path.Combine("sprites", "tiles.png"), flipped.Data.Sprite.Sheet.ImagePath);
        // The neighbour has the same tile without the flag, so this shows that a flip belongs to
        // the cell and not to the shared sprite.
        Assert.True(tiles.TryGetCell(4, 0, out var plain));
        Assert.False(plain.Data.FlipX);
    }

    /// <summary>Records the tag of the rigid body's object in each collision that begins.</summary>
    private sealed class TagRecorder : Component
    {
        public readonly List<string> BodyTags = new();

        protected override void OnCollisionBegin(Collision collision)
        {
            // A collider need not belong to a rigid body. Such contacts are left out, so a missing
            // body on the ground would show up as an empty list.
            if (collision.RigidBody != null) BodyTags.Add(collision.RigidBody.GameObject.Tag);
        }
    }
}
