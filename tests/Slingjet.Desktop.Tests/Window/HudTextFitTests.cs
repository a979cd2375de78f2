using System.Numerics;
using Slingjet.Desktop.Window;
using Slingjet.Engine;
using Slingjet.Game;
using Slingjet.Game.Controls;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// The in-game counters and the speedrun clock at their longest values (99/99 coins and stars, 99:59.99 for the level
/// and the world) stay inside their boxes in either font: a label wider than its box wraps (the counter read "10/1"
/// over a lone "6") or runs into its neighbour in the row. Measured with the game's own fonts and layout.
/// </summary>
public class HudTextFitTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-hud-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static readonly string[] LongestTime = { "9", "9", "5", "9", "9", "9" };

    [Theory]
    [MemberData(nameof(DialogTextFitTests.Fonts), MemberType = typeof(DialogTextFitTests))]
    public void Every_counter_fits_its_longest_value(string fontName)
    {
        var paths = new GamePaths(Path.Combine(folder, "data"), Path.Combine(folder, "config"), Content);
        var runtime = GameSetup.CreateRuntime(paths, GameLog.InFolder(paths.DataFolder), saves: new MemorySaveStore());
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        runtime.Prefs.SetInt(FontManager.DYSLEXICPREF, fontName == UiText.DyslexicFont ? 1 : 0);
        Assists.Of(runtime).SetTimerShown(true);
        runtime.Scenes.LoadSceneNow(GameSetup.ResolveScene(runtime, "W1-1", out _)!.Value);
        for (int i = 0; i < 20; i++) runtime.Frame(1f / 60);

        Set(runtime, "Coin Count", "99/99");
        Set(runtime, "Star Count", "99/99");
        for (int i = 0; i < 6; i++)
        {
            Set(runtime, "Level Time Digit " + i, LongestTime[i]);
            Set(runtime, "World Time Digit " + i, LongestTime[i]);
        }

        var font = DialogTextFitTests.Font(fontName);
        var layout = new TextLayout();
        var misfits = new List<string>();
        var seen = new HashSet<string>();
        var list = runtime.Ui.BuildDrawList();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Text is not { } text || string.IsNullOrEmpty(text.Text)) continue;
            string name = text.GameObject.Name;
            if (!(name.EndsWith(" Count", StringComparison.Ordinal) || name.StartsWith("Level Time", StringComparison.Ordinal)
                  || name.StartsWith("World Time", StringComparison.Ordinal))) continue;
            Assert.Equal(fontName, text.FontName);
            seen.Add(name);
            int scale = list[i].Scale * Math.Max(1, text.FontScale);
            var rect = list[i].ScreenRect;
            var (width, height) = layout.Measure(font, text.Text, text.WordWrap ? (int)MathF.Floor(rect.Width / scale) : 0);
            // Strictly inside: the boxes of a row sit side by side, so a text past its box's edge meets the next one.
            if (width * scale > rect.Width || height > font.LineHeight)
                misfits.Add($"\"{text.Text}\" ({name}): {width * scale} x {height * scale} in {rect.Width} x {rect.Height}");
        }

        Assert.Contains("Coin Count", seen);
        Assert.Contains("World Time Prefix", seen);
        Assert.Contains("World Time Digit 0", seen);
        Assert.True(misfits.Count == 0, $"Counters too big for their boxes in the {fontName} font:\n" + string.Join("\n", misfits));
    }

    private static void Set(GameRuntime runtime, string name, string text)
    {
        var label = runtime.FindByName(name)?.GetComponent<UiText>();
        Assert.NotNull(label);
        label!.Text = text;
    }
}
