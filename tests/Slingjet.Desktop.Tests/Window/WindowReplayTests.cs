using System.Diagnostics;
using System.Text.Json;
using Slingjet.Desktop;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// What the window records plays back headless with the same trace, bit for bit: a session played by hand under an
/// X server (uneven frame times, instant clicks, drags, F5 to save the recording), and the window playing a level's
/// solution through fuel, checkpoints, cannons and teleporters while recording it.
/// </summary>
[Collection("Window")]
public sealed class WindowReplayTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-winreplay-" + Guid.NewGuid().ToString("N"));

    public WindowReplayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XWindowFact]
    public void A_session_played_in_the_window_and_saved_with_F5_replays_headless_to_the_same_trace()
    {
        using var display = XvfbDisplay.Start();
        string trace = Path.Combine(folder, "window.jsonl"), data = Path.Combine(folder, "data");
        var game = GameProcess.StartOnDisplay(display.Name, new[]
        {
            "--scene", "W1-1", "--size", "1280x720", "--trace", trace, "--data-dir", data, "--config-dir", Path.Combine(folder, "config"),
        });
        try
        {
            string window = display.WaitForWindow(game, TimeSpan.FromSeconds(60));
            // Keys count once the scene runs.
            WaitFor(() => File.Exists(trace) && ReadShared(trace).Length > 60, "the game drew no frames");
            display.Key(window, "F5");
            // Read the opening conversation through, then hops both ways and two drags, each as a player makes them.
            // Each Return waits for the line before it to show, and the first hop for the conversation's end: a
            // busy machine may take a while per frame, and a tap during the conversation only turns its page.
            WaitFor(() => Events(trace).Contains("OnStartDialog"), "the opening conversation did not start");
            for (int i = 0; i < 8 && !Events(trace).Contains("OnEndDialog"); i++)
            {
                int shown = Events(trace).Count(e => e is "OnNewDialog" or "OnEndDialog");
                display.Key(window, "Return");
                WaitFor(() => Events(trace).Count(e => e is "OnNewDialog" or "OnEndDialog") > shown, "a Return tap turned no page");
            }
            // Each move waits for the one before it to have been made and for the pilot to be back on the ground.
            WaitFor(() => Landed(trace), "the pilot did not land");
            Act(trace, "OnHop", () => display.Click(window, 900, 400), "the tap did not hop");
            Act(trace, "OnHop", () => display.Click(window, 300, 400), "the second tap did not hop");
            // The pilot has no jetpack yet, so a drag aims and lets go without a launch.
            DragSeen(trace, () => Drag(display, window, (640, 360), (560, 420), (440, 560)), (440, 560));
            DragSeen(trace, () => Drag(display, window, (640, 360), (700, 400), (800, 520)), (800, 520));
            display.Key(window, "F5");
            string replays = Path.Combine(data, "replays");
            WaitFor(() => Directory.Exists(replays) && Directory.GetFiles(replays, "replay-*.txt").Length > 0, "F5 saved no replay");
        }
        finally { Stop(game); }

        var saved = Directory.GetFiles(Path.Combine(data, "replays"), "replay-*.txt");
        Assert.Single(saved);
        string replayed = Path.Combine(folder, "headless.jsonl");
        Assert.Equal(0, Program.Main(new[] { "--headless", "--input", saved[0], "--trace", replayed }));

        // The recording ends at the second F5; the window ran on a little after it.
        var recorded = File.ReadAllLines(trace);
        var played = File.ReadAllLines(replayed);
        Assert.True(played.Length > 60 && played.Length <= recorded.Length, $"{played.Length} frames replayed of {recorded.Length}");
        TraceAssert.Same(recorded.Take(played.Length).ToArray(), played, "window session");
        var times = played.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("time").GetSingle()).ToArray();
        Assert.True(Enumerable.Range(1, times.Length - 1).Select(i => times[i] - times[i - 1]).Distinct().Count() > 3, "the window's frame times did not vary");
        // Both taps and both drags were made before the second F5: two hops, and the pointer let go four times.
        Assert.Equal(2, played.Count(l => l.Contains("\"OnHop\"", StringComparison.Ordinal)));
        var held = played.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("pointer").GetProperty("held").GetBoolean()).ToArray();
        Assert.Equal(4, Enumerable.Range(1, held.Length - 1).Count(i => held[i - 1] && !held[i]));
    }

    [WindowFact]
    public void The_window_playing_a_solution_records_a_replay_that_plays_back_headless_to_the_same_trace()
    {
        // A solver run of W2-5 kept as it was found: two deaths, fuel, checkpoints, boosters, a cannon and
        // teleporters on the way (the level's current solution may take another way).
        string solution = RecordedRouteTests.Recorded("W2-5-route.txt");
        string windowTrace = Path.Combine(folder, "window.jsonl"), recording = Path.Combine(folder, "rec.txt"), headless = Path.Combine(folder, "headless.jsonl");

        // As fast as it goes: a replay in the window is otherwise watched at its recorded pace.
        var run = GameProcess.Run(new[] { "--input", solution, "--fps", "0", "--record", recording, "--trace", windowTrace });
        Assert.True(run.ExitCode == 0, run.All);
        Assert.Equal(0, Program.Main(new[] { "--headless", "--input", recording, "--trace", headless }));

        TraceAssert.Same(File.ReadAllLines(windowTrace), File.ReadAllLines(headless), "solution in the window");
        var events = File.ReadLines(headless).SelectMany(l => JsonDocument.Parse(l).RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetString())).ToHashSet();
        foreach (var e in new[] { "OnDeath", "OnSlowMotionActivated", "OnActivate", "OnCannonFire", "OnTeleport", "OnLevelFinished" })
            Assert.Contains(e, events);
    }

    [XWindowFact]
    public void A_replay_in_the_window_plays_at_its_recorded_pace_and_pauses_steps_and_speeds_up_on_its_keys()
    {
        // Ten minutes recorded at 30 frames a second: unpaced, the window would run through thousands of frames.
        string replay = Path.Combine(folder, "watch.txt"), trace = Path.Combine(folder, "watch.jsonl");
        // A recording ends with a step near its last frame (the recorder restates the frame time there).
        File.WriteAllLines(replay, new[] { "version 1", "scene PlayRoom", "size 640x360", "dt 0.033333335", "frames 18000", "40 key Space", "17999 dt 0.033333335" });
        using var display = XvfbDisplay.Start();
        var game = GameProcess.StartOnDisplay(display.Name, new[] { "--input", replay, "--trace", trace });
        try
        {
            string window = display.WaitForWindow(game, TimeSpan.FromSeconds(60));
            WaitFor(() => File.Exists(trace) && ReadShared(trace).Length > 5, "the replay drew no frames");
            int FramesIn(double seconds)
            {
                int before = ReadShared(trace).Length;
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
                return ReadShared(trace).Length - before;
            }
            // 30 frames a second, give or take a busy machine; unpaced it would be hundreds.
            int normal = FramesIn(3);
            Assert.InRange(normal, 45, 110);

            display.Key(window, "space");
            WaitFor(() => FramesIn(0.5) == 0, "Space did not pause the replay");
            Assert.Equal(0, FramesIn(1));
            int paused = ReadShared(trace).Length;
            display.Key(window, "Right");
            WaitFor(() => ReadShared(trace).Length == paused + 1, "Right did not run one frame");
            display.Key(window, "Right");
            WaitFor(() => ReadShared(trace).Length == paused + 2, "Right did not run one more frame");
            Assert.Equal(0, FramesIn(0.5));

            display.Key(window, "4");
            display.Key(window, "space");
            WaitFor(() => FramesIn(0.3) > 0, "Space did not play the replay on");
            int doubled = FramesIn(3);
            Assert.True(doubled > normal * 1.4 && doubled < normal * 2.8, $"{doubled} frames at twice the speed against {normal}");
        }
        finally { Stop(game); }
    }

    /// <summary>Makes a move, waits for the event it raises, then for the pilot to land after it.</summary>
    private static void Act(string trace, string raised, Action move, string failure)
    {
        int before = Events(trace).Count(e => e == raised);
        move();
        WaitFor(() => Events(trace).Count(e => e == raised) > before, failure);
        int at = LastFrameWith(trace, raised);
        WaitFor(() => Landed(trace, after: at), $"the pilot did not land after {raised}");
    }

    /// <summary>Makes a drag and waits for the trace to show the pointer held and then let go where it ended.</summary>
    private static void DragSeen(string trace, Action drag, (int X, int Y) end)
    {
        int from = ReadShared(trace).Length;
        drag();
        WaitFor(() =>
        {
            var frames = ReadShared(trace).Skip(from).Where(l => l.EndsWith('}'))
                .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("pointer")).ToList();
            int held = frames.FindIndex(p => p.GetProperty("held").GetBoolean());
            // The trace's pointer is in bottom-left pixels of the 1280x720 window.
            return held >= 0 && frames.Skip(held).Any(p => !p.GetProperty("held").GetBoolean()
                                                           && p.GetProperty("x").GetSingle() == end.X && p.GetProperty("y").GetSingle() == 720 - end.Y);
        }, $"the drag to {end} was not seen");
        WaitFor(() => Landed(trace), "the pilot did not stand still after the drag");
    }

    private static int LastFrameWith(string trace, string raised)
    {
        var lines = ReadShared(trace).Where(l => l.EndsWith('}')).ToArray();
        for (int i = lines.Length - 1; i >= 0; i--)
        {
            var root = JsonDocument.Parse(lines[i]).RootElement;
            if (root.GetProperty("events").EnumerateArray().Any(e => e.GetString() == raised)) return root.GetProperty("frame").GetInt32();
        }
        return -1;
    }

    /// <summary>The pilot stands on the ground in the last frame written, which comes later than frame <paramref name="after"/>.</summary>
    private static bool Landed(string trace, int after = -1)
    {
        var last = ReadShared(trace).LastOrDefault(l => l.EndsWith('}'));
        if (last == null) return false;
        var root = JsonDocument.Parse(last).RootElement;
        var player = root.GetProperty("player");
        return root.GetProperty("frame").GetInt32() > after + 1 && player.ValueKind == JsonValueKind.Object
               && player.GetProperty("grounded").GetBoolean() && MathF.Abs(player.GetProperty("vy").GetSingle()) < 0.01f;
    }

    private static void WaitFor(Func<bool> condition, string failure)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return;
            Thread.Sleep(100);
        }
        Assert.Fail(failure);
    }

    private static List<string> Events(string trace) => ReadShared(trace)
        .Where(l => l.EndsWith('}'))
        .SelectMany(l => JsonDocument.Parse(l).RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetString() ?? ""))
        .ToList();

    private static string[] ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static void Drag(XvfbDisplay display, string window, (int X, int Y) from, (int X, int Y) via, (int X, int Y) to)
    {
        display.XdoTool("mousemove", "--window", window, $"{from.X}", $"{from.Y}", "mousedown", "1");
        Thread.Sleep(60);
        display.XdoTool("mousemove", "--window", window, $"{via.X}", $"{via.Y}");
        Thread.Sleep(60);
        display.XdoTool("mousemove", "--window", window, $"{to.X}", $"{to.Y}");
        Thread.Sleep(120);
        display.XdoTool("mouseup", "1");
    }

    private static void Stop(Process game)
    {
        using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) kill.WaitForExit();
        if (!game.WaitForExit(20000)) game.Kill();
        game.Dispose();
    }
}
