using System.Text.Json;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// The whole way through the menus in the shipped game, headless: main menu, world selection, level selection,
/// (the story intro, skipped), the first level (its opening conversation read through), the pause menu and back to
/// the main menu — once by keys alone and once by pointer clicks at the buttons' places on a 1280 x 720 screen.
/// </summary>
[Collection("Runner")]
public class MenuWalkTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-walk-" + Guid.NewGuid().ToString("N"));

    public MenuWalkTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly string[] Route = { "MainMenu", "WorldSelect", "W1 Levels", "Intro", "W1-1", "MainMenu" };

    private JsonElement[] Walk(params string[] script)
    {
        string input = Path.Combine(folder, "input.txt");
        File.WriteAllLines(input, script);
        string trace = Path.Combine(folder, "trace.jsonl");
        int code = Program.Main(new[]
        {
            "--headless", "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
            "--frames", "560", "--input", input, "--trace", trace,
        });
        Assert.Equal(0, code);
        return File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
    }

    private static void AssertRoute(JsonElement[] frames)
    {
        var scenes = new List<string>();
        foreach (var frame in frames)
        {
            string scene = frame.GetProperty("scene").GetString()!;
            if (scenes.Count == 0 || scenes[^1] != scene) scenes.Add(scene);
        }
        Assert.Equal(Route, scenes);
        // Back on the menu, time runs at its normal speed (it used to stay stopped after the pause menu).
        var last = frames[^1];
        Assert.Equal(1f, last.GetProperty("timeScale").GetSingle());
        Assert.True(frames.Count(f => f.GetProperty("scene").GetString() == "W1-1" && f.GetProperty("timeScale").GetSingle() == 0f) > 0,
            "the level was never paused");
    }

    [Fact]
    public void Keys_alone_walk_from_the_main_menu_into_a_level_and_back()
    {
        var frames = Walk(
            "10 key Down",      // Play -> Levels
            "20 key Enter",     // world selection, after the fade
            "120 key Enter",    // enter world 1
            "140 key Right",    // the second level is locked: the first stays chosen
            "150 key Enter",    // play it: the story intro comes first
            "260 key Enter",    // skip the intro
            "360 key Enter",    // the opening conversation's four lines (the pause menu waits for its end)
            "370 key Enter",
            "380 key Enter",
            "390 key Enter",
            "420 key Escape",   // pause
            "440 key Up",       // Resume -> Main menu (the focus wraps)
            "460 key Enter");
        AssertRoute(frames);
    }

    [Fact]
    public void A_controller_alone_walks_from_the_main_menu_into_a_level_and_back()
    {
        var frames = Walk(
            "10 stick 0 -1", "14 stick 0 0",   // a push of the stick: Play -> Levels
            "20 pad A",
            "120 pad A",
            "150 pad A",
            "260 pad A",
            "360 pad A", "370 pad A", "380 pad A", "390 pad A",   // the opening conversation
            "420 pad Start",                   // pause
            "440 pad DPadUp",
            "460 pad A");
        AssertRoute(frames);
    }

    [Fact]
    public void Pointer_clicks_walk_from_the_main_menu_into_a_level_and_back()
    {
        var frames = Walk(
            "10 down 640 496", "11 up",      // Levels
            "120 down 640 608", "121 up",    // Enter world
            "150 down 640 608", "151 up",    // Play
            "260 down 300 300", "261 up",    // a click skips the intro
            "360 down 400 120", "361 up",    // clicks on the dialog box read the opening conversation's four lines
            "370 down 400 120", "371 up",
            "380 down 400 120", "381 up",
            "390 down 400 120", "391 up",
            "420 down 1240 40", "421 up",    // the pause button
            "460 down 640 488", "461 up");   // Main menu
        AssertRoute(frames);
    }
}
