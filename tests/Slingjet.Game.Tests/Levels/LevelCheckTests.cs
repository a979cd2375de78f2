/*
 * Plants one known mistake at a time in a valid small map and compares the exact problem lines
 * that come back. Make edits a fresh SmallMap in place and returns the expected lines; the test
 * writes the map to the fixture's file, runs LevelMapLoader.Examine and then loads the map. An
 * error must return as a MapException with the same text, a warning in the loaded map's Warnings.
 * Further tests cover the order of several problems, a map with none and an added check. The
 * expected coordinates rest on SmallMap's geometry, so a change there moves them.
 */
using System.Text.Json.Nodes;
using Slingjet.Game.Levels;
using static Slingjet.Game.Tests.Levels.MapFixture;

namespace Slingjet.Game.Tests.Levels;

/// <summary>
/// A designer's mistakes, each made once in the small map, and the exact lines the check lists for it: an error
/// refuses the map with that message when it is played; a warning lets it play and is kept with the map.
/// </summary>
public class LevelCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so a map written by one case is not
    /// seen by another.
    /// </summary>
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A new member needs a case in Make, which otherwise throws, and an InlineData line to be run
    /// at all.
    /// </summary>
    public enum Mistake
    {
        CoinOutsideTheMap, NoFinish, TwoPlayerStarts, PlacesNoRoomCovers, RoomsOverlap, CheckpointInNoRoom,
        StarInsideTheGround, CoinInsideTheGround, MisspelledClass, CheckpointWithoutId, NoRoom,
    }

    /// <summary>
    /// Deletes the first object with this id from whichever layer holds it; an id that is not found
    /// changes nothing.
    /// </summary>
    private static void Remove(JsonObject map, int id)
    {
        // Tile layers have no "objects" and are passed over. The return right after the removal
        // matters: going on with a foreach over an array that has just changed would throw.
        foreach (var layer in LayersOf(map))
            if (layer!["objects"] is JsonArray objects)
                foreach (var o in objects)
                    if ((int)o!["id"]! == id) { objects.Remove(o); return; }
    }

    /// <summary>Makes the mistake; returns the lines the check must list, "error: " or "warning: " first.</summary>
    private static string[] Make(Mistake mistake, JsonObject map)
    {
        var objects = ObjectsOf(map, "Objects");
        var hall = ObjectById(map, 1);
        switch (mistake)
        {
            case Mistake.CoinOutsideTheMap:
                // The position reported is the centre: 300 + 8 = 308 and 20 + 8 = 28, which
                // divided by 16 give column 19 and row 1, while the columns end at 9.
                objects.Add(Obj(20, "Lost Coin", "Coin", 300, 20, 16, 16));
                return new[] { $"error: {Shown}: object \"Lost Coin\" (id 20): it lies outside the map, at x 308, y 28 (column 19, row 1), but the map is 10 × 6 tiles; move it inside, or enlarge the map (Map ▸ Resize Map)" };
            case Mistake.NoFinish:
                Remove(map, FinishId);
                return new[] { $"warning: {Shown}: the map has no Finish, so the level can never be finished; draw a rectangle of class Finish where it ends" };
            case Mistake.TwoPlayerStarts:
                objects.Add(Point(21, "Second Start", "PlayerStart", 100, 72));
                return new[] { $"error: {Shown}: object \"Second Start\" (id 21): the map has 2 player starts; it may have one" };
            case Mistake.PlacesNoRoomCovers:
                // A Hall 128 wide covers columns 0 to 7. Columns 8 and 9 are open in rows 0 to 4
                // and floor in row 5, so 2 × 5 = 10 cells are counted.
                hall["width"] = 128;
                // Far Point moves along so that it stays inside the narrower Hall; left at 128 it
                // would be a checkpoint in no room, an error besides the warning.
                ObjectById(map, 3)["x"] = 96;
                return new[] { $"warning: {Shown}: 10 open cells the player can reach lie in no Room, from column 8, row 0; the camera has no room there: extend a Room over them, or wall them off" };
            case Mistake.RoomsOverlap:
                // Annex covers columns 6 to 9, so the first shared tile is column 6, row 0, with
                // its centre at 104, 8. Far Point lies inside Annex and can be its initial
                // checkpoint, which keeps the overlap the one mistake.
                ObjectsOf(map, "Rooms").Add(Obj(22, "Annex", "Room", 96, 0, 64, 96, Prop("initialCheckpoint", "object", 3)));
                return new[] { $"error: {Shown}: object \"Annex\" (id 22): it overlaps room \"Hall\" (id 1) around x 104, y 8 (column 6, row 0); rooms must not overlap, or the camera cannot tell which one the player is in" };
            case Mistake.CheckpointInNoRoom:
                // Hall now stops above the floor row. That row is solid, so no open cell loses its
                // room and the checkpoint put there is reported alone.
                hall["height"] = 80;
                ObjectById(map, 3)["y"] = 80;
                ObjectById(map, 3)["height"] = 16;
                return new[] { $"error: {Shown}: object \"Far Point\" (id 3): no Room holds it (at x 136, y 88 (column 8, row 5)), so a player respawning there has no room for the camera; move it into a room or draw a room over it" };
            case Mistake.StarInsideTheGround:
                // The star fills one floor tile, column 4, row 5. Its id 1 is also Start Point's,
                // which is no clash, since checkpoints and main collectables are numbered apart.
                objects.Add(Obj(24, "Buried Star", "MainCollectable", 64, 80, 16, 16, Prop("id", "int", 1)));
                return new[] { $"error: {Shown}: object \"Buried Star\" (id 24): it lies inside the solid tiles of layer \"Ground\" at x 72, y 88 (column 4, row 5), where the player can never touch it; move it into open space or clear those tiles" };
            case Mistake.CoinInsideTheGround:
                // With an empty name the message falls back to "object id 25". A point has no
                // size, so its own position is reported: 20 / 16 gives column 1 and 90 / 16 gives
                // row 5.
                objects.Add(Point(25, "", "Coin", 20, 90));
                return new[] { $"error: {Shown}: object id 25: it lies inside the solid tiles of layer \"Ground\" at x 20, y 90 (column 1, row 5), where the player can never touch it; move it into open space or clear those tiles" };
            case Mistake.MisspelledClass:
                // Differs from Checkpoint by the capital P alone, so this also holds class names
                // to an exact match of case.
                objects.Add(Obj(26, "Spare", "CheckPoint", 64, 48, 16, 32, Prop("id", "int", 3)));
                return new[] { $"error: {Shown}: object \"Spare\" (id 26): unknown class \"CheckPoint\"; the classes are " + KnownClasses() };
            case Mistake.CheckpointWithoutId:
                ObjectById(map, 3).Remove("properties");
                return new[] { $"error: {Shown}: object \"Far Point\" (id 3): the Checkpoint needs the property \"id\" (int): {CheckpointTemplate.Id.Help}" };
            case Mistake.NoRoom:
                // Checkpoints and open cells are now without a room too, yet one line is expected:
                // those checks must stay quiet when the map has no room at all.
                ObjectsOf(map, "Rooms").Clear();
                return new[] { $"error: {Shown}: the map has no Room; every level needs at least one room for the camera" };
            default: throw new ArgumentOutOfRangeException(nameof(mistake));
        }
    }

    /// <summary>
    /// Taken from the class list, so a new class does not break the expected text; reserved classes
    /// are left out, as the message must not offer them.
    /// </summary>
    private static string KnownClasses() =>
        string.Join(", ", ObjectClasses.All.Where(c => !c.Reserved).Select(c => c.Name));

    private static string Line(LevelProblem p) => $"{(p.Severity == LevelProblemSeverity.Error ? "error" : "warning")}: {p.Message}";

    [Theory]
    [InlineData(Mistake.CoinOutsideTheMap)]
    [InlineData(Mistake.NoFinish)]
    [InlineData(Mistake.TwoPlayerStarts)]
    [InlineData(Mistake.PlacesNoRoomCovers)]
    [InlineData(Mistake.RoomsOverlap)]
    [InlineData(Mistake.CheckpointInNoRoom)]
    [InlineData(Mistake.StarInsideTheGround)]
    [InlineData(Mistake.CoinInsideTheGround)]
    [InlineData(Mistake.MisspelledClass)]
    [InlineData(Mistake.CheckpointWithoutId)]
    [InlineData(Mistake.NoRoom)]
    public void Each_mistake_is_listed_in_exact_words_and_an_error_refuses_the_map_with_the_same_line(Mistake mistake)
    {
        var map = SmallMap();
        var expected = Make(mistake, map);
        File.WriteAllText(fixture.MapFile, map.ToJsonString());

        var lines = LevelMapLoader.Examine(fixture.Paths, fixture.MapFile, new LevelFactoryTable()).Select(Line).ToArray();
        // Whole arrays are compared, so a second problem caused by the same edit fails the case as
        // well.
        Assert.Equal(expected, lines);

        if (expected[0].StartsWith("error: ", StringComparison.Ordinal))
        {
            var refused = Assert.Throws<MapException>(() => fixture.Load(map));
            // The exception carries the message without the severity, so the "error: " prefix is
            // cut off first.
            Assert.Equal(expected[0]["error: ".Length..], refused.Message);
        }
        else
        {
            var played = fixture.Load(map);
            Assert.Equal(expected, played.Warnings.Select(Line));
        }
    }

    [Fact]
    public void Every_problem_of_a_map_is_listed_in_check_order_while_loading_stops_at_the_first_error()
    {
        var map = SmallMap();
        Make(Mistake.CoinOutsideTheMap, map);
        Make(Mistake.NoFinish, map);
        Make(Mistake.StarInsideTheGround, map);
        File.WriteAllText(fixture.MapFile, map.ToJsonString());

        var problems = LevelMapLoader.Examine(fixture.Paths, fixture.MapFile, new LevelFactoryTable());
        // The edits were made as coin, finish, star, but the missing Finish comes first: the order
        // is that of the checks. Its id is null because it concerns the map, not an object.
        Assert.Equal(new int?[] { null, 20, 24 }, problems.Select(p => p.ObjectId));
        var refused = Assert.Throws<MapException>(() => fixture.Load(map));
        // Index 1, not 0: the first problem is a warning, which loading passes over.
        Assert.Equal(problems[1].Message, refused.Message);
        Assert.Contains("the map has no Finish", problems[0].Message);
    }

    [Fact]
    public void A_good_map_has_nothing_to_list_and_rooms_that_only_touch_do_not_overlap()
    {
        var map = SmallMap();
        // Hall ends at x 80, where East begins. Start Point stays in Hall, Far Point falls in East
        // and together they still cover the ten columns, so no other check has cause to report.
        ObjectById(map, 1)["width"] = 80;
        ObjectsOf(map, "Rooms").Add(Obj(22, "East", "Room", 80, 0, 80, 96, Prop("initialCheckpoint", "object", 3)));
        File.WriteAllText(fixture.MapFile, map.ToJsonString());

        Assert.Empty(LevelMapLoader.Examine(fixture.Paths, fixture.MapFile, new LevelFactoryTable()));
    }

    [Fact]
    public void A_new_check_added_to_the_list_reports_in_the_same_words()
    {
        var map = fixture.Load(SmallMap());
        var extra = new LevelCheck("every coin named", LevelProblemSeverity.Warning, (m, report) =>
        {
            foreach (var start in m.ObjectsOfClass(ObjectClasses.PlayerStart)) report.Add(start, "a test problem");
        });
        var report = LevelChecks.Run(map, Shown, LevelChecks.All.Append(extra).ToArray());
        // The small map passes the built-in checks and has one player start, so a single problem
        // is left. The check supplied three words; the report put the file and the object in
        // front.
        var only = Assert.Single(report.Problems);
        Assert.Equal($"{Shown}: object \"Player Start\" (id 4): a test problem", only.Message);
        // The severity given to the LevelCheck applies to what it reports, so a warning leaves no
        // first error.
        Assert.Null(report.FirstError);
    }
}
