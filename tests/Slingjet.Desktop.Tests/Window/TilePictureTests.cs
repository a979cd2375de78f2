using System.Text.Json;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// Tile maps are drawn from cached pictures; a run drawn that way must look exactly like the same run drawn cell
/// by cell, while the camera moves, rooms change and crumbling ground changes its cells.
/// </summary>
[Collection("Window")]
public sealed class TilePictureTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-pictures-" + Guid.NewGuid().ToString("N"));

    public TilePictureTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [InlineData(200)]   // first room, the pilot in flight
    [InlineData(700)]   // after room changes and a death
    [InlineData(1500)]  // crumbling ground and teleporters on the way
    public void PicturesShowExactlyWhatDrawingEveryCellShows(int frames)
    {
        string route = RecordedRouteTests.Recorded("W2-5-route.txt");
        string pictured = Path.Combine(folder, "pictured.png"), direct = Path.Combine(folder, "direct.png");
        var withPictures = Shoot(route, frames, pictured);
        var cellByCell = Shoot(route, frames, direct, "--tiles-direct");

        Assert.True(withPictures.GetProperty("tile_pictures_redrawn").GetInt32() > 0, "no tile picture was drawn");
        Assert.Equal(0, cellByCell.GetProperty("tile_pictures_redrawn").GetInt32());
        var a = ScreenshotImage.Load(pictured);
        var b = ScreenshotImage.Load(direct);
        Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
        int differing = 0, firstX = -1, firstY = -1;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                if (a.At(x, y) == b.At(x, y)) continue;
                if (differing++ == 0) (firstX, firstY) = (x, y);
            }
        Assert.True(differing == 0, $"{differing} pixels differ, the first at ({firstX}, {firstY})");
        Assert.True(a.DistinctColours() > 20, "the screenshot shows almost nothing");
    }

    private JsonElement Shoot(string route, int frames, string shot, params string[] extra)
    {
        var run = GameProcess.Run(new[]
        {
            "--input", route, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stats", "--screenshot", shot,
            "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
        }.Concat(extra));
        Assert.True(run.ExitCode == 0, run.All);
        string line = run.Output.Split('\n').Last(l => l.StartsWith('{'));
        return JsonDocument.Parse(line).RootElement.Clone();
    }
}
