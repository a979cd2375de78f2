using Slingjet.Desktop;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// A level saved by Tiled as XML plays exactly as the shipped JSON map: the same solution replay gives the same
/// trace, frame for frame. The .tmx files in Maps/ are W1-1 and W2-5 saved by Tiled 1.8 (the Tiled Debian 12
/// ships), with the tileset left external; <c>tools/levels/tiled_roundtrip.sh --fixtures</c> writes them anew
/// after those levels change, and plays every shipped map through both of Tiled's formats.
/// </summary>
[Collection("Runner")]
public class TiledFormatTests : IDisposable
{
    private static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-tiled-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("W1-1")]
    [InlineData("W2-5")]
    public void TheLevelSavedAsTmxPlaysItsSolutionWithTheSameTrace(string level)
    {
        // A content folder of the map's own, beside which the map's "../tilesets/tiles.tsj" lies as in content/.
        string levels = Path.Combine(folder, "content", "levels");
        Directory.CreateDirectory(levels);
        Directory.CreateDirectory(Path.Combine(folder, "content", "tilesets"));
        Directory.CreateDirectory(Path.Combine(folder, "content", "sprites"));
        File.Copy(Path.Combine(Content, "tilesets", "tiles.tsj"), Path.Combine(folder, "content", "tilesets", "tiles.tsj"));
        File.Copy(Path.Combine(Content, "sprites", "tiles.png"), Path.Combine(folder, "content", "sprites", "tiles.png"));
        string tmx = Path.Combine(levels, level + ".tmx");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Maps", level + ".tmx"), tmx);

        string fromJson = Play(Path.Combine(Content, "levels", level + ".tmj"), level, "json");
        string fromXml = Play(tmx, level, "xml");

        TraceAssert.Same(File.ReadAllLines(fromJson), File.ReadAllLines(fromXml),
            $"{level}.tmx (if {level} changed, run tools/levels/tiled_roundtrip.sh --fixtures)");
        Assert.Contains(File.ReadLines(fromXml), line => line.Contains("\"OnLevelFinished\"", StringComparison.Ordinal));
    }

    private string Play(string map, string level, string name)
    {
        string trace = Path.Combine(folder, name + ".jsonl");
        Assert.Equal(0, Program.Main(new[]
        {
            "--headless", "--map", map, "--input", Path.Combine(Content, "replays", level + ".txt"), "--trace", trace,
            "--data-dir", Path.Combine(folder, name, "data"), "--config-dir", Path.Combine(folder, name, "config"),
        }));
        return trace;
    }
}
