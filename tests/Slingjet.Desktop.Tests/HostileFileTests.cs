using System.Diagnostics;
using System.Text.Json;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// The built game started on the player's files and its own content replaced by what a damaged disk, a careless
/// link or a hostile hand leaves there: a named pipe, a link to /dev/zero, a folder, a sparse 1 GB file, text
/// that is not UTF-8 or holds half of a surrogate pair. None may hang, crash or cost a finished level: player
/// files give exit 0 and one warning naming the file, damaged required content exit 3 with its message.
/// </summary>
[Collection("Runner")]
public sealed class HostileFileTests : IDisposable
{
    // Far beyond any of these runs (a couple of seconds each): a run that takes longer is stuck on a file.
    private static readonly TimeSpan NoHang = TimeSpan.FromSeconds(30);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Data => Path.Combine(folder, "data");
    private string Config => Path.Combine(folder, "config");

    /// <summary>Puts <paramref name="kind"/> where a file belongs (never writing through to what it replaces).</summary>
    public static void Plant(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path);
        switch (kind)
        {
            case "fifo": using (var p = Process.Start("mkfifo", [path])!) p.WaitForExit(); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "sparse": using (var s = File.Create(path)) s.SetLength(1L << 30); break;
            default: throw new ArgumentException(kind);
        }
    }

    private GameProcess.Result Run(string game, params string[] args)
    {
        var start = GameProcess.StartInfo(["--headless", "--data-dir", Data, "--config-dir", Config, .. args], null, display: null);
        start.ArgumentList[0] = game;
        var watch = Stopwatch.StartNew();
        var run = GameProcess.Run(start);
        Assert.True(watch.Elapsed < NoHang, $"the run took {watch.Elapsed.TotalSeconds:0} s\n{run.All}");
        return run;
    }

    private static string ShippedGame => Path.Combine(AppContext.BaseDirectory, "Slingjet.dll");

    public static TheoryData<string, string> PlayerFiles()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in new[] { "data/data.json", "data/data.json.bak", "config/preferences.json" })
            foreach (var kind in new[] { "fifo", "zero", "folder", "sparse" })
                cases.Add(file, kind);
        return cases;
    }

    [Theory]
    [MemberData(nameof(PlayerFiles))]
    public void APlayerFileThatIsNoFileGivesOneWarningAndTheGamePlays(string file, string kind)
    {
        string path = Path.Combine(folder, file);
        Plant(kind, path);

        var run = Run(ShippedGame, "--scene", "W1-1", "--frames", "30");

        Assert.True(run.ExitCode == 0, run.All);
        Assert.Single(run.All.Split('\n'), l => l.StartsWith("[warning]") && l.Contains(path));
        Assert.DoesNotContain("   at ", run.All);
        // Whatever stood there is kept aside, never read through nor written over.
        Assert.NotEmpty(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".*-2*"));
    }

    /// <summary>W1-1's solution as a plain script: it finishes the level with every star in the test's own folders.</summary>
    private string[] FinishW1_1()
    {
        string replay = Path.Combine(AppContext.BaseDirectory, "content", "replays", "W1-1.txt");
        var lines = File.ReadAllLines(replay);
        string steps = Path.Combine(folder, "W1-1-steps.txt");
        File.WriteAllLines(steps, lines.Where(l => l.Length > 0 && char.IsDigit(l[0])));
        string Header(string name) => lines.First(l => l.StartsWith(name + " ", StringComparison.Ordinal))[(name.Length + 1)..];
        return ["--scene", "W1-1", "--seed", Header("seed"), "--frames", Header("frames"), "--input", steps];
    }

    private JsonElement SavedLevel(string scene)
    {
        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "data.json")));
        return save.RootElement.GetProperty("levels").EnumerateArray().Single(l => l.GetProperty("sceneName").GetString() == scene).Clone();
    }

    [Theory]
    [InlineData("zero")]
    [InlineData("sparse")]
    [InlineData("fifo")]
    public void ABestTimesFileThatIsNoFileCostsNoFinishedLevel(string kind)
    {
        Plant(kind, Path.Combine(Data, "times.json"));

        var run = Run(ShippedGame, FinishW1_1());

        Assert.True(run.ExitCode == 0, run.All);
        var level = SavedLevel("W1-1");
        Assert.True(level.GetProperty("completed").GetBoolean(), run.All);
        Assert.Equal(3, level.GetProperty("mainCollectables").GetArrayLength());
        Assert.Single(run.All.Split('\n'), l => l.StartsWith("[warning]") && l.Contains("times.json"));
        // The file that stood there is kept aside and the new best written beside it.
        Assert.Single(Directory.GetFileSystemEntries(Data, "times.json.unreadable-*").Concat(Directory.GetFileSystemEntries(Data, "times.json.damaged-*")));
        Assert.True(File.Exists(Path.Combine(Data, "times.json")));
    }

    [Fact]
    public void AtTheFinishTheSaveIsWrittenBeforeTheBestTime()
    {
        var run = Run(ShippedGame, FinishW1_1());

        Assert.True(run.ExitCode == 0, run.All);
        // A kill between the two writes must never leave a best time for a level the save calls unfinished.
        string[] order = ["data.json.bak", "times.json"];
        var written = order.Select(f => File.GetLastWriteTimeUtc(Path.Combine(Data, f))).ToArray();
        Assert.True(written[0] <= written[1], $"data.json was replaced at {written[0]:O}, after times.json at {written[1]:O}");
    }

    [Fact]
    public void TwoGamesOnOneDataFolderLoseNothing()
    {
        // The first plays W1-1 to its finish and stays on the finish screen a while; the second, started while
        // it runs, is told and changes nothing.
        var firstStart = GameProcess.StartInfo(["--headless", "--data-dir", Data, "--config-dir", Config, .. FinishW1_1(), "--frames", "20000"], null, display: null);
        using var first = Process.Start(firstStart)!;
        var firstOut = first.StandardOutput.ReadToEndAsync();
        var firstErr = first.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow + NoHang;
        while (!File.Exists(Path.Combine(Data, "slingjet.lock")) && DateTime.UtcNow < deadline) Thread.Sleep(20);

        var second = Run(ShippedGame, "--scene", "W1-2", "--frames", "30");

        Assert.True(first.WaitForExit(NoHang), "the first game did not finish");
        Assert.True(first.ExitCode == 0, firstErr.Result + firstOut.Result);
        Assert.True(second.ExitCode == 5, second.All);
        Assert.Contains($"the data folder {Data} is in use by another game", second.Error.ReplaceLineEndings(" "));
        Assert.True(SavedLevel("W1-1").GetProperty("completed").GetBoolean());

        // Once the first has gone the folder is free again, and both levels' progress is kept.
        var third = Run(ShippedGame, "--scene", "W1-2", "--frames", "30");
        Assert.True(third.ExitCode == 0, third.All);
        Assert.True(SavedLevel("W1-1").GetProperty("completed").GetBoolean());
        Assert.True(SavedLevel("W1-2").GetProperty("unlocked").GetBoolean());
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }
}
