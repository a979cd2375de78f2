/*
 * Checks the terrain pieces: ground that crumbles, moving obstacles, rotators and metal tiles that
 * choose their picture by cell. The crumbling tests run in a PlayerRoom because they need contacts
 * and a player; Strip lays the ground and StandThenLeave makes one full contact with it. The other
 * tests use a bare GameRuntime and pass the length of each frame themselves, so the elapsed time
 * is known.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Objects;
using Slingjet.Game.Tests.Player;

namespace Slingjet.Game.Tests.Objects;

public class TerrainTests
{
    /// <summary>A strip of crumbling safe ground, cells x = 4..6 at y = 0 (top at y = 1), over the room's own ground.</summary>
    private static CrumblingGround Strip(PlayerRoom room, float crumbleAfter, float resetAfter = 2f)
    {
        var go = new GameObject("Crumbling", room.Runtime) { Tag = Tags.SafeGround, Layer = GameLayers.SafeGround };
        var map = go.AddComponent<TileMap>();
        // The collider is handed its cells as a list and does not take them from the map here, so
        // one loop fills both and keeps them in step.
        var cells = new List<(int, int)>();
        for (int x = 4; x <= 6; x++)
        {
            map.SetTile(x, 0, new Tile());
            cells.Add((x, 0));
        }
        go.AddComponent<TileMapRenderer>();
        go.AddComponent<RigidBody>(b => b.BodyType = BodyType.Static);
        go.AddComponent<TileMapCollider>(c => c.SetCells(cells, 1f, Vector2.Zero));
        var ground = go.AddComponent<CrumblingGround>(g =>
        {
            g.crumbleAfter = crumbleAfter;
            g.resetAfter = resetAfter;
        });
        // One frame lets the ground start with these settings before a body is put on it.
        room.Run(1);
        return ground;
    }

    /// <summary>Stands the player on the strip, then hops it off to the right (onto the plain floor) and back.</summary>
    private static void StandThenLeave(PlayerRoom room)
    {
        // The strip's top is at y = 1 and the player stands 0.6 above a surface, hence 1.6.
        room.Player.Transform.Position = new Vector3(5f, 1.6f, 0f);
        // Moving the player by position does not clear its speed, so it is zeroed to keep it from
        // sliding off early.
        room.Body.Velocity = Vector2.Zero;
        room.Run(30);
        // The strip ends at x = 7, so x = 9 is clear of it; the 3 frames let the end of the
        // contact be noticed.
        room.Player.Transform.Position = new Vector3(9f, 0.6f, 0f);
        room.Body.Velocity = Vector2.Zero;
        room.Run(3);
    }

    [Fact]
    public void Ground_that_crumbles_after_one_contact_goes_as_soon_as_the_first_ends()
    {
        using var room = new PlayerRoom();
        var ground = Strip(room, 1f);
        StandThenLeave(room);
        Assert.True(ground.IsGone);
        // Gone means that the collider and renderer are disabled. The object and its component
        // stay, which is what allows the ground to come back.
        Assert.False(ground.GetComponent<TileMapCollider>()!.Enabled);
        Assert.False(ground.GetComponent<TileMapRenderer>()!.Enabled);
    }

    [Fact]
    public void With_the_defaults_the_ground_goes_the_second_time_the_player_leaves_it_and_is_back_whole_after_the_delay()
    {
        using var room = new PlayerRoom();
        var ground = Strip(room, 2f, resetAfter: 2f);
        int crumbles = 0, restores = 0;
        ground.OnCrumble.Subscribe(() => crumbles++);
        ground.OnGroundRestored.Subscribe(() => restores++);

        // Body and feet touch together; leaving counts once.
        StandThenLeave(room);
        Assert.False(ground.IsGone);
        // The field itself is the counter: 2 drops to 1 on the first leave, the second leave
        // crumbles the ground, and restoring puts it back to 2.
        Assert.Equal(1f, ground.crumbleAfter);
        StandThenLeave(room);
        Assert.True(ground.IsGone);
        Assert.Equal(1, crumbles);

        // StandThenLeave already ran 3 frames after the move, so about 1.95 s have passed here,
        // just short of the 2 s delay; the next 0.2 s takes it past.
        room.RunSeconds(1.9f);
        Assert.True(ground.IsGone);
        room.RunSeconds(0.2f);
        Assert.False(ground.IsGone);
        Assert.Equal(1, restores);
        Assert.Equal(2f, ground.crumbleAfter);
        Assert.True(ground.GetComponent<TileMapCollider>()!.Enabled);
    }

    [Fact]
    public void Any_body_leaving_counts_and_the_ground_does_not_come_back_around_the_player()
    {
        using var room = new PlayerRoom();
        var ground = Strip(room, 1f, resetAfter: 0.5f);
        var crate = new GameObject("Crate", room.Runtime);
        // The crate is 0.8 high, so its underside starts at y = 1.1 and it drops the last 0.1 onto
        // the strip during the 20 frames.
        crate.Transform.Position = new Vector3(5f, 1.5f, 0f);
        var crateBody = crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.8f, 0.8f));
        room.Run(20);
        // Taking the crate away ends the one contact this strip allows, though the player never
        // stood on it.
        crate.Transform.Position = new Vector3(12f, 1.5f, 0f);
        room.Run(3);
        Assert.True(ground.IsGone);

        // The player stands where the tiles were (held there): the ground waits, then returns once it has left.
        room.Movement.RemoveGravity();
        room.Player.Transform.Position = new Vector3(5f, 0.6f, 0f);
        room.Body.Velocity = Vector2.Zero;
        // Twice the reset delay of 0.5 s, so the time is up and it is the player at y = 0.6,
        // inside the tile row from 0 to 1, that holds the ground back.
        room.RunSeconds(1f);
        Assert.True(ground.IsGone);
        Assert.True(ground.BuriesPlayer());
        // Well above the strip's top, so nothing is buried any more and the overdue ground returns
        // within two frames.
        room.Player.Transform.Position = new Vector3(5f, 2.5f, 0f);
        room.Run(2);
        Assert.False(ground.IsGone);
    }

    [Theory]
    [InlineData(2f, 0f, 0f, 0f, 0f)]                       // horizontal only, t = 0: at the centre
    [InlineData(2f, 0f, 1.5707964f, 2f, 0f)]               // a quarter period: the right end
    [InlineData(0f, 3f, 0f, 0f, 3f)]                       // vertical only, t = 0: the top
    [InlineData(2f, 3f, 3.1415927f, 0f, -3f)]              // ellipse, half a period: the bottom
    [InlineData(0f, 0f, 1f, 0f, 0f)]                       // no reach: stands still
    public void A_moving_obstacle_follows_sin_and_cos_of_the_scaled_time(float horizontal, float vertical, float time, float dx, float dy)
    {
        var runtime = new GameRuntime(new EngineOptions { Log = new GameLog(null, echoToConsole: false) });
        var go = new GameObject("Obstacle", runtime);
        go.Transform.Position = new Vector3(10f, 5f, 0f);
        go.AddComponent<MovingObstacle>(m => { m.horizontalSpeed = horizontal; m.verticalSpeed = vertical; });
        // A frame of zero length puts the obstacle at its place for time 0. The rows with t = 0
        // run no other frame, and with a vertical value of 3 that place is already 3 above the
        // centre.
        runtime.Frame(0f);
        // Frames of a twentieth of a second up to the wanted time (the last one shorter).
        float left = time;
        // The small threshold keeps rounding left over from the subtraction from adding one more
        // frame. For 1.5707964 there are 31 frames of 0.05 and a last one of about 0.021.
        while (left > 1e-6f)
        {
            float dt = MathF.Min(0.05f, left);
            runtime.Frame(dt);
            left -= dt;
        }
        // The two speed fields act as reach: x is 10 + horizontal * sin(t) and y is 5 + vertical *
        // cos(t). With 3 and half a period, y = 5 - 3 = 2.
        Assert.Equal(10f + dx, go.Transform.Position.X, 3);
        Assert.Equal(5f + dy, go.Transform.Position.Y, 3);
    }

    [Fact]
    public void Obstacles_and_rotators_stop_with_time()
    {
        var runtime = new GameRuntime(new EngineOptions { Log = new GameLog(null, echoToConsole: false) });
        var obstacle = new GameObject("Obstacle", runtime).AddComponent<MovingObstacle>(m => m.horizontalSpeed = 2f);
        var rotator = new GameObject("Rotator", runtime).AddComponent<Rotator>(r => r.speed = 90f);
        // Half a second gets both moving first: the rotator to about 45 degrees, the obstacle to
        // about 2 * sin(0.5) = 0.96 from its centre.
        for (int i = 0; i < 30; i++) runtime.Frame(1f / 60f);
        var at = obstacle.Transform.Position;
        float turned = rotator.Transform.Rotation;
        // Frames still get a real length after this, so standing still shows that both follow the
        // scaled time.
        runtime.Time.TimeScale = 0f;
        for (int i = 0; i < 30; i++) runtime.Frame(1f / 60f);
        Assert.Equal(at, obstacle.Transform.Position);
        Assert.Equal(turned, rotator.Transform.Rotation);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 90f)]
    [InlineData(-45f, -45f)]
    public void A_rotator_turns_its_speed_in_degrees_per_second(float speed, float afterOneSecond)
    {
        var runtime = new GameRuntime(new EngineOptions { Log = new GameLog(null, echoToConsole: false) });
        var rotator = new GameObject("Rotator", runtime).AddComponent<Rotator>(r => r.speed = speed);
        // Sixty frames make one second, 1.5 degrees each at speed 90. Comparing to two decimals
        // allows for the rounding that adds up.
        for (int i = 0; i < 60; i++) runtime.Frame(1f / 60f);
        Assert.Equal(afterOneSecond, rotator.Transform.Rotation, 2);
    }

    [Fact]
    public void Random_metal_tiles_pick_by_cell_so_the_same_map_always_looks_the_same()
    {
        var runtime = new GameRuntime(new EngineOptions { Log = new GameLog(null, echoToConsole: false) });
        var sheet = new SpriteSheet("plates", "plates.png", 64, 16, 16);
        // Four plates of 16 px side by side, starting at x = 0, 16, 32 and 48.
        var plates = Enumerable.Range(0, 4).Select(i => new Sprite(sheet, $"p{i}", new PixelRect(i * 16, 0, 16, 16), new Vector2(0.5f))).ToArray();
        var map = new GameObject("Metal", runtime).AddComponent<TileMap>();
        var tile = new RandomMetalTile(null, plates);
        var single = new RandomMetalTile(null, new[] { plates[2] });
        // Rows 0 to 4 give 60 cells with a choice of four plates; row 5 has a tile with a single
        // plate, which leaves no choice.
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 6; y++) map.SetTile(x, y, y < 5 ? tile : single);

        // Copied into a dictionary before the refresh, so the refresh cannot alter it, and keyed
        // by cell, so the order of the cells does not matter in the comparison.
        var first = map.Cells.AsSpan().ToArray().ToDictionary(c => (c.X, c.Y), c => c.Data.Sprite);
        map.RefreshAllTiles();
        var again = map.Cells.AsSpan().ToArray().ToDictionary(c => (c.X, c.Y), c => c.Data.Sprite);

        Assert.Equal(first, again);
        // A pick that gave the same plate everywhere would also survive a refresh, so the 60 cells
        // must show all four.
        Assert.Equal(4, first.Where(kv => kv.Key.Y < 5).Select(kv => kv.Value).Distinct().Count());
        Assert.All(first.Where(kv => kv.Key.Y == 5), kv => Assert.Same(plates[2], kv.Value));
    }

    [Fact]
    public void A_random_metal_tile_without_plates_keeps_its_picture_and_warns_once()
    {
        var log = new GameLog(null, echoToConsole: false);
        var runtime = new GameRuntime(new EngineOptions { Log = log });
        var sheet = new SpriteSheet("plates", "plates.png", 16, 16, 16);
        var own = new Sprite(sheet, "own", new PixelRect(0, 0, 16, 16), new Vector2(0.5f));
        var map = new GameObject("Metal", runtime).AddComponent<TileMap>();
        var tile = new RandomMetalTile(own, Array.Empty<Sprite>());
        // Five cells share one tile object, so its picture is asked for repeatedly while the log
        // may hold just one warning.
        for (int x = 0; x < 5; x++) map.SetTile(x, 0, tile);

        Assert.All(map.Cells.AsSpan().ToArray(), c => Assert.Same(own, c.Data.Sprite));
        Assert.Single(log.Lines, l => l.Contains("no plates") && l.Contains("own"));
    }
}
