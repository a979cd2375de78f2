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
    internal static void Plant(string kind, string path)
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
#pragma warning disable xUnit1031 // the process has exited: waiting for the end of its output cannot deadlock
        Assert.True(first.ExitCode == 0, firstErr.Result + firstOut.Result);
#pragma warning restore xUnit1031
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

    // ---- the game's own content ---------------------------------------------------------------------------

    /// <summary>
    /// A copy of the built game whose files are hard links to the build's (so it costs nothing), for a test to
    /// damage one content file of: a file is always removed before it is replaced, never written through.
    /// </summary>
    private string GameCopy()
    {
        string copy = Path.Combine(folder, "game");
        using (var cp = Process.Start("cp", ["-al", AppContext.BaseDirectory.TrimEnd('/'), copy])!) cp.WaitForExit();
        Assert.True(File.Exists(Path.Combine(copy, "Slingjet.dll")));
        return copy;
    }

    private static void Rewrite(string path, Func<string, string> change)
    {
        string text = change(File.ReadAllText(path));
        File.Delete(path);
        File.WriteAllText(path, text);
    }

    /// <summary>Damages one content file as <paramref name="how"/> says.</summary>
    private void Damage(string content, string file, string how)
    {
        string path = Path.Combine(content, file);
        switch (how.Split('|'))
        {
            case ["surrogate", var field]:
                Rewrite(path, t => ReplaceFirst(t, $"\"{field}\": \"", $"\"{field}\": \"\\ud800"));
                break;
            case ["replace", var from, var to]:
                Rewrite(path, t => ReplaceFirst(t, from, to));
                break;
            case ["latin1"]:
                byte[] bytes = [0xE9, .. File.ReadAllBytes(path)];
                File.Delete(path);
                File.WriteAllBytes(path, bytes);
                break;
            case ["outside"]:
                string outside = Path.Combine(folder, "outside-" + Path.GetFileName(file));
                File.Copy(path, outside);
                File.Delete(path);
                File.CreateSymbolicLink(path, outside);
                break;
            default:
                Plant(how, path);
                break;
        }
    }

    private static string ReplaceFirst(string text, string from, string to)
    {
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"\"{from}\" is not in the file");
        return text[..at] + to + text[(at + from.Length)..];
    }

    [Theory]
    [InlineData("dialog/world2.json", "surrogate|text", "", 3, "content/dialog/world2.json: conversation")]
    [InlineData("dialog/speakers.json", "surrogate|name", "", 3, "content/dialog/speakers.json: speaker \"pilot\": \"name\" holds half of a surrogate pair")]
    [InlineData("dialog/world1.json", "latin1", "", 3, "content/dialog/world1.json: cannot be read (the text is not UTF-8 at byte 0 (line 1))")]
    [InlineData("dialog/world1.json", "outside", "", 3, "content/dialog/world1.json: the path leads outside the content folder through a link")]
    [InlineData("dialog/world1.json", "fifo", "", 3, "content/dialog/world1.json: cannot be read (it is a named pipe (FIFO)")]
    [InlineData("scenes.json", "fifo", "", 3, "scenes.json: cannot read the scene list: it is a named pipe (FIFO)")]
    [InlineData("levels.json", "zero", "", 0, "levels.json: the path leads outside the content folder through a link")]
    [InlineData("sprites/player.json", "replace|\"pixelsPerUnit\": 16|\"pixelsPerUnit\": \"16\"", "W1-1", 3, "player.json: pixelsPerUnit: must be a positive number")]
    [InlineData("sprites/player.json", "sparse", "W1-1", 3, "player.json: the descriptor cannot be read (the file is 1024 MB")]
    [InlineData("sprites/player.png", "fifo", "W1-1", 3, "player.json: image: the image cannot be read (it is a named pipe (FIFO)")]
    [InlineData("music.json", "replace|music_world1|music_nothere", "W1-1", 0, "[warning] Sound missing: ")]
    [InlineData("worlds.json", "surrogate|worldName", "WorldSelect", 0, "worlds.json: world 0: \"worldName\" holds half of a surrogate pair")]
    public void DamagedContentIsExitThreeAndDamagedOptionalContentOneWarning(string file, string how, string scene, int exit, string said)
    {
        string game = GameCopy();
        Damage(Path.Combine(game, "content"), file, how);

        var run = Run(Path.Combine(game, "Slingjet.dll"), [.. scene == "" ? Array.Empty<string>() : ["--scene", scene], "--frames", "30"]);

        Assert.True(run.ExitCode == exit, run.All);
        if (exit == 3) Assert.Contains("slingjet: the game's content is damaged: ", run.Error);
        Assert.Single(run.All.Split('\n'), l => l.Contains(said));
        Assert.DoesNotContain("Unhandled exception", run.All);
    }

    [Fact]
    public void ADamagedParTimesFileCostsNoFinishedLevel()
    {
        string game = GameCopy();
        Damage(Path.Combine(game, "content"), "par-times.json", "zero");
        // The finish screen shows the par with the speedrun timer.
        Directory.CreateDirectory(Config);
        File.WriteAllText(Path.Combine(Config, "preferences.json"), "{\"speedrunTimer\": 1}");

        var run = Run(Path.Combine(game, "Slingjet.dll"), FinishW1_1());

        Assert.True(run.ExitCode == 0, run.All);
        Assert.True(SavedLevel("W1-1").GetProperty("completed").GetBoolean(), run.All);
        Assert.Single(run.All.Split('\n'), l => l.StartsWith("[warning]") && l.Contains("par-times.json"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("sparse")]
    public void A_best_run_that_is_no_file_is_no_ghost_and_no_hang(string kind)
    {
        var paths = new Slingjet.Engine.GamePaths(Data, Config, Path.Combine(AppContext.BaseDirectory, "content"));
        string best = Slingjet.Game.Progression.BestRuns.PathFor(paths, "W1-1");
        Plant(kind, best);
        var watch = Stopwatch.StartNew();

        Assert.Null(Slingjet.Game.Progression.BestRuns.RecordedHash(best));

        Assert.True(watch.Elapsed < NoHang);
    }

    [Theory]
    [InlineData("--map", "fifo")]
    [InlineData("--input", "fifo")]
    [InlineData("--map", "sparse")]
    public void A_map_or_script_that_is_no_file_is_a_usage_error_at_once(string option, string kind)
    {
        string path = Path.Combine(folder, "given");
        Plant(kind, path);

        var run = Run(ShippedGame, option, path, "--frames", "5");

        Assert.True(run.ExitCode == 2, run.All);
        Assert.Contains($"slingjet: {option}: ", run.Error);
        Assert.Contains(kind == "fifo" ? "it is a named pipe (FIFO), not a regular file" : "the game reads files of up to", run.Error);
    }
}
