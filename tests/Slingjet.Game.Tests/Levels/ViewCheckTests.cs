using System.Text.Json.Nodes;
using Slingjet.Engine;
using Slingjet.Game.Levels;

namespace Slingjet.Game.Tests.Levels;

/// <summary>
/// The camera checks: every star and the finish seen from somewhere the player stands, and no pickup under the
/// pause button while the player stands and looks. The shipped levels pass; a copy with one thing moved fails,
/// naming it.
/// </summary>
public class ViewCheckTests
{
    private static GamePaths Paths => new(Path.GetTempPath(), Path.GetTempPath(), MapFixture.ShippedContent);

    private static readonly LevelCheck[] ViewChecks =
        LevelChecks.All.Where(c => c.Run == ViewCheck.StarsAndFinishInView || c.Run == ViewCheck.PickupsClearOfThePauseButton).ToArray();

    private static string MapFile(string level) => Path.Combine(MapFixture.ShippedContent, "levels", level + LevelMapLoader.MapExtension);

    private static IReadOnlyList<LevelProblem> Problems(string level, Action<JsonObject>? change = null)
    {
        var json = JsonNode.Parse(File.ReadAllText(MapFile(level)))!.AsObject();
        change?.Invoke(json);
        var map = LevelMapLoader.Parse(Paths, MapFile(level), json.ToJsonString(), new LevelFactoryTable());
        return LevelChecks.Run(map, "content/levels/" + level + ".tmj", ViewChecks).Problems;
    }

    /// <summary>Puts a named object's centre on a cell (Tiled pixels, y down).</summary>
    private static Action<JsonObject> Move(string name, int column, int row) => map =>
    {
        foreach (var layer in map["layers"]!.AsArray())
            if (layer!["objects"] is JsonArray objects)
                foreach (var o in objects)
                    if ((string?)o!["name"] == name)
                    {
                        o["x"] = column * 16 + 8;
                        o["y"] = row * 16 + 8;
                        return;
                    }
        throw new KeyNotFoundException(name);
    };

    [Fact]
    public void Both_checks_are_among_the_checks_every_map_passes() => Assert.Equal(2, ViewChecks.Length);

    public static TheoryData<string> ShippedLevels() => new(
        Directory.GetFiles(Path.Combine(MapFixture.ShippedContent, "levels"), "*.tmj").Select(Path.GetFileNameWithoutExtension).OrderBy(n => n)!);

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_shows_its_stars_and_finish_and_keeps_its_pickups_from_under_the_pause_button(string level) =>
        Assert.Empty(Problems(level).Select(p => p.Message));

    [Fact]
    public void A_star_moved_up_out_of_every_view_of_its_room_is_named()
    {
        // W2-1's second star back where play-testers never saw it, in the top rows of the cannon room.
        var problem = Assert.Single(Problems("W2-1", Move("Star 2", 58, 2)));
        Assert.Equal(LevelProblemSeverity.Warning, problem.Severity);
        Assert.StartsWith("content/levels/W2-1.tmj: object \"Star 2\"", problem.Message);
        Assert.Contains("out of the camera's view from every place the player can stand in room \"Cannon\"", problem.Message);
        Assert.Contains("x 936, y 40 (column 58, row 2)", problem.Message);
    }

    [Fact]
    public void A_finish_no_floor_of_its_room_can_see_is_named()
    {
        // Lifted to the top of W2-1's last room, over every floor's view.
        var problem = Assert.Single(Problems("W2-1", Move("Finish", 97, 1)));
        Assert.Contains("\"Finish\"", problem.Message);
        Assert.Contains("out of the camera's view", problem.Message);
    }

    [Theory]
    [InlineData("W1-1", "Star 1", 20, 4, "column 10, row 9")]
    [InlineData("W1-1", "Rocket", 75, 5, "column 66, row 12")]
    public void A_pickup_or_the_rocket_under_the_pause_button_is_named_with_where_the_player_stands(string level, string name, int column, int row, string standing)
    {
        // Where W1-1's first star and its rocket stood when the pause button hid them.
        var problem = Assert.Single(Problems(level, Move(name, column, row)));
        Assert.Contains($"\"{name}\"", problem.Message);
        Assert.Contains("it lies under the pause button", problem.Message);
        Assert.Contains($"while the player stands at x {(standing.Contains("10,") ? "168, y 152" : "1064, y 200")} ({standing})", problem.Message);
    }

    [Fact]
    public void A_view_is_held_inside_its_room_and_centred_in_a_room_smaller_than_it()
    {
        var room = new MapObject(1, "Hall", ObjectClasses.Room, MapShape.Rectangle)
        {
            WorldBounds = (new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(26, 8)),
        };

        var (min, max) = ViewCheck.ViewFrom(new System.Numerics.Vector2(1, 2), room);
        Assert.Equal(new System.Numerics.Vector2(0, 4 - 5.625f), min);
        Assert.Equal(new System.Numerics.Vector2(20, 4 + 5.625f), max);
        // The pause button's corner of that view: a pickup just inside it is covered, one further in is not.
        Assert.True(ViewCheck.UnderPauseButton((min, max), max - new System.Numerics.Vector2(0.6f, 0.6f)));
        Assert.False(ViewCheck.UnderPauseButton((min, max), max - new System.Numerics.Vector2(2f, 0.6f)));
    }
}
