/*
 * Exercises saving and loading of the window settings against real files on disk. Each case works
 * on one settings path inside its own temporary folder, puts something there through Save or by
 * hand, then compares what Load returns with the expected values. The log passed to both calls is
 * the second half of the check: it must stay empty for good or missing files and hold exactly one
 * warning for bad ones.
 */
using Slingjet.Desktop.Window;
using Slingjet.Engine;

namespace Slingjet.Desktop.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the GUID gives every data row its own folder
    /// and no file carries over between rows.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-winset-" + Guid.NewGuid().ToString("N"));

    public WindowSettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the tests spell that type out
    /// in full.
    /// </summary>
    private string File => WindowSettings.PathIn(folder);

    [Fact]
    public void SavedSizeAndModeComeBackAndTheFileIsReplacedWhole()
    {
        var log = new GameLog(null, echoToConsole: false);
        // Fullscreen is true only in this first save; reading false back shows that the second
        // save left nothing of it behind.
        new WindowSettings { Width = 1600, Height = 900, Fullscreen = true }.Save(File, log);
        new WindowSettings { Width = 800, Height = 600, Vsync = false, FrameCap = 144 }.Save(File, log);

        var loaded = WindowSettings.Load(File, log);

        Assert.Equal((800, 600, false, false, 144), (loaded.Width, loaded.Height, loaded.Fullscreen, loaded.Vsync, loaded.FrameCap));
        Assert.Empty(log.Lines);
        // The folder may hold the settings file alone, so a save that left a helper file beside it
        // would fail here.
        Assert.Equal(new[] { WindowSettings.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void MissingFileGivesTheDefaultsQuietly()
    {
        var log = new GameLog(null, echoToConsole: false);
        var loaded = WindowSettings.Load(File, log);
        Assert.Equal((1280, 720, false, true, FramePacing.CapRefresh), (loaded.Width, loaded.Height, loaded.Fullscreen, loaded.Vsync, loaded.FrameCap));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The first value is raw JSON, so the words carry their own quotes while the numbers go in
    /// bare.
    /// </summary>
    [Theory]
    [InlineData("\"refresh\"", FramePacing.CapRefresh)]
    [InlineData("\"unlimited\"", FramePacing.CapUnlimited)]
    [InlineData("30", 30)]
    [InlineData("144", 144)]
    public void EveryFrameCapComesBackAndAnOlderFileWithoutOneIsFine(string written, int cap)
    {
        var log = new GameLog(null, echoToConsole: false);
        System.IO.File.WriteAllText(File, $"{{\"width\": 1600, \"height\": 900, \"frameCap\": {written}}}");
        Assert.Equal(cap, WindowSettings.Load(File, log).FrameCap);
        new WindowSettings { FrameCap = cap }.Save(File, log);
        Assert.Equal(cap, WindowSettings.Load(File, log).FrameCap);
        System.IO.File.WriteAllText(File, "{\"width\": 1600, \"height\": 900}");
        Assert.Equal((FramePacing.CapRefresh, true), (WindowSettings.Load(File, log).FrameCap, WindowSettings.Load(File, log).Vsync));
        // Checked last, so it covers all four loads and the save between them.
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("{\"width\": 1600, \"height\": 9", "not valid JSON")]
    [InlineData("[1600, 900]", "not a JSON object")]
    [InlineData("{\"height\": 900}", "\"width\" is missing")]
    [InlineData("{\"width\": \"big\", \"height\": 900}", "\"width\"")]
    [InlineData("{\"width\": 1600.5, \"height\": 900}", "\"width\"")]
    [InlineData("{\"width\": 1600, \"height\": 10}", "\"height\"")]
    [InlineData("{\"width\": 99999999, \"height\": 900}", "\"width\"")]
    [InlineData("{\"width\": 1600, \"height\": 900, \"fullscreen\": \"yes\"}", "\"fullscreen\"")]
    [InlineData("{\"width\": 1600, \"height\": 900, \"vsync\": 1}", "\"vsync\"")]
    [InlineData("{\"width\": 1600, \"height\": 900, \"frameCap\": 75}", "\"frameCap\"")]
    [InlineData("{\"width\": 1600, \"height\": 900, \"frameCap\": \"fast\"}", "\"frameCap\"")]
    [InlineData("{\"width\": 1600, \"height\": 900, \"frameCap\": \"\\ud800\"}", "\"frameCap\"")]
    public void DamagedFileGivesTheDefaultsAndOneWarningNamingTheFault(string text, string named)
    {
        System.IO.File.WriteAllText(File, text);
        var log = new GameLog(null, echoToConsole: false);

        var loaded = WindowSettings.Load(File, log);

        // One bad value discards the whole file: with width 1600, height 900 and frameCap 75, the
        // size still comes back as 1280x720.
        Assert.Equal((1280, 720, false), (loaded.Width, loaded.Height, loaded.Fullscreen));
        var warning = Assert.Single(log.Lines);
        Assert.Contains(File, warning);
        Assert.Contains(named, warning);
    }

    [Theory]
    [InlineData("fifo", "a named pipe (FIFO)")]
    [InlineData("zero", "a character device")]
    [InlineData("folder", "a folder")]
    [InlineData("sparse", "the game reads files of up to 65536 bytes")]
    [InlineData("latin1", "not UTF-8 at byte 11")]
    public void SomethingThatIsNoSettingsFileGivesTheDefaultsAndOneWarningAtOnce(string kind, string named)
    {
        switch (kind)
        {
            // Opening a pipe for reading normally blocks until a writer appears, and none does
            // here.
            case "fifo": System.Diagnostics.Process.Start("mkfifo", [File])!.WaitForExit(); break;
            // Reading this device never reaches an end, so a loader that read until the end would
            // not return.
            case "zero": System.IO.File.CreateSymbolicLink(File, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(File); break;
            // SetLength makes a file of 1073741824 bytes without writing any content, far above
            // the limit of 65536.
            case "sparse": using (var s = System.IO.File.Create(File)) s.SetLength(1L << 30); break;
            // The opening text fills bytes 0 to 10, so 0xE9 sits at byte 11; the quote after it
            // cannot continue a UTF-8 sequence.
            case "latin1": System.IO.File.WriteAllBytes(File, [.. "{\"width\": \""u8, 0xE9, .. "\"}"u8]); break;
        }
        var log = new GameLog(null, echoToConsole: false);

        var loaded = WindowSettings.Load(File, log);

        Assert.Equal((1280, 720, false), (loaded.Width, loaded.Height, loaded.Fullscreen));
        Assert.Contains(named, Assert.Single(log.Lines));
        // The next save puts a file in its place (what is no file was moved aside first), and says nothing more.
        new WindowSettings { Width = 800, Height = 600 }.Save(File, log);
        Assert.Single(log.Lines);
        Assert.Equal(800, WindowSettings.Load(File, log).Width);
    }
}
