/*
 * Checks how rooms, their entrances and the camera follow the player. TwoRooms builds two
 * overlapping rooms and the Rooms helper gathers them with the camera and world managers,
 * recording each room change. Moving the player between the areas should switch the current room,
 * the entrance colliders and the shape that confines the camera, though the camera can return to a
 * room without it becoming current again. Two further tests look at the camera's damping during a
 * switch and at the push an entrance gives.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Tests.Flow;
using Slingjet.Game.World;
using static Slingjet.Game.Tests.World.WorldScenes;

namespace Slingjet.Game.Tests.World;

public class RoomTests
{
    // Room A spans x -10..10, room B x 8..28: they overlap on 8..10. Each has one entrance leading into it, up out of the way.
    private static readonly Vector3 InA = Start, InOverlap = new(9, 1.2f, 0), InBOnly = new(20, 1.2f, 0);

    private static void TwoRooms(GameRuntime runtime)
    {
        foreach (var (name, x) in new[] { ("A", 0f), ("B", 18f) })
        {
            var entrance = Area(runtime, "Into " + name, new Vector3(x, 4, 0), new Vector2(0.5f, 0.5f), "Trigger", Tags.RoomEntrance);
            var door = entrance.AddComponent<RoomEntrance>();
            var shape = Area(runtime, name, new Vector3(x, 0, 0), new Vector2(20, 10), LayerNames.Grid);
            shape.AddComponent<Room>(r =>
            {
                // A room owns the entrance that leads into it. While the room is current that
                // entrance's collider is off, and the other room's is on.
                r.roomName = name;
                r.entrances = new[] { door };
            });
        }
    }

    private sealed class Rooms
    {
        public readonly Room A, B;
        public readonly CameraManager Camera;
        public readonly WorldManager World;
        public readonly List<string> Changes = new();

        public Rooms(FlowWorld world)
        {
            var rooms = world.Runtime.FindAll<Room>();
            A = rooms.Single(r => r.RoomName == "A");
            B = rooms.Single(r => r.RoomName == "B");
            Camera = world.Runtime.MainCamera!.GetComponent<CameraManager>()!;
            World = world.Runtime.FindFirst<WorldManager>()!;
            // Rooms has to be created before the first physics step, or the change to room A at
            // the start would be missing from the list.
            World.OnCurrentRoomChanged.Subscribe(r => Changes.Add(r.RoomName));
        }

        public Collider Shape(Room room) => room.GetComponent<Collider>()!;
        public bool Open(Room room) => room.entrances[0].entranceCollider!.Enabled;
        /// <summary>
        /// The shape the virtual camera is held inside at the moment.
        /// </summary>
        public Collider? Confinement => Camera.virtualCamera!.BoundingShape;
    }

    [Fact]
    public void Walking_from_one_room_into_the_next_through_their_overlap_switches_room_entrances_and_camera()
    {
        using var world = Load(TwoRooms);
        var rooms = new Rooms(world);
        RunSteps(world, 1);
        Assert.Equal((rooms.A, false, true), (rooms.World.curRoom, rooms.Open(rooms.A), rooms.Open(rooms.B)));

        // At x 9 the player is inside both rooms. Entering B is enough to make it current,
        // although A has not been left.
        MovePlayer(world, InOverlap);

        Assert.Same(rooms.B, rooms.World.curRoom);
        Assert.Equal((true, false), (rooms.Open(rooms.A), rooms.Open(rooms.B)));
        Assert.Same(rooms.Shape(rooms.B), rooms.Confinement);

        // This leaves A while staying in B, which must change neither the room nor the camera.
        MovePlayer(world, InBOnly);

        Assert.Same(rooms.B, rooms.World.curRoom);
        Assert.Same(rooms.Shape(rooms.B), rooms.Confinement);
        // Entering the current room again raises the change again (the feet report what the body did).
        Assert.Equal(new[] { "A", "B" }, rooms.Changes.Distinct());
    }

    [Fact]
    public void Backing_out_of_the_new_room_gives_the_camera_the_old_one_back_but_not_the_current_room()
    {
        using var world = Load(TwoRooms);
        var rooms = new Rooms(world);
        RunSteps(world, 1);
        MovePlayer(world, InOverlap);

        // The player leaves B but never left A, so no new entry into A happens. The camera falls
        // back to A's shape, while the current room and the entrances stay with B.
        MovePlayer(world, InA);

        Assert.Same(rooms.Shape(rooms.A), rooms.Confinement);
        Assert.Same(rooms.B, rooms.World.curRoom);
        Assert.Equal((true, false), (rooms.Open(rooms.A), rooms.Open(rooms.B)));
        Assert.Equal(rooms.Shape(rooms.B), rooms.Camera.previousCollider);
    }

    [Fact]
    public void A_switch_eases_the_confiner_for_its_damping_time_then_settles_on_fixed_values()
    {
        using var world = Load(TwoRooms);
        var rooms = new Rooms(world);
        var camera = rooms.Camera.virtualCamera!;
        // A value unlike both the 0 used during the switch and the 1 set after it, so each change
        // shows.
        camera.XDamping = 0.35f;

        // Called directly, without moving the player, so the camera's timing is tested apart from
        // the rooms.
        rooms.Camera.SetConfinerBoundingShape(rooms.Shape(rooms.B));
        Assert.Equal((0.15f, 0f), (camera.ConfinerDamping, camera.XDamping));
        world.Run(0.15f);
        // The values still hold after 0.15 s and have changed by 0.25 s. XDamping ends at 1, not
        // at the 0.35 it had before.
        Assert.Equal((0.15f, 0f), (camera.ConfinerDamping, camera.XDamping));
        world.Run(0.1f);

        Assert.Equal((0f, 1f), (camera.ConfinerDamping, camera.XDamping));
    }

    /// <summary>
    /// The first flag chooses the axis and the second the sign, giving a unit direction that the
    /// test multiplies by the offset of 3.
    /// </summary>
    public static TheoryData<bool, bool, Vector3> Pushes => new()
    {
        { true, true, new Vector3(1, 0, 0) },
        { true, false, new Vector3(-1, 0, 0) },
        { false, true, new Vector3(0, 1, 0) },
        { false, false, new Vector3(0, -1, 0) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Touching_an_entrance_stops_the_player_and_pushes_it_the_offset_into_the_room(bool horizontal, bool positive, Vector3 direction)
    {
        using var world = Load(rt =>
        {
            // The entrance lies on the player's start position, so the first step already makes
            // them touch.
            var door = Area(rt, "Entrance", Start, new Vector2(1, 1), "Trigger", Tags.RoomEntrance);
            door.AddComponent<RoomEntrance>(e => { e.horizontal = horizontal; e.positive = positive; e.offset = 3f; });
        });
        // The player needs a speed to lose, or the zero checked below would hold without the
        // entrance.
        world.Player.body!.Velocity = new Vector2(4, 7);
        var before = world.PlayerPosition;

        RunSteps(world, 1);

        Assert.Equal(Vector2.Zero, world.Player.body.Velocity);
        var moved = world.PlayerPosition - before;
        // The tolerance leaves room for the player's own movement in that step: at (4, 7) units
        // per second, 0.02 s is about 0.16 units.
        Assert.True(Vector3.Distance(direction * 3f, moved) < 0.2f, $"moved {moved}");
    }
}
