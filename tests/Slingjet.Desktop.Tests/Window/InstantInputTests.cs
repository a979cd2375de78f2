using System.Diagnostics;
using System.Text.Json;
using Slingjet.Game;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// The real window under an X server, with xdotool's instant clicks and key taps (no time between press and
/// release): every one must act, on a menu button and in play.
/// </summary>
[Collection("Window")]
public sealed class InstantInputTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-instant-" + Guid.NewGuid().ToString("N"));

    public InstantInputTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [XWindowFact]
    public void Instant_clicks_on_a_button_each_click_it()
    {
        using var display = XvfbDisplay.Start();
        using var game = Start(display, "Sandbox", out string trace, out string window);
        // The sandbox's button centre, in window pixels (its panel and button positions at UI scale 2).
        var centre = (SandboxScene.PanelPosition + SandboxScene.ButtonPosition + SandboxScene.ButtonSize * 0.5f) * 2;
        for (int i = 0; i < 4; i++)
        {
            display.Click(window, (int)centre.X, (int)centre.Y);
            Thread.Sleep(150);
        }

        Assert.True(WaitFor(trace, events => events.Count(e => e == "onClick") >= 4), $"clicks seen: {Events(trace).Count(e => e == "onClick")} of 4");
        Stop(game);
    }

    [XWindowFact]
    public void An_instant_tap_hops_and_an_instant_escape_pauses_a_level()
    {
        using var display = XvfbDisplay.Start();
        using var game = Start(display, "W1-1", out string trace, out string window);
        // Read the opening conversation through with instant Return taps, each one after the line before it is shown
        // (a slow machine may take a while per frame). A tap while the level still fades in turns no page, so one
        // that turned none within a few seconds is given again.
        Assert.True(WaitFor(trace, events => events.Contains("OnStartDialog")), "the opening conversation did not start");
        for (int i = 0; i < 16 && !Events(trace).Contains("OnEndDialog"); i++)
        {
            int shown = Events(trace).Count(e => e is "OnNewDialog" or "OnEndDialog");
            display.Key(window, "Return");
            WaitFor(trace, events => events.Count(e => e is "OnNewDialog" or "OnEndDialog") > shown, seconds: 3);
        }
        Assert.True(WaitFor(trace, events => events.Contains("OnEndDialog")), "the Return taps did not end the opening conversation");
        // A tap hops from the ground only: the pilot has landed from its spawn by now, which the trace tells.
        Assert.True(WaitFor(trace, _ => LastGrounded(trace)), "the pilot did not land");
        display.Click(window, 900, 400);
        Assert.True(WaitFor(trace, events => events.Contains("OnHop")), "the tap did not hop");

        display.Key(window, "Escape");
        Assert.True(WaitFor(trace, _ => LastTimeScale(trace) == 0f), "the Escape tap did not pause");
        Stop(game);
    }

    /// <summary>
    /// Whoever follows --trace while the game runs (these tests do) sees each frame as it is drawn, not a file
    /// that fills in buffer-sized bursts every few seconds.
    /// </summary>
    [XWindowFact]
    public void A_trace_followed_while_the_game_runs_gains_its_frames_one_by_one()
    {
        using var display = XvfbDisplay.Start();
        string trace = Path.Combine(folder, "follow.jsonl");
        using var game = GameProcess.StartOnDisplay(display.Name, new[]
        {
            "--scene", "Sandbox", "--size", "640x360", "--trace", trace,
            "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
        });
        int firstSeen = 0;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (firstSeen == 0 && DateTime.UtcNow < deadline && !game.HasExited)
        {
            firstSeen = ReadLines(trace).Count;
            Thread.Sleep(10);
        }
        Stop(game);

        Assert.True(firstSeen > 0, "the trace stayed empty");
        // At 60 frames a second, 30 lines is half a second between two looks at the file.
        Assert.True(firstSeen < 30, $"the trace's first {firstSeen} lines reached the file at once");
    }

    private Process Start(XvfbDisplay display, string scene, out string trace, out string window)
    {
        trace = Path.Combine(folder, scene + ".jsonl");
        var game = GameProcess.StartOnDisplay(display.Name, new[]
        {
            "--scene", scene, "--size", "1280x720", "--trace", trace,
            "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
        });
        window = display.WaitForWindow(game, TimeSpan.FromSeconds(60));
        string path = trace;
        // Clicks count once the scene is running.
        Assert.True(WaitFor(path, _ => ReadLines(path).Count > 30), "the game drew no frames");
        return game;
    }

    private static void Stop(Process game)
    {
        // A polite end, as the window's close button gives.
        using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) kill.WaitForExit();
        if (!game.WaitForExit(20000)) game.Kill();
    }

    private static bool WaitFor(string trace, Func<List<string>, bool> condition, int seconds = 30)
    {
        // Generous: on a machine busy with other work a frame of the software renderer can take a long while.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition(Events(trace))) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private static List<string> ReadLines(string trace)
    {
        if (!File.Exists(trace)) return new List<string>();
        using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
            if (line.EndsWith('}')) lines.Add(line);
        return lines;
    }

    private static List<string> Events(string trace) => ReadLines(trace)
        .SelectMany(l => JsonDocument.Parse(l).RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetString()!))
        .ToList();

    private static bool LastGrounded(string trace)
    {
        var lines = ReadLines(trace);
        if (lines.Count == 0) return false;
        var player = JsonDocument.Parse(lines[^1]).RootElement.GetProperty("player");
        return player.ValueKind == JsonValueKind.Object && player.GetProperty("grounded").GetBoolean() && MathF.Abs(player.GetProperty("vy").GetSingle()) < 0.01f;
    }

    private static float LastTimeScale(string trace)
    {
        var lines = ReadLines(trace);
        return lines.Count == 0 ? -1f : JsonDocument.Parse(lines[^1]).RootElement.GetProperty("timeScale").GetSingle();
    }
}

/// <summary>A window test that needs an X server (Xvfb) and xdotool besides OpenGL; skipped, with the reason, without them.</summary>
public sealed class XWindowFactAttribute : FactAttribute
{
    public XWindowFactAttribute()
    {
        var window = new WindowFactAttribute();
        Skip = window.Skip ?? XvfbDisplay.Missing;
    }
}
