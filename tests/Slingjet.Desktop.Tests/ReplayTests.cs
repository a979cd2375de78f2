using System.Text.Json;
using Slingjet.Desktop;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// --record and playback: a run recorded headless (or in the window, see <see cref="WindowReplayTests"/>) plays back
/// with the same trace, bit for bit, from the save and settings it started with, whatever the player's files hold.
/// </summary>
[Collection("Runner")]
public class ReplayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Data(string name) => Path.Combine(folder, name, "data");
    private string Config(string name) => Path.Combine(folder, name, "config");

    [Fact]
    public void A_recorded_run_plays_back_to_the_same_trace_from_the_save_it_started_with()
    {
        // A first visit leaves a save behind (the level loads and saves), so the recorded run starts from one.
        Assert.Equal(0, Program.Main(new[] { "--headless", "--scene", "W1-2", "--frames", "5", "--data-dir", Data("player"), "--config-dir", Config("player") }));
        string save = Path.Combine(Data("player"), "data.json");
        Assert.True(File.Exists(save));

        string recording = Path.Combine(folder, "run.txt"), original = Path.Combine(folder, "a.jsonl"), replayed = Path.Combine(folder, "b.jsonl");
        Assert.Equal(0, Program.Main(new[]
        {
            "--headless", "--scene", "W1-1", "--frames", "800", "--seed", "77", "--input", RecordedRouteTests.Recorded("route.txt"),
            "--trace", original, "--record", recording, "--data-dir", Data("player"), "--config-dir", Config("player"),
        }));

        var header = File.ReadLines(recording).TakeWhile(l => l.Length == 0 || !char.IsDigit(l[0])).ToArray();
        Assert.Contains("seed 77", header);
        Assert.Contains("scene W1-1", header);
        Assert.Contains("frames 800", header);
        Assert.Contains(header, l => l.StartsWith("save ", StringComparison.Ordinal));

        // Played elsewhere: scene, seed, length and save all come from the replay; the folders given stay untouched.
        Assert.Equal(0, Program.Main(new[] { "--headless", "--input", recording, "--trace", replayed, "--data-dir", Data("other"), "--config-dir", Config("other") }));
        TraceAssert.Same(File.ReadAllLines(original), File.ReadAllLines(replayed), "replay");
        Assert.False(File.Exists(Path.Combine(Data("other"), "data.json")));
    }

    [Fact]
    public void A_run_in_a_players_own_level_carries_the_level_and_plays_back_where_there_is_none()
    {
        // A player's own level: a copy of W1-1 in the data folder's levels (its tileset named as a shipped map names it).
        string levels = Path.Combine(Data("player"), "levels");
        Directory.CreateDirectory(levels);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "levels", "W1-1.tmj"), Path.Combine(levels, "My Hangar.tmj"));
        File.WriteAllBytes(Path.Combine(levels, "notes.txt"), [1, 2, 3]);

        string recording = Path.Combine(folder, "run.txt"), original = Path.Combine(folder, "a.jsonl"), replayed = Path.Combine(folder, "b.jsonl");
        Assert.Equal(0, Program.Main(new[]
        {
            "--headless", "--scene", "custom:My Hangar.tmj", "--frames", "800", "--input", RecordedRouteTests.Recorded("route.txt"),
            "--trace", original, "--record", recording, "--data-dir", Data("player"), "--config-dir", Config("player"),
        }));
        var header = File.ReadLines(recording).TakeWhile(l => l.Length == 0 || !char.IsDigit(l[0])).ToArray();
        Assert.Contains("scene custom:My Hangar.tmj", header);
        // The map goes with the replay; what is no part of a level stays behind.
        Assert.Equal(new[] { "levelfile My Hangar.tmj" }, header.Where(l => l.StartsWith("levelfile ", StringComparison.Ordinal)).Select(l => l[..l.LastIndexOf(' ')]));

        // Played where the data folder holds no levels at all: the replay's own folder gets the level.
        Assert.Equal(0, Program.Main(new[] { "--headless", "--input", recording, "--trace", replayed, "--data-dir", Data("other"), "--config-dir", Config("other") }));
        TraceAssert.Same(File.ReadAllLines(original), File.ReadAllLines(replayed), "replay");
        Assert.Contains("\"scene\":\"custom:My Hangar.tmj\"", File.ReadLines(replayed).Last());
        Assert.False(Directory.Exists(Path.Combine(Data("other"), "levels")));
    }

    [Theory]
    [InlineData("levelfile ../escape.tmj AAAA", "\"levelfile\" path \"../escape.tmj\" names a folder above")]
    [InlineData("levelfile sub/../../escape.tmj AAAA", "names a folder above")]
    [InlineData("levelfile /tmp/escape.tmj AAAA", "is not a relative path")]
    [InlineData("levelfile a\\..\\b.tmj AAAA", "is not a relative path")]
    [InlineData("levelfile AAAA", "needs a path and the file's bytes")]
    [InlineData("levelfile x.tmj not*base64", "needs a path and the file's bytes")]
    public void A_carried_level_file_that_would_land_outside_the_replays_folder_is_refused(string line, string problem)
    {
        var ex = Assert.Throws<Runner.UsageException>(() => Runner.InputScript.Parse(["version 1", "scene PlayRoom", line, "frames 2", "1 dt 0.016666668"], "r.txt"));
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void Frame_time_steps_set_the_time_of_each_frame_from_theirs_on()
    {
        string script = Path.Combine(folder, "times.txt");
        File.WriteAllLines(script, new[] { "version 1", "scene PlayRoom", "dt 0.01", "frames 6", "3 dt 0.05", "5 dt 0" });
        string trace = Path.Combine(folder, "t.jsonl");

        Assert.Equal(0, Program.Main(new[] { "--headless", "--input", script, "--trace", trace }));

        var times = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("time").GetSingle()).ToArray();
        Assert.Equal(6, times.Length);
        Assert.Equal(0.03f, times[2], 5);
        Assert.Equal(0.13f, times[4], 5);
        Assert.Equal(times[4], times[5]);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("KILL")]
    public void A_replay_ended_by_a_signal_leaves_no_folder_behind(string signal)
    {
        // A long quiet replay (its last step restates the frame time, as the recorder writes it).
        string replay = Path.Combine(folder, "long.txt");
        File.WriteAllLines(replay, ["version 1", "scene PlayRoom", "dt 0.016666668", "frames 400000", "0 dt 0.016666668", "399999 dt 0.016666668"]);
        using var game = System.Diagnostics.Process.Start(GameProcess.StartInfo(["--headless", "--input", replay], null, display: null))!;
        string mine = Path.Combine(Path.GetTempPath(), $"slingjet-replay-{game.Id}-");
        string? root = null;
        for (var until = DateTime.UtcNow.AddSeconds(30); root == null && DateTime.UtcNow < until; Thread.Sleep(20))
            root = Directory.GetDirectories(Path.GetTempPath(), "slingjet-replay-*").FirstOrDefault(d => d.StartsWith(mine, StringComparison.Ordinal));
        Assert.True(root != null, "the replay made no folder of its own");

        using (var kill = System.Diagnostics.Process.Start("kill", [$"-{signal}", game.Id.ToString()])!) kill.WaitForExit();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop on the signal");

        // A kill cannot be caught: the next replay's start removes what the killed one left.
        if (signal == "KILL")
        {
            Assert.True(Directory.Exists(root));
            string quick = Path.Combine(folder, "quick.txt");
            File.WriteAllLines(quick, ["version 1", "scene PlayRoom", "frames 2", "1 dt 0.016666668"]);
            Assert.Equal(0, GameProcess.Run(["--headless", "--input", quick]).ExitCode);
        }
        Assert.False(Directory.Exists(root), $"{root} is left after SIG{signal}");
    }
}
