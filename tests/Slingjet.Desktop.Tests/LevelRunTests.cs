using System.Text.Json;
using Slingjet.Desktop;
using Slingjet.Engine;
using Slingjet.Game.Dialog;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// Plays each shipped level through the command-line runner, as a player would start it: the level loads, the
/// player lands on the ground and stays there, its opening conversation is read through with Enter, line by line,
/// and then a scripted launch moves the player.
/// </summary>
[Collection("Runner")]
public class LevelRunTests : IDisposable
{
    // The player is placed a little above the start checkpoint and drops onto the floor within a few frames.
    private const int SettledFrame = 50;
    private const int PressFrame = 60;
    private const int ReleaseFrame = 66;
    private const int Frames = 110;

    // The opening conversation starts a quarter of a second in; one Enter per line, more than any level needs.
    private static readonly int[] EnterFrames = { 20, 24, 28, 32, 36, 40 };

    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-levelrun-" + Guid.NewGuid().ToString("N"));

    public LevelRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // W1-1 starts without the jetpack: its own test below.
    public static TheoryData<string> Levels => new() { "W1-2", "W1-3", "W1-4", "W1-5", "W2-1", "W2-2", "W2-3", "W2-4", "W2-5" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void LevelLoadsThePlayerStandsAndAScriptedLaunchMovesIt(string level)
    {
        // Pull down and slightly left from the screen centre: a steep launch up and to the right, well under the
        // cap, so it stays clear of every level's ceiling.
        string script = Path.Combine(folder, "jump.txt");
        File.WriteAllLines(script, EnterFrames.Select(f => $"{f} key Enter").Concat(new[]
        {
            $"{PressFrame} down 640 360",
            $"{PressFrame + 3} move 630 420",
            $"{PressFrame + 5} move 620 560",
            $"{ReleaseFrame} up",
        }));
        string trace = Path.Combine(folder, "trace.jsonl");

        int code = Program.Main(new[]
        {
            "--headless", "--scene", level, "--frames", Frames.ToString(), "--input", script, "--trace", trace,
            "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
        });

        Assert.Equal(0, code);
        var frames = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(Frames, frames.Length);
        Assert.All(frames, f => Assert.Equal(level, f.GetProperty("scene").GetString()));

        // The opening conversation: started once, one line per Enter, over before the press.
        var opening = Opening(level);
        var dialogEvents = frames.SelectMany(f => Events(f).Where(e => e.EndsWith("Dialog", StringComparison.Ordinal))
            .Select(e => (Frame: f.GetProperty("frame").GetInt32(), Event: e))).ToArray();
        Assert.Equal(new[] { "OnStartDialog" }.Concat(Enumerable.Repeat("OnNewDialog", opening.Dialogs.Count)).Append("OnEndDialog"),
            dialogEvents.Select(e => e.Event));
        Assert.Equal(EnterFrames[opening.Dialogs.Count - 1], dialogEvents[^1].Frame);

        // Standing: grounded and at rest from the settling frame until the press.
        var rest = Player(frames[SettledFrame]);
        for (int i = SettledFrame; i < PressFrame; i++)
        {
            var p = Player(frames[i]);
            Assert.True(p.GetProperty("grounded").GetBoolean(), $"{level}: not grounded at frame {i}");
            Assert.Equal(0f, p.GetProperty("vy").GetSingle(), 3);
            Assert.Equal(rest.GetProperty("y").GetSingle(), p.GetProperty("y").GetSingle(), 3);
        }

        var jumps = frames.Where(f => Events(f).Contains("OnJump")).Select(f => f.GetProperty("frame").GetInt32()).ToArray();
        Assert.Equal(new[] { ReleaseFrame }, jumps);

        float x0 = rest.GetProperty("x").GetSingle(), y0 = rest.GetProperty("y").GetSingle();
        float farthest = 0f;
        foreach (var f in frames.Skip(ReleaseFrame))
        {
            var p = Player(f);
            float moved = MathF.Max(MathF.Abs(p.GetProperty("x").GetSingle() - x0), MathF.Abs(p.GetProperty("y").GetSingle() - y0));
            farthest = MathF.Max(farthest, moved);
        }
        Assert.True(farthest > 1f, $"{level}: the launch moved the player only {farthest} units");
        Assert.DoesNotContain(frames, f => Events(f).Contains("OnDeath"));
    }

    [Fact]
    public void TheFirstLevelStartsHopOnlyUntilTheJetpackIsTaken()
    {
        // After the opening conversation the same drag as above does nothing; taps to the right hop along the
        // floor to the jetpack, whose conversation is read through, and then the drag launches.
        string script = Path.Combine(folder, "hops.txt");
        var lines = EnterFrames.Select(f => $"{f} key Enter").ToList();
        lines.AddRange(new[] { $"{PressFrame} down 640 360", $"{PressFrame + 5} move 620 560", $"{ReleaseFrame} up" });
        for (int hop = 0; hop < 3; hop++)
            lines.AddRange(new[] { $"{100 + 40 * hop} down 900 360", $"{104 + 40 * hop} up" });
        lines.AddRange(new[] { 220, 224, 228, 232 }.Select(f => $"{f} key Enter"));
        lines.AddRange(new[] { "260 down 640 360", "265 move 620 560", "270 up" });
        File.WriteAllLines(script, lines);
        string trace = Path.Combine(folder, "trace.jsonl");

        int code = Program.Main(new[]
        {
            "--headless", "--scene", "W1-1", "--frames", "320", "--input", script, "--trace", trace,
            "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
        });

        Assert.Equal(0, code);
        var frames = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        int FrameOf(string e) => frames.First(f => Events(f).Contains(e)).GetProperty("frame").GetInt32();
        Assert.True(FrameOf("OnHop") >= 100, "a tap hops");
        Assert.True(FrameOf("OnJetpackPickup") < 220);
        Assert.Equal(270, FrameOf("OnJump"));
        Assert.DoesNotContain(frames, f => Events(f).Contains("OnDeath"));
    }

    /// <summary>The conversation the level's map opens with.</summary>
    private static Conversation Opening(string level)
    {
        string content = Path.Combine(AppContext.BaseDirectory, "content");
        using var map = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "levels", level + ".tmj")));
        string id = map.RootElement.GetProperty("layers").EnumerateArray()
            .Where(l => l.TryGetProperty("objects", out _))
            .SelectMany(l => l.GetProperty("objects").EnumerateArray())
            .Single(o => o.GetProperty("type").GetString() == "DialogOnStart")
            .GetProperty("properties")[0].GetProperty("value").GetString()!;
        var paths = new GamePaths(Path.GetTempPath(), Path.GetTempPath(), content);
        return DialogLibrary.Load(paths, new AssetStore(paths)).Find(id)!;
    }

    private static JsonElement Player(JsonElement frame)
    {
        var player = frame.GetProperty("player");
        Assert.Equal(JsonValueKind.Object, player.ValueKind);
        return player;
    }

    private static string[] Events(JsonElement frame) =>
        frame.GetProperty("events").EnumerateArray().Select(e => e.GetString() ?? "").ToArray();
}
