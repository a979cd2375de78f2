using System.Numerics;
using Slingjet.Desktop.Window;
using Slingjet.Engine;
using Slingjet.Game;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// Every label on the menus, as the player sees them at 1280 x 720 (the custom levels' list at three sizes too), fits
/// its place in either font: no word wider than its box, no more lines than the box holds (a few pixels of spill
/// allowed). The dyslexia-friendly font is wider and taller, so this is where menus break first. Measured with the
/// game's own fonts, layout and draw list, a label cut to its box measured as cut.
/// </summary>
public class MenuTextFitTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-fit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>UI pixels a text block may reach past its box (descenders, a tall font in a one-line box).</summary>
    private const float SpillPixels = 4;

    public static TheoryData<string, string, string?, int, int> Screens()
    {
        var data = new TheoryData<string, string, string?, int, int>();
        foreach (var font in new[] { UiText.RegularFont, UiText.DyslexicFont })
        {
            foreach (var scene in new[] { "MainMenu", "WorldSelect", "W1 Levels", "W2 Levels", "Settings", "Options", "Intro", "ThankYou" })
                data.Add(font, scene, null, 1280, 720);
            data.Add(font, "Settings", "confirm", 1280, 720);
            data.Add(font, "Intro", "second caption", 1280, 720);
            data.Add(font, "W1-1", "pause", 1280, 720);
            data.Add(font, "W2-5", "finish", 1280, 720);
            data.Add(font, "WorldSelect", "custom card", 1280, 720);
            foreach (var (w, h) in new[] { (640, 360), (1280, 720), (1920, 1080) })
                data.Add(font, "CustomLevels", "broken rows", w, h);
        }
        return data;
    }

    /// <summary>The loader's longest kinds of problem: a map of no orientation, and an object outside the map.</summary>
    private static readonly string[] BrokenMaps = { "wrong-way.tmj", "outside.tmj" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_label_fits_its_box(string fontName, string scene, string? open, int screenWidth, int screenHeight)
    {
        var paths = new GamePaths(Path.Combine(folder, "data"), Path.Combine(folder, "config"), Content);
        string levels = Slingjet.Game.Levels.LevelMapLoader.CustomLevelsFolder(paths);
        if (open is "custom card" or "broken rows")
        {
            // A player's level and a broken one bring the custom card.
            Directory.CreateDirectory(levels);
            File.Copy(Path.Combine(Content, "levels", "W1-1.tmj"), Path.Combine(levels, "mine.tmj"));
            File.WriteAllText(Path.Combine(levels, "broken.tmj"), "{\"width\": 3}");
        }
        if (open == "broken rows")
        {
            string good = File.ReadAllText(Path.Combine(Content, "levels", "W1-1.tmj"));
            var map = System.Text.Json.Nodes.JsonNode.Parse(good)!;
            map.AsObject().Remove("orientation");
            File.WriteAllText(Path.Combine(levels, BrokenMaps[0]), map.ToJsonString());
            map = System.Text.Json.Nodes.JsonNode.Parse(good)!;
            FirstOfType(map, "Coin")!["x"] = 99999;
            File.WriteAllText(Path.Combine(levels, BrokenMaps[1]), map.ToJsonString());
        }
        var runtime = GameSetup.CreateRuntime(paths, GameLog.InFolder(paths.DataFolder), saves: new MemorySaveStore());
        runtime.Input.ScreenSize = new Vector2(screenWidth, screenHeight);
        runtime.Prefs.SetInt(FontManager.DYSLEXICPREF, fontName == UiText.DyslexicFont ? 1 : 0);
        runtime.Scenes.LoadSceneNow(GameSetup.ResolveScene(runtime, scene, out _)!.Value);
        for (int i = 0; i < 20; i++) runtime.Frame(1f / 60);
        if (open is "pause" or "finish")
        {
            // The opening conversation hides the pause menu: read it through first.
            var pause = runtime.FindFirst<PauseMenu>(includeInactive: true)!;
            for (int i = 0; i < 40 && !pause.GameObject.ActiveInHierarchy; i++)
            {
                runtime.Input.TapKey(Key.Enter);
                for (int f = 0; f < 10; f++) runtime.Frame(1f / 60);
            }
            if (open == "pause") pause.Pause();
            // The last level's finish screen, with the world's end after it.
            else FinishScreenTemplate.Build(runtime, true).GameObject.SetActive(true);
        }
        // The intro's second caption comes 4.6 s in.
        if (open == "second caption") for (int i = 0; i < 5 * 60; i++) runtime.Frame(1f / 60);
        if (open == "confirm") runtime.FindFirst<SettingsScript>()!.ShowDeleteProgressionPopUp();
        if (open == "custom card" && runtime.FindFirst<WorldSelecter>() is { } selecter)
            while (selecter.activeWorldIndex < selecter.worlds.Count - 1) selecter.Right();
        for (int i = 0; i < 5; i++) runtime.Frame(1f / 60);

        var font = DialogTextFitTests.Font(fontName);
        var layout = new TextLayout();
        var misfits = new List<string>();
        var list = runtime.Ui.BuildDrawList();
        int checkedLabels = 0;
        var shown = new HashSet<string>();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Text is not { } text || string.IsNullOrEmpty(text.Text)) continue;
            Assert.Equal(fontName, text.FontName);
            checkedLabels++;
            shown.Add(text.Text);
            int scale = list[i].Scale * Math.Max(1, text.FontScale);
            var rect = list[i].ScreenRect;
            int maxWidth = text.WordWrap ? (int)MathF.Floor(rect.Width / scale) : 0;
            int maxLines = text.CutToFit ? TextLayout.LinesHeld(font, rect.Height, scale) : 0;
            var (width, height) = layout.Measure(font, text.Text, maxWidth, maxLines);
            int lineHeight = font.LineHeight * scale;
            int linesHeld = Math.Max(1, (int)MathF.Floor((rect.Height + SpillPixels * list[i].Scale) / lineHeight));
            if (width * scale > rect.Width + SpillPixels * list[i].Scale || height * scale / lineHeight > linesHeld)
                misfits.Add($"\"{text.Text}\" ({text.GameObject.Name}): {width * scale} x {height * scale} in {rect.Width} x {rect.Height}");
        }

        Assert.True(checkedLabels > 0, "no label was drawn");
        if (open == "pause") Assert.Contains("Resume", shown);
        if (open == "finish") Assert.Contains("Continue", shown);
        if (open == "confirm") Assert.Contains("Cancel", shown);
        if (open == "custom card") Assert.Contains("Open", shown);
        if (open == "broken rows")
        {
            // Both long problems are on their rows (so they were measured above), and whole in the log.
            var rows = runtime.FindAll<CustomLevelRow>();
            foreach (var file in BrokenMaps)
            {
                var row = Assert.Single(rows, r => r.Level != null && Path.GetFileName(r.Level.File) == file);
                Assert.False(row.Level!.Playable);
                Assert.Contains(row.statsText!.Text, shown);
                Assert.True(row.statsText.Text.Length > 95, $"{file}: \"{row.statsText.Text}\" is not one of the long problems");
                Assert.Contains(runtime.Log.Lines, line => line.Contains(file, StringComparison.Ordinal) && line.Contains(row.Level.Problem!, StringComparison.Ordinal));
            }
        }
        Assert.True(misfits.Count == 0, $"Labels too big for their boxes on {scene} at {screenWidth} x {screenHeight} in the {fontName} font:\n" + string.Join("\n", misfits));
    }

    private static System.Text.Json.Nodes.JsonNode? FirstOfType(System.Text.Json.Nodes.JsonNode map, string type)
    {
        foreach (var layer in map["layers"]!.AsArray())
            if (layer!["objects"] is System.Text.Json.Nodes.JsonArray objects)
                foreach (var obj in objects)
                    if (obj!["type"]?.GetValue<string>() == type) return obj;
        return null;
    }
}
