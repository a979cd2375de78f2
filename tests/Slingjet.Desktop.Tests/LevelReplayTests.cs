using System.Text.Json;
using System.Text.Json.Nodes;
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
        var pars = Slingjet.Game.Progression.ParTimes.TryRead(Path.Combine(Content, Slingjet.Game.Progression.ParTimes.FileName), out var problem);
        Assert.True(pars != null && pars.ContainsKey(level), $"{level} has no par time ({problem})");
    }

    [Fact]
    public void A_replay_that_dies_before_its_last_star_fails_though_it_finishes_with_every_star()
    {
        // The route the solver found for W1-5 while a death still counted: it dives into the pit for a star.
        using var workspace = new Workspace(Content);
        string dying = Path.Combine(AppContext.BaseDirectory, "Replays", "W1-5-dies-before-its-last-star.txt");

        var check = ReplayFile.Play(dying, workspace);

        Assert.True(check.Finished && check.Mains == check.MainTotal, check.ToString());
        Assert.Equal(1, check.DeathsBeforeLastMain);
        Assert.False(check.Complete);
        Assert.Contains("dying 2 times (1 before its last main collectable)", check.ToString());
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

            var old = ReplayFile.Play(Path.Combine(Content, "replays", "W1-1.txt"), workspace);
            Assert.False(old.Finished, $"the old replay on the walled level: {old}");

            var result = new Explorer(level, new SolveLimits { BudgetSeconds = 30 }).Solve();
            Assert.False(result.FoundFinish, Slingjet.Solver.Program.Describe(result));
            Assert.False(result.Solved);
            Assert.True(result.RestStates > 20, $"the search hardly moved: {Slingjet.Solver.Program.Describe(result)}");
        }
        finally
        {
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
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
