using System.Diagnostics;
using System.Numerics;
using Slingjet.Desktop.Window;
using Slingjet.Engine;
using Slingjet.Game;
using Slingjet.Game.Progression;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// The recording mark F5 shows sits in the top-right corner beside the level's pause button, never over it (it once
/// covered the button in every level): measured against the button as a level lays it out, in each window size.
/// </summary>
public class HostOverlayPlacementTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-overlay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1280, 720)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void The_recording_mark_keeps_clear_of_the_pause_button(int width, int height)
    {
        var paths = new GamePaths(Path.Combine(folder, "data"), Path.Combine(folder, "config"), Content);
        var runtime = GameSetup.CreateRuntime(paths, GameLog.InFolder(paths.DataFolder), saves: new MemorySaveStore());
        runtime.Input.ScreenSize = new Vector2(width, height);
        runtime.Scenes.LoadSceneNow(GameSetup.ResolveScene(runtime, "PlayRoom", out _)!.Value);
        for (int i = 0; i < 20; i++) runtime.Frame(1f / 60);
        var button = PauseButton(runtime, height);

        var overlay = new HostOverlay();
        long start = Stopwatch.GetTimestamp();
        overlay.StartRecording(start);
        // An hour in: the mark's longest time.
        long now = start + 3599L * Stopwatch.Frequency;
        var band = overlay.RecordingBand(DialogTextFitTests.Font(UiText.RegularFont), width, height, now);

        bool overlaps = band.Left < button.Right && button.Left < band.Right && band.Top < button.Bottom && button.Top < band.Bottom;
        Assert.False(overlaps, $"the mark {band} covers the pause button {button} at {width}x{height}");
        Assert.True(band.Left >= 0 && band.Top >= 0 && band.Right <= width && band.Bottom <= height, $"the mark {band} leaves the {width}x{height} window");
    }

    /// <summary>The pause button's rectangle in window pixels from the top-left.</summary>
    private static (float Left, float Top, float Right, float Bottom) PauseButton(GameRuntime runtime, int height)
    {
        var list = runtime.Ui.BuildDrawList();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Graphic.GameObject.Name != "PauseButton") continue;
            var r = list[i].ScreenRect;
            return (r.XMin, height - r.YMax, r.XMax, height - r.YMin);
        }
        Assert.Fail("the play room draws no pause button");
        return default;
    }
}
