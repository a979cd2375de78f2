using System.Text.Json;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// What the window keeps from frame to frame must look exactly like drawing it afresh: tile maps drawn from
/// cached pictures against the same run drawn cell by cell (while the camera moves, rooms change and crumbling
/// ground changes its cells), and a world left in its target because nothing in it changed against the world
/// drawn every frame.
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
        AssertSameImage(pictured, direct);
    }

    [WindowTheory]
    [InlineData("Settings", 120, 119)]  // nothing in the world moves: every frame after the first shows the kept one
    [InlineData("W1-1", 240, 60)]       // at rest under the opening conversation, the animations changing now and then
    public void AWorldLeftInItsTargetLooksExactlyLikeOneDrawnAgain(string scene, int frames, int leastReused)
    {
        string kept = Path.Combine(folder, "kept.png"), redrawn = Path.Combine(folder, "redrawn.png");
        string[] at = { "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stats",
                        "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config") };
        var withReuse = Run(at.Concat(new[] { "--screenshot", kept }));
        var everyFrame = Run(at.Concat(new[] { "--screenshot", redrawn, "--redraw-world" }));

        int reused = withReuse.GetProperty("world_passes_reused").GetInt32();
        Assert.True(reused >= leastReused, $"the world was drawn again in {frames - reused} of {frames} frames");
        Assert.Equal(0, everyFrame.GetProperty("world_passes_reused").GetInt32());
        AssertSameImage(kept, redrawn);
    }

    [WindowFact]
    public void AWorldInMotionIsDrawnEveryFrameItChanges()
    {
        // The recorded route flies from the first frame on: the reuse must not hold back a changed world.
        string route = RecordedRouteTests.Recorded("W2-5-route.txt");
        string kept = Path.Combine(folder, "kept.png"), redrawn = Path.Combine(folder, "redrawn.png");
        Shoot(route, 700, kept);
        Shoot(route, 700, redrawn, "--redraw-world");
        AssertSameImage(kept, redrawn);
    }

    private static void AssertSameImage(string pathA, string pathB)
    {
        var a = ScreenshotImage.Load(pathA);
        var b = ScreenshotImage.Load(pathB);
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

    private JsonElement Shoot(string route, int frames, string shot, params string[] extra) =>
        Run(new[]
        {
            "--input", route, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stats", "--screenshot", shot,
            "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
        }.Concat(extra));

    private static JsonElement Run(IEnumerable<string> arguments)
    {
        var run = GameProcess.Run(arguments);
        Assert.True(run.ExitCode == 0, run.All);
        string line = run.Output.Split('\n').Last(l => l.StartsWith('{'));
        return JsonDocument.Parse(line).RootElement.Clone();
    }
}
