using System.Text.Json;
using Slingjet.Desktop;
using Slingjet.Desktop.Runner;
using Slingjet.Engine;
using Slingjet.Game;
using Slingjet.Game.Progression;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// The ghost of the best run: a new best keeps the visit's replay (which plays the run again, position for
/// position); raced in a second game it changes nothing in the player's; one recorded on a map that has changed
/// since is refused.
/// </summary>
[Collection("Runner")]
public sealed class GhostTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-ghost-" + Guid.NewGuid().ToString("N"));

    public GhostTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>W1-2's solution as a plain script (so it plays in the folders given), each step from <paramref name="from"/> on <paramref name="later"/> frames later.</summary>
    private string Route(string name, int from = int.MaxValue, int later = 0)
    {
        string file = Path.Combine(folder, name);
        File.WriteAllLines(file, File.ReadLines(Path.Combine(Content, "replays", "W1-2.txt"))
            .Where(l => !l.StartsWith("version", StringComparison.Ordinal))
            .Select(l => l.StartsWith("frames ", StringComparison.Ordinal) ? "frames 1300"
                : l.Length > 0 && char.IsDigit(l[0]) && int.Parse(l.Split(' ')[0]) is var f && f >= from ? (f + later) + l.Substring(l.IndexOf(' ')) : l));
        return file;
    }

    private (string Data, string Config) Folders(string name, int ghost)
    {
        string data = Path.Combine(folder, name, "data"), config = Path.Combine(folder, name, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"), $"{{\"ghost\": {ghost}}}");
        return (data, config);
    }

    private static float[][] Positions(string trace) => File.ReadLines(trace)
        .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("player"))
        .Select(p => p.ValueKind == JsonValueKind.Null ? Array.Empty<float>() : new[] { p.GetProperty("x").GetSingle(), p.GetProperty("y").GetSingle() })
        .ToArray();

    [Fact]
    public void A_new_best_keeps_the_visits_replay_which_plays_the_run_again_and_a_slower_run_keeps_it()
    {
        var (data, config) = Folders("player", ghost: 0);
        string trace = Path.Combine(folder, "run.jsonl"), played = Path.Combine(folder, "played.jsonl");
        Assert.Equal(0, Program.Main(new[] { "--headless", "--input", Route("fast.txt"), "--trace", trace, "--data-dir", data, "--config-dir", config }));

        string best = BestRuns.PathFor(GamePaths.FromEnvironment(data, config), "W1-2");
        Assert.True(File.Exists(best));
        var header = InputScript.Load(best).Header;
        Assert.Equal("W1-2", header.Scene);
        Assert.Equal(BestRuns.MapHash(GamePaths.FromEnvironment(data, config), "W1-2"), header.MapHash);

        Assert.Equal(0, Program.Main(new[] { "--headless", "--input", best, "--trace", played }));
        var run = Positions(trace);
        var again = Positions(played);
        Assert.Equal(header.Frames, again.Length);
        for (int f = 0; f < again.Length; f++) Assert.True(run[f].SequenceEqual(again[f]), $"frame {f}: {string.Join(",", run[f])} then {string.Join(",", again[f])}");
        Assert.Contains("OnLevelFinished", File.ReadAllText(played));

        // A slower run is no new best: the kept run stays.
        string kept = File.ReadAllText(best);
        Assert.Equal(0, Program.Main(new[] { "--headless", "--input", Route("slow.txt", from: 129, later: 30), "--data-dir", data, "--config-dir", config }));
        Assert.Equal(kept, File.ReadAllText(best));
    }

    [Fact]
    public void A_ghost_raced_beside_the_player_changes_nothing_in_the_players_game()
    {
        // The best run: the solution as it is. The player then takes each launch from the second on half a second later.
        var (bestData, bestConfig) = Folders("best", ghost: 0);
        Assert.Equal(0, Program.Main(new[] { "--headless", "--input", Route("fast.txt"), "--data-dir", bestData, "--config-dir", bestConfig }));
        string kept = BestRuns.PathFor(GamePaths.FromEnvironment(bestData, bestConfig), "W1-2");
        string slow = Route("slow.txt", from: 129, later: 30);

        var traces = new Dictionary<int, string>();
        float largestGap = 0;
        foreach (int ghost in new[] { 1, 0 })
        {
            float gap = 0;
            var (data, config) = Folders("race" + ghost, ghost);
            Directory.CreateDirectory(Path.GetDirectoryName(BestRuns.PathFor(GamePaths.FromEnvironment(data, config), "W1-2"))!);
            File.Copy(kept, BestRuns.PathFor(GamePaths.FromEnvironment(data, config), "W1-2"));
            traces[ghost] = Path.Combine(folder, $"race{ghost}.jsonl");
            var options = RunnerOptions.Parse(new[] { "--headless", "--input", slow, "--trace", traces[ghost], "--data-dir", data, "--config-dir", config });
            var script = InputScript.Load(slow);
            options.TakeDefaultsFrom(script.Header);
            var paths = GamePaths.FromEnvironment(data, config);
            var runtime = GameSetup.CreateRuntime(paths, new GameLog(null, echoToConsole: false), new EngineOptions { Seed = options.ResolveSeed(scripted: true) });
            runtime.Scenes.LoadSceneNow(GameSetup.ResolveScene(runtime, "W1-2", out _)!.Value);
            using var ghosts = new Ghosts();
            using (var game = new HeadlessGame(options, runtime, script) { Ghosts = ghosts })
            {
                while (!game.Finished)
                {
                    game.Step();
                    if (ghosts.Current?.Runtime.FindWithTag(Slingjet.Game.Core.Tags.Player) is { } pilot
                        && runtime.FindWithTag(Slingjet.Game.Core.Tags.Player) is { } player)
                        gap = Math.Max(gap, System.Numerics.Vector3.Distance(pilot.Transform.Position, player.Transform.Position));
                }
            }
            // Raced only when asked for.
            Assert.Equal(ghost == 1, gap > 0);
            Assert.Null(ghosts.Problem);
            largestGap = Math.Max(largestGap, gap);
        }
        // The ghost ran ahead of the player (a few tiles at least), yet every frame of the player's game is the same.
        Assert.True(largestGap > 2, $"the ghost was never more than {largestGap} units from the player");
        TraceAssert.Same(File.ReadAllLines(traces[0]), File.ReadAllLines(traces[1]), "with a ghost");
    }

    [Fact]
    public void A_ghost_recorded_on_a_map_that_has_changed_since_is_refused_and_level_selection_says_so()
    {
        var (data, config) = Folders("player", ghost: 1);
        Assert.Equal(0, Program.Main(new[] { "--headless", "--input", Route("fast.txt"), "--data-dir", data, "--config-dir", config }));
        var paths = GamePaths.FromEnvironment(data, config);
        string best = BestRuns.PathFor(paths, "W1-2");

        Assert.NotNull(GhostRun.TryStart(paths, "W1-2", best, out var none));
        Assert.Null(none);

        // The run names the hash of the map it was played on; this one is no longer the shipped map's.
        File.WriteAllLines(best, File.ReadAllLines(best).Select(l => l.StartsWith("maphash ", StringComparison.Ordinal) ? "maphash " + new string('0', 64) : l));
        Assert.Null(GhostRun.TryStart(paths, "W1-2", best, out var problem));
        Assert.Contains("changed", problem);
        var runtime = GameSetup.CreateRuntime(paths, new GameLog(null, echoToConsole: false), saves: new MemorySaveStore());
        Assert.Contains("changed", BestRuns.GhostNote(runtime, "W1-2"));
        Assert.Null(BestRuns.GhostNote(runtime, "W1-3"));
    }
}
