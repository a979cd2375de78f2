using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Slingjet.Game;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// The real window, drawn by the GPU driver (Mesa) through SDL's offscreen driver: the sandbox scene rendered to a
/// PNG and probed where its parts are known to be, and scripted clicks that must reach the widgets and the speaker.
/// </summary>
[Collection("Window")]
public sealed class WindowSmokeTests : IDisposable
{
    // 720 lines over the canvas's 360-pixel reference height.
    private const int UiScale = 2;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-window-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string[] Args(string shot, params string[] extra) => new[]
    {
        "--scene", "Sandbox", "--size", "1280x720", "--screenshot", shot,
        "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
    }.Concat(extra).ToArray();

    /// <summary>Window pixel (top-left origin) of a point in the sandbox panel, given in UI pixels from the panel's corner.</summary>
    private static (int X, int Y) InPanel(Vector2 uiPoint)
    {
        var p = (SandboxScene.PanelPosition + uiPoint) * UiScale;
        return ((int)p.X, (int)p.Y);
    }

    private static (int X, int Y) Centre(Vector2 topLeft, Vector2 size) => InPanel(topLeft + size * 0.5f);

    [WindowFact]
    public void SandboxScreenshotShowsTheWorldAndTheWidgetsAndRunsMutedWithoutASoundDevice()
    {
        string shot = Path.Combine(folder, "sandbox.png");
        // An audio driver that does not exist: no device, so the game must run muted and say so once.
        var run = GameProcess.Run(Args(shot, "--frames", "90"), new Dictionary<string, string> { ["SDL_AUDIODRIVER"] = "no-such-driver" });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.All}");
        Assert.Equal(1, CountLines(run.All, "Audio unavailable"));
        var image = ScreenshotImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 16, "the screenshot is (nearly) one colour");

        // Empty sky is the camera's background colour.
        Assert.Equal(ScreenshotImage.Pack(SandboxScene.Background), image.At(1220, 220));
        // The floor (tile map, bottom rows) and the crate that fell onto it (world x 0, resting on y -3).
        var floor = ScreenshotImage.SpriteColours("tiles", "ground_fill");
        floor.UnionWith(ScreenshotImage.SpriteColours("tiles", "ground_fill_1"));
        Assert.Contains(image.At(640, 690), floor);
        Assert.Contains(image.At(640, 520), ScreenshotImage.SpriteColours("tiles", "metal_0", inset: 2));

        // The widgets, each where the sandbox lays it out.
        var panel = InPanel(new Vector2(200, 120));
        Assert.Contains(image.At(panel.X, panel.Y), ScreenshotImage.SpriteColours("ui", "panel", inset: 6));
        // Beside the button's label, inside its border.
        var button = InPanel(SandboxScene.ButtonPosition + new Vector2(8, SandboxScene.ButtonSize.Y * 0.5f));
        Assert.Contains(image.At(button.X, button.Y), ScreenshotImage.SpriteColours("ui", "button", inset: 4));
        var toggle = InPanel(SandboxScene.TogglePosition + SandboxScene.ToggleSize * new Vector2(0.25f, 0.5f));
        Assert.Equal(ScreenshotImage.SpriteTexel("ui", "toggle_on", 0.25f, 0.5f), image.At(toggle.X, toggle.Y));
        // The slider starts at half: its fill covers the left half, the track shows on the right.
        var filled = InPanel(SandboxScene.SliderPosition + SandboxScene.SliderSize * new Vector2(0.25f, 0.5f));
        Assert.Equal(ScreenshotImage.Pack(SandboxScene.Accent), image.At(filled.X, filled.Y));
        var empty = InPanel(SandboxScene.SliderPosition + SandboxScene.SliderSize * new Vector2(0.75f, 0.5f));
        Assert.NotEqual(ScreenshotImage.Pack(SandboxScene.Accent), image.At(empty.X, empty.Y));

        // Both labels are written: many pixels of the text colour inside each label's rectangle.
        uint ink = ScreenshotImage.Pack(SandboxScene.Ink);
        foreach (var at in new[] { SandboxScene.RegularLabelPosition, SandboxScene.ReadableLabelPosition })
        {
            var (x0, y0) = InPanel(at);
            var (x1, y1) = InPanel(at + SandboxScene.LabelSize);
            Assert.True(image.Count(ink, x0, y0, x1, y1) > 100, $"no text drawn in the label at {at}");
        }
    }

    [WindowFact]
    public void ScriptedClicksCountOnTheButtonFlipTheToggleDragTheSliderAndAreHeard()
    {
        string shot = Path.Combine(folder, "clicks.png");
        string trace = Path.Combine(folder, "trace.jsonl");
        string script = Path.Combine(folder, "input.txt");
        string recording = Path.Combine(folder, "heard.raw");

        var button = Centre(SandboxScene.ButtonPosition, SandboxScene.ButtonSize);
        var toggle = Centre(SandboxScene.TogglePosition, SandboxScene.ToggleSize);
        var sliderStart = InPanel(SandboxScene.SliderPosition + SandboxScene.SliderSize * new Vector2(0.1f, 0.5f));
        var sliderEnd = InPanel(SandboxScene.SliderPosition + SandboxScene.SliderSize * new Vector2(0.9f, 0.5f));
        var lines = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            lines.Add(Line(10 + i * 8, "down", button));
            lines.Add(Line(13 + i * 8, "up"));
        }
        lines.Add(Line(40, "down", toggle));
        lines.Add(Line(43, "up"));
        lines.Add(Line(50, "down", sliderStart));
        lines.Add(Line(53, "move", ((sliderStart.X + sliderEnd.X) / 2, sliderStart.Y)));
        lines.Add(Line(56, "move", sliderEnd));
        lines.Add(Line(59, "up"));
        File.WriteAllLines(script, lines);

        var run = GameProcess.Run(Args(shot, "--frames", "70", "--input", script, "--trace", trace),
            SoundRecording.Into(recording));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.All}");
        Assert.Equal(0, CountLines(run.All, "Audio unavailable"));
        var events = File.ReadAllLines(trace)
            .SelectMany(l => JsonDocument.Parse(l).RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetString()))
            .ToList();
        Assert.Equal(3, events.Count(e => e == "onClick"));

        var image = ScreenshotImage.Load(shot);
        var toggleLeft = InPanel(SandboxScene.TogglePosition + SandboxScene.ToggleSize * new Vector2(0.25f, 0.5f));
        // Off: the "on" picture is hidden and the "off" one shows through, texel for texel.
        Assert.Equal(ScreenshotImage.SpriteTexel("ui", "toggle_off", 0.25f, 0.5f), image.At(toggleLeft.X, toggleLeft.Y));
        Assert.NotEqual(ScreenshotImage.SpriteTexel("ui", "toggle_on", 0.25f, 0.5f), image.At(toggleLeft.X, toggleLeft.Y));
        var nowFilled = InPanel(SandboxScene.SliderPosition + SandboxScene.SliderSize * new Vector2(0.8f, 0.5f));
        Assert.Equal(ScreenshotImage.Pack(SandboxScene.Accent), image.At(nowFilled.X, nowFilled.Y));

        Assert.True(SoundRecording.Load(recording).Peak() > 0.01f, "the clicks were not heard");
    }

    /// <summary>
    /// The window opens while the game sets itself up on another thread: a set-up that fails, or an option that
    /// only fails once the game is set up, still ends the run with its own message and exit code, draws nothing and
    /// writes no screenshot.
    /// </summary>
    [WindowTheory]
    [InlineData("--scene", "NoSuchScene", "--scene: there is no scene named \"NoSuchScene\"")]
    [InlineData("--map", "{ \"width\": ", "--map: ")]
    [InlineData("--trace", "/proc/no-such-folder/trace.jsonl", "--trace: cannot write")]
    public void ASetUpThatFailsEndsTheWindowRunWithItsOwnMessage(string option, string value, string message)
    {
        string shot = Path.Combine(folder, "never.png");
        var args = Args(shot, "--frames", "30").ToList();
        if (option == "--scene") args[args.IndexOf("--scene") + 1] = value;
        else if (option == "--trace") args.AddRange(new[] { option, value });
        else
        {
            // A map cut off in the middle.
            string map = Path.Combine(folder, "broken.tmj");
            File.WriteAllText(map, value);
            args.RemoveRange(args.IndexOf("--scene"), 2);
            args.AddRange(new[] { option, map });
        }

        var run = GameProcess.Run(args);

        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}\n{run.All}");
        Assert.Contains(message, run.All);
        Assert.DoesNotContain("unexpected error", run.All);
        Assert.False(File.Exists(shot), "a screenshot was written by a run whose set-up failed");
    }

    private static string Line(int frame, string action, (int X, int Y) at) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame} {action} {at.X} {at.Y}");

    private static string Line(int frame, string action) => string.Create(CultureInfo.InvariantCulture, $"{frame} {action}");

    private static int CountLines(string text, string fragment) =>
        text.Split('\n').Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
