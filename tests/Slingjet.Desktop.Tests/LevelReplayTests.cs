using System.Text.Json;
using System.Text.Json.Nodes;
using Slingjet.Game.Progression;
using Slingjet.Solver;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// Every level of the catalogue keeps a solution replay in content/replays/ that the solver found; each must still
/// reach the finish with every main collectable, so an edit that makes a level impossible fails here. After a
/// level change, re-solve: <c>dotnet run -c Release --project tools/Slingjet.Solver -- solve</c>.
/// </summary>
[Collection("Runner")]
public class LevelReplayTests
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<string> CatalogueLevels()
    {
        using var workspace = new Workspace(Content);
        var data = new TheoryData<string>();
        foreach (var level in workspace.CatalogueLevels()) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void The_levels_solution_still_finishes_with_every_main_collectable(string level)
    {
        using var workspace = new Workspace(Content);
        string file = workspace.ReplayFile(level);
        Assert.True(File.Exists(file), $"{level} has no solution replay ({file}); run: dotnet run -c Release --project tools/Slingjet.Solver -- solve {level}");

        var check = ReplayFile.Play(file, workspace);

        Assert.True(check.Complete, $"{level}: the solution {check}; if the level changed, solve it again");
        // A route is one a player can follow only if it lives through it.
        Assert.True(check.Deaths == 0, $"{level}: the solution {check}; solve it again");
        var pars = ParTimes.TryRead(Path.Combine(Content, ParTimes.FileName), out var problem);
        Assert.True(pars != null && pars.ContainsKey(level), $"{level} has no par time ({problem})");
        // The par is what the game's own speedrun timer gives this run, as the clock shows it: replayed, the par run
        // ties its par on the finish screen.
        Assert.True(pars[level] == ParTimes.AsClockShows(check.ParSeconds),
            $"{level}: par {pars[level]:0.00} s, but its replay takes {check.ParSeconds:0.000} s on the speedrun timer; run: dotnet run --project tools/Slingjet.Solver -- par {level}");
        // The finish screen's "time" and "par" read alike.
        Assert.Equal(BestTimes.Format(pars[level]), BestTimes.Format(BestTimes.Kept(check.ParSeconds)));
    }

    [Fact]
    public void Check_fails_on_a_par_that_is_not_the_timers_and_par_puts_the_timers_in_without_touching_the_run()
    {
        string copy = Path.Combine(Path.GetTempPath(), "sj-par-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(Content, copy);
            string parFile = Path.Combine(copy, ParTimes.FileName), replay = Path.Combine(copy, "replays", "W1-3.txt");
            var shipped = ParTimes.TryRead(parFile, out _)!;
            var stale = new Dictionary<string, double>(shipped) { ["W1-3"] = 99.99 };
            ParTimes.Write(parFile, stale);
            var run = File.ReadAllLines(replay).Where(l => !l.StartsWith('#')).ToArray();
            File.WriteAllLines(replay, new[] { "# 3/3 main collectables, 99.99 s of game time from the first input, 1 frames." }.Concat(run));

            var (code, output) = SolverMapCheckTests.Solver("check", "W1-3", "W1-4", "--content", copy);
            Assert.True(code == 1, output);
            Assert.Contains("par-times.json has 99.99 s for W1-3, the timer ", output);
            Assert.DoesNotContain("for W1-4", output);

            (code, output) = SolverMapCheckTests.Solver("par", "W1-3", "--content", copy);
            Assert.True(code == 0, output);
            Assert.Equal(shipped, ParTimes.TryRead(parFile, out _));
            var lines = File.ReadAllLines(replay);
            Assert.Equal(run, lines.Where(l => !l.StartsWith('#')));
            Assert.Contains(lines, l => l.StartsWith("# 3/3 main collectables, par " + shipped["W1-3"].ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " s on the speedrun timer, ", StringComparison.Ordinal));

            (code, output) = SolverMapCheckTests.Solver("check", "W1-3", "--content", copy);
            Assert.True(code == 0, output);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public void A_replay_that_dies_before_its_last_star_fails_though_it_finishes_with_every_star()
    {
        // A level that plays itself: the pilot appears over a shaft, takes a star falling through it, lights a
        // checkpoint and dies on the spikes at the bottom; it comes back on the checkpoint's ledge, on the second
        // star and in the finish. No input, so no change of feel can make it play otherwise.
        string root = Path.Combine(Path.GetTempPath(), "sj-dies-" + Guid.NewGuid().ToString("N"));
        try
        {
            string map = WriteShaftLevel(Path.Combine(root, "content"));
            string replay = Path.Combine(root, "dies.txt");
            File.WriteAllLines(replay, new[] { "version 1", "seed 1592598566", "map " + map, "size 1280x720", "dt 0.016666668", "frames 600" });
            using var workspace = new Workspace(Content);

            var check = ReplayFile.Play(replay, workspace);

            Assert.True(check.Finished && check.Mains == 2 && check.MainTotal == 2, check.ToString());
            Assert.Equal((1, 1), (check.Deaths, check.DeathsBeforeLastMain));
            Assert.False(check.Complete);
            Assert.EndsWith("with 2/2 main collectables, dying 1 times (1 before its last main collectable)", check.ToString());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// 12 × 14 tiles: walls, a shaft down columns 1-3 onto spikes, a ledge at columns 4-10 (top row 8); the
    /// initial checkpoint over the shaft, a wide checkpoint reaching from the shaft over the ledge, a star in the
    /// shaft, a star and the finish where the wide checkpoint puts the player back.
    /// </summary>
    private static string WriteShaftLevel(string content)
    {
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        Directory.CreateDirectory(Path.Combine(content, "tilesets"));
        Directory.CreateDirectory(Path.Combine(content, "sprites"));
        File.Copy(Path.Combine(Content, "tilesets", "tiles.tsj"), Path.Combine(content, "tilesets", "tiles.tsj"));
        File.Copy(Path.Combine(Content, "sprites", "tiles.png"), Path.Combine(content, "sprites", "tiles.png"));
        const int W = 12, H = 14, GroundGid = 10, SpikesGid = 24;
        var ground = new JsonArray();
        var hazards = new JsonArray();
        for (int row = 0; row < H; row++)
            for (int column = 0; column < W; column++)
            {
                bool solid = row == 0 || row == H - 1 || column == 0 || column == W - 1 || column >= 4 && row >= 8;
                ground.Add(solid ? GroundGid : 0);
                hazards.Add(row == H - 2 && column is >= 1 and <= 3 ? SpikesGid : 0);
            }
        JsonObject Layer(int id, string name, JsonArray data) => new()
        {
            ["type"] = "tilelayer", ["id"] = id, ["name"] = name, ["width"] = W, ["height"] = H, ["visible"] = true,
            ["opacity"] = 1, ["x"] = 0, ["y"] = 0, ["data"] = data,
        };
        JsonObject Prop(string name, string type, JsonNode value) => new() { ["name"] = name, ["type"] = type, ["value"] = value };
        JsonObject Obj(int id, string name, string cls, float x, float y, float w, float h, params JsonObject[] props)
        {
            var o = new JsonObject
            {
                ["id"] = id, ["name"] = name, ["type"] = cls, ["x"] = x, ["y"] = y, ["width"] = w, ["height"] = h,
                ["rotation"] = 0, ["visible"] = true,
            };
            if (w == 0) o["point"] = true;
            if (props.Length > 0) o["properties"] = new JsonArray(props);
            return o;
        }
        var level = new JsonObject
        {
            ["type"] = "map", ["orientation"] = "orthogonal", ["infinite"] = false, ["width"] = W, ["height"] = H,
            ["tilewidth"] = 16, ["tileheight"] = 16,
            ["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["source"] = "../tilesets/tiles.tsj" }),
            ["properties"] = new JsonArray(Prop("initialCheckpoint", "object", 2)),
            ["layers"] = new JsonArray(
                Layer(1, "Ground", ground),
                Layer(2, "Hazards", hazards),
                new JsonObject
                {
                    ["type"] = "objectgroup", ["id"] = 3, ["name"] = "Rooms",
                    ["objects"] = new JsonArray(Obj(1, "Shaft", "Room", 0, 0, W * 16, H * 16, Prop("initialCheckpoint", "object", 2))),
                },
                new JsonObject
                {
                    ["type"] = "objectgroup", ["id"] = 4, ["name"] = "Objects",
                    ["objects"] = new JsonArray(
                        Obj(2, "Top", "Checkpoint", 24, 16, 16, 32, Prop("id", "int", 1)),
                        Obj(3, "Ledge", "Checkpoint", 16, 96, 144, 32, Prop("id", "int", 2)),
                        Obj(4, "Falling Star", "MainCollectable", 40, 88, 0, 0, Prop("id", "int", 1)),
                        Obj(5, "Ledge Star", "MainCollectable", 88, 120, 0, 0, Prop("id", "int", 2)),
                        Obj(6, "Finish", "Finish", 80, 80, 32, 48),
                        Obj(7, "Player Start", "PlayerStart", 40, 40, 0, 0)),
                }),
        };
        string file = Path.Combine(content, "levels", "dies.tmj");
        File.WriteAllText(file, level.ToJsonString());
        return file;
    }

    [Fact]
    public void A_wall_across_the_exit_leaves_the_level_unsolved_and_its_old_replay_failing()
    {
        string copy = Path.Combine(Path.GetTempPath(), "sj-broken-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyFolder(Content, copy);
            WallOffTheFinish(Path.Combine(copy, "levels", "W1-1.tmj"));
            using var workspace = new Workspace(copy);
            var level = LevelTarget.ForScene(workspace, "W1-1");

            // The replay comes from the untouched content but plays in the workspace of the copy,
            // so the old inputs meet the new wall.
            var old = ReplayFile.Play(Path.Combine(Content, "replays", "W1-1.txt"), workspace);
            Assert.False(old.Finished, $"the old replay on the walled level: {old}");

            var result = new Explorer(level, new SolveLimits { BudgetSeconds = 30 }).Solve();
            Assert.False(result.FoundFinish, Slingjet.Solver.Program.Describe(result));
            Assert.False(result.Solved);
            // A search that stopped at its start would also find no finish; more than 20 rest
            // states show that it explored before giving up.
            Assert.True(result.RestStates > 20, $"the search hardly moved: {Slingjet.Solver.Program.Describe(result)}");
        }
        finally
        {
            // The workspace is declared inside the try, so it is disposed before its folder is
            // deleted here.
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Metal in every open cell of a column before the finish, top to bottom: no way through. The column is the
    /// nearest one, two tiles or more before the finish, with no pickup in it (a pickup inside metal refuses the map)
    /// and under a closed ceiling (through the rocket's hatch the player could fly out over the map and back in).
    /// </summary>
    private static void WallOffTheFinish(string map)
    {
        var root = JsonNode.Parse(File.ReadAllText(map))!.AsObject();
        int width = root["width"]!.GetValue<int>(), height = root["height"]!.GetValue<int>(), tile = root["tilewidth"]!.GetValue<int>();
        var layers = root["layers"]!.AsArray();
        var finish = layers.Where(l => l!["objects"] != null).SelectMany(l => l!["objects"]!.AsArray())
            .First(o => (o!["type"]?.GetValue<string>() ?? o!["class"]?.GetValue<string>()) == "Finish")!;
        var pickupColumns = layers.Where(l => l!["objects"] != null).SelectMany(l => l!["objects"]!.AsArray())
            .Where(o => (o!["type"]?.GetValue<string>() ?? o!["class"]?.GetValue<string>()) is "Coin" or "MainCollectable" or "Fuel")
            .Select(o => (int)(o!["x"]!.GetValue<double>() / tile)).ToHashSet();
        var ground = layers.First(l => l!["name"]!.GetValue<string>() == "Ground")!["data"]!.AsArray();
        var metal = layers.First(l => l!["name"]!.GetValue<string>() == "Metal")!["data"]!.AsArray();
        int column = (int)(finish["x"]!.GetValue<double>() / tile) - 2;
        while (pickupColumns.Contains(column) || ground[column]!.GetValue<int>() == 0 && metal[column]!.GetValue<int>() == 0) column--;
        int metalTile = metal.Select(n => n!.GetValue<int>()).First(v => v != 0);
        for (int row = 0; row < height; row++)
        {
            int i = row * width + column;
            if (ground[i]!.GetValue<int>() == 0) metal[i] = metalTile;
        }
        File.WriteAllText(map, root.ToJsonString());
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first because File.Copy does not create missing ones.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
