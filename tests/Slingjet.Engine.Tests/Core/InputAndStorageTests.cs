/*
 * Covers the engine's edges with the outside world: pixels to world points and back, preferences
 * on disk, content paths and the scene list. The preference tests share a pattern: put something
 * at the store's path, open a store over the folder, then look at the values, the log and what is
 * left on disk. Bad preferences fall back to defaults with a log line, while bad paths and scene
 * lists throw ContentException.
 */
using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Engine.Tests.Core;

public class CameraConversionTests
{
    [Theory]
    // screen pixel (bottom-left origin) on a 1280x720 screen, camera at (10, 5), orthographic size 5 (9/720 ... per pixel)
    [InlineData(640, 360, 10, 5)]
    [InlineData(0, 0, 10 - 640 * (10f / 720), 0)]
    [InlineData(1280, 720, 10 + 640 * (10f / 720), 10)]
    [InlineData(640, 720, 10, 10)]
    public void ScreenToWorldUsesBottomLeftPixels(float sx, float sy, float wx, float wy)
    {
        var runtime = TestRuntime.New();
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        var cam = new GameObject("Cam", runtime) { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(10, 5, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5;

        // Size 5 is half the view height, so 10 units span 720 pixels. Pixel 0 lies 640 pixels
        // left of the centre, which gives 10 - 640 / 72, about 1.11.
        var world = runtime.MainCamera!.ScreenToWorldPoint(new Vector3(sx, sy, 0));

        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        Assert.Equal(0, world.Z);
        var back = runtime.MainCamera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
    }
}

public class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only named here, not created. The first test leaves it to the store to make the folder, and
    /// clean-up has to check that it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ValuesSurviveAReopenAndTheWriteLeavesNoTemporaryFile()
    {
        var log = new GameLog(null, echoToConsole: false);
        var store = PreferenceStore.InFolder(folder, log);
        store.SetInt("musicPref", 0);
        store.SetInt("dyslecticFont", 1);

        // A second store has nothing but the disk to read from, so this shows that each set
        // reaches the file without a separate save call.
        var reopened = PreferenceStore.InFolder(folder, log);

        // The fallback differs from the stored 0, so a lost value would come back as 1 and be
        // noticed.
        Assert.Equal(0, reopened.GetInt("musicPref", 1));
        Assert.Equal(1, reopened.GetInt("dyslecticFont"));
        Assert.Equal(7, reopened.GetInt("missing", 7));
        Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FileName + ".tmp")));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Text that parses is not enough: the root must be an object and the values whole numbers that
    /// fit an int. A second document after the first also counts as damage, as does an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"musicPref\": \"loud\"}")]
    [InlineData("null")]
    [InlineData("{\"musicPref\": 1.5}")]
    [InlineData("{\"musicPref\": 99999999999}")]
    [InlineData("{\"musicPref\": 1} {}")]
    [InlineData("")]
    public void DamagedFileGivesDefaultsOneWarningAndIsKeptAside(string content)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var log = new GameLog(null, echoToConsole: false);

        var store = PreferenceStore.InFolder(folder, log);

        Assert.Equal(1, store.GetInt("musicPref", 1));
        Assert.Single(log.Lines);
        Assert.Contains("damaged", log.Lines[0]);
        // The wildcard allows for anything the store appends after the suffix. The player's text
        // must survive unchanged, and the warning must name where it went.
        var kept = Assert.Single(Directory.GetFiles(folder, PreferenceStore.FileName + PlayerFile.DamagedSuffix + "*"));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(kept, log.Lines[0]);
        // Moved, not copied: the next start finds no damaged file and says nothing again.
        var again = new GameLog(null, echoToConsole: false);
        PreferenceStore.InFolder(folder, again);
        Assert.Empty(again.Lines);
    }

    [Theory]
    [MemberData(nameof(Storage.BoundedFileTests.SpecialFiles), MemberType = typeof(Storage.BoundedFileTests))]
    public void SomethingThatIsNoFileIsMovedAsideAsUnreadable(string kind, string said)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, PreferenceStore.FileName);
        Storage.BoundedFileTests.Make(kind, path);
        var log = new GameLog(null, echoToConsole: false);

        var store = PreferenceStore.InFolder(folder, log);
        // Writing works only once the obstacle has left the path, and the last check reads this
        // value back through a new store.
        store.SetInt("musicPref", 0);

        Assert.Contains($"cannot be read (it is {said}", Assert.Single(log.Lines));
        // Looks for entries of every kind, because what was moved aside need not be a regular
        // file.
        Assert.Single(Directory.GetFileSystemEntries(folder, PreferenceStore.FileName + PlayerFile.UnreadableSuffix + "*"));
        Assert.Equal(0, PreferenceStore.InFolder(folder, log).GetInt("musicPref", 1));
    }
}

public class ContentPathTests
{
    /// <summary>
    /// What counts is where the path ends up, not whether it contains dots: the second row steps
    /// out of tilesets but stays under content, while the fourth climbs to /tmp/game/secret.txt.
    /// </summary>
    [Theory]
    [InlineData("levels/one.tmj", true)]
    [InlineData("tilesets/../levels/one.tmj", true)]
    [InlineData("../secret.txt", false)]
    [InlineData("levels/../../secret.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void OnlyPathsInsideTheContentFolderResolve(string relative, bool allowed)
    {
        var paths = new GamePaths("/tmp/d", "/tmp/c", "/tmp/game/content");
        if (allowed) Assert.StartsWith("/tmp/game/content/", paths.ResolveContent(relative));
        else Assert.Throws<ContentException>(() => paths.ResolveContent(relative));
    }
}

public class SceneListTests
{
    [Theory]
    [InlineData("[\"MainMenu\", \"W1 Levels\", \"W\\u0031-1\"]", "MainMenu|W1 Levels|W1-1")]
    [InlineData("  [\"Only\"]  ", "Only")]
    public void NamesAreReadInOrder(string json, string expected)
    {
        Assert.Equal(expected.Split('|'), SceneManager.ParseBuildList(json, "scenes.json"));
    }

    /// <summary>
    /// Positions in the messages count from zero, so the second entry is scene 1. A bare null is
    /// reported as an empty list, while a null entry is reported as a missing name.
    /// </summary>
    [Theory]
    [InlineData("", "not a JSON array")]
    [InlineData("{\"a\": 1}", "not a JSON array")]
    [InlineData("[\"a\", 2]", "not a JSON array")]
    [InlineData("[\"a\",", "not a JSON array")]
    [InlineData("[\"a\"] [\"b\"]", "not a JSON array")]
    [InlineData("[]", "empty")]
    [InlineData("null", "empty")]
    [InlineData("[\"a\", \" \"]", "scene 1 has no name")]
    [InlineData("[\"a\", null]", "scene 1 has no name")]
    public void ADamagedListIsRefusedSayingWhatIsWrong(string json, string problem)
    {
        var ex = Assert.Throws<ContentException>(() => SceneManager.ParseBuildList(json, "scenes.json"));
        Assert.Contains(problem, ex.Message);
        Assert.Contains("scenes.json", ex.Message);
    }
}
