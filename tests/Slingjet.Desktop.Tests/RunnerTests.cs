/*
 * Drives the game's command line end to end: nearly all tests call Program.Main in the test
 * process with headless arguments, then check the exit code and what the run left behind. Results
 * come back through a JSON-lines trace, the saved data.json, or console output captured by
 * swapping the process-wide writers. Args points the data and config folders into a temporary
 * folder that the constructor makes and Dispose removes, so each test case starts without a save.
 * Refused input is expected to give code 2 and a message naming the option, file or script line at
 * fault.
 */
using System.Text.Json;
using Slingjet.Desktop;
using Slingjet.Desktop.Runner;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// Tests of one xUnit collection run one after another. The solver and split tests share this one,
/// so their runs cannot write into a console writer that a test here has swapped in.
/// </summary>
[Collection("Runner")]
public class RunnerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-runner-" + Guid.NewGuid().ToString("N"));

    public RunnerTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The extra arguments come last, so a case such as "--data-dir" with an empty value gives that
    /// option a second time, after the valid one, and must still be refused.
    /// </summary>
    private string[] Args(params string[] extra) =>
        new[] { "--headless", "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config") }
            .Concat(extra).ToArray();

    [Fact]
    public void ScriptedRunWritesOneTraceLinePerFrameWithBottomLeftPointer()
    {
        string script = Path.Combine(folder, "input.txt");
        // The script counts y from the top and the trace from the bottom: at a height of 600, a
        // press at y 50 is traced as 600 - 50 = 550, and the move to 200 as 400.
        File.WriteAllLines(script, new[] { "# press, drag, release", "2 down 100 50", "4 move 300 200", "6 up", "7 key Escape" });
        string trace = Path.Combine(folder, "trace.jsonl");

        int code = Program.Main(Args("--frames", "10", "--size", "800x600", "--input", script, "--trace", trace));

        Assert.Equal(0, code);
        var lines = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(10, lines.Length);
        // Frames are numbered from 0, so ten frames end at 9 and a script step "2 down" shows in
        // lines[2].
        Assert.Equal(Enumerable.Range(0, 10), lines.Select(l => l.GetProperty("frame").GetInt32()));
        Assert.False(lines[1].GetProperty("pointer").GetProperty("held").GetBoolean());
        var pressed = lines[2].GetProperty("pointer");
        Assert.True(pressed.GetProperty("held").GetBoolean());
        Assert.Equal(100, pressed.GetProperty("x").GetSingle());
        Assert.Equal(550, pressed.GetProperty("y").GetSingle());
        // Frame 5 has no step of its own: the pointer stays where frame 4 moved it until the
        // release in frame 6.
        Assert.Equal(400, lines[5].GetProperty("pointer").GetProperty("y").GetSingle());
        Assert.False(lines[6].GetProperty("pointer").GetProperty("held").GetBoolean());
        // A line's time includes its own frame, so frame 9 reads ten steps of 1/60 s, about
        // 0.1667, and not nine.
        Assert.Equal(10 / 60f, lines[9].GetProperty("time").GetSingle(), 4);
        Assert.Equal("MainMenu", lines[0].GetProperty("scene").GetString());
        Assert.Equal(JsonValueKind.Array, lines[0].GetProperty("events").ValueKind);
    }

    [Fact]
    public void AHeadlessRunEndsAsTheWindowDoesSavingTheProgressMadeInTheLevel()
    {
        // The level's first checkpoint is taken after the load's own save: only the save at the end records it.
        var run = GameProcess.Run(Args("--scene", "W1-3", "--frames", "30"));
        Assert.True(run.ExitCode == 0, run.All);

        using var save = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "data", "data.json")));
        // Single also fails the test if the save lists the level twice or not at all.
        var level = save.RootElement.GetProperty("levels").EnumerateArray().Single(l => l.GetProperty("sceneName").GetString() == "W1-3");
        Assert.Equal(1, level.GetProperty("latestCheckpoint").GetProperty("id").GetInt32());
    }

    /// <summary>
    /// The cases cover values out of range, values that do not parse, unknown names, options
    /// without their value, blank paths, a path with a null character, and inputs that are not
    /// regular files. On Unix /dev/zero never ends, so reading it whole would never return.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--dt", "-1")]
    [InlineData("--size", "big")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--scene", "99")]
    [InlineData("--bogus")]
    [InlineData("--trace")]
    [InlineData("--seed", "-1")]
    [InlineData("--record")]
    [InlineData("--data-dir", "")]
    [InlineData("--config-dir", " ")]
    [InlineData("--input", "")]
    [InlineData("--map", "a\0b")]
    [InlineData("--input", "/dev/zero")]
    [InlineData("--input", "/tmp")]
    public void BadArgumentsExitWithCodeTwo(params string[] bad)
    {
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        // The console writer belongs to the whole process, so it is restored in a finally;
        // otherwise a failed assertion would leave later tests writing into this one's buffer.
        try { Assert.Equal(2, Program.Main(Args(bad))); }
        finally { Console.SetError(old); }
        Assert.Contains(bad[0].TrimStart('-').Split('=')[0], error.ToString());
    }

    [Fact]
    public void AScriptOfMoreStepsThanTheGamePlaysIsRefusedAtTheLineThatPassesTheBound()
    {
        // The shortest steps a file of the size bound can hold would otherwise take hundreds of megabytes.
        var lines = Enumerable.Repeat("0 up", InputScript.MaxSteps + 1);

        // All steps are for frame 0, which is valid because frames may repeat but not go back;
        // only the count can be at fault. The first MaxSteps lines pass and the next one, numbered
        // from 1, is named.
        var refused = Assert.Throws<UsageException>(() => InputScript.Parse(lines, "long.txt"));

        Assert.StartsWith($"long.txt:{InputScript.MaxSteps + 1}: more than {InputScript.MaxSteps} steps", refused.Message);
    }

    /// <summary>
    /// Each case gives the place the message must name, with lines counted from 1 and comment lines
    /// included. Steps must not go back in frame ("3 up" then "1 up") and header lines must precede
    /// the steps ("seed 3" after "1 up"). The last case names no line, because the frame count is
    /// only wrong against the last step of the whole file.
    /// </summary>
    [Theory]
    [InlineData("5 jump", "input.txt:1")]
    [InlineData("x down 1 2", "input.txt:1")]
    [InlineData("1 down 1", "input.txt:1")]
    [InlineData("3 up\n1 up", "input.txt:2")]
    [InlineData("# fine\n2 key NoSuchKey", "input.txt:2")]
    [InlineData("1 pad A\n2 pad Turbo", "input.txt:2")]
    [InlineData("1 stick 0.5 -2", "input.txt:1")]
    [InlineData("1 keydown", "input.txt:1")]
    [InlineData("version 1\n1 up\nseed 3", "input.txt:3")]
    [InlineData("version 99\n1 up", "input.txt:1")]
    [InlineData("seed lots", "input.txt:1")]
    [InlineData("save not*base64", "input.txt:1")]
    [InlineData("1 dt -0.5", "input.txt:1")]
    [InlineData("1 focus maybe", "input.txt:1")]
    [InlineData("version 1\nframes 2147483647\n1 up", "input.txt: \"frames 2147483647\" runs past the last step (frame 1)")]
    public void BadScriptLinesAreNamedAndExitWithCodeTwo(string content, string where)
    {
        string script = Path.Combine(folder, "input.txt");
        File.WriteAllText(script, content.Replace("\\n", "\n"));
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try { Assert.Equal(2, Program.Main(Args("--frames", "3", "--input", script))); }
        finally { Console.SetError(old); }
        Assert.Contains(where, error.ToString());
    }

    /// <summary>
    /// The first content fails as JSON; the second parses, and is refused for its orientation.
    /// </summary>
    [Theory]
    [InlineData("{ not a map", "not")]
    [InlineData("{\"orientation\":\"isometric\",\"infinite\":false,\"width\":2,\"height\":2,\"tilewidth\":16,\"tileheight\":16,\"layers\":[],\"tilesets\":[]}", "orthogonal")]
    public void ABadMapIsRefusedWithItsFileNamedAndCodeTwo(string content, string problemWord)
    {
        string map = Path.Combine(folder, "broken.tmj");
        File.WriteAllText(map, content);
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try { Assert.Equal(2, Program.Main(Args("--frames", "3", "--map", map))); }
        finally { Console.SetError(old); }
        Assert.Contains("broken.tmj", error.ToString());
        Assert.Contains(problemWord, error.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void AShippedMapPlaysDirectlyAsALevel()
    {
        string map = Path.Combine(AppContext.BaseDirectory, "content", "levels", "W1-1.tmj");
        string trace = Path.Combine(folder, "map-trace.jsonl");
        Assert.Equal(0, Program.Main(Args("--frames", "30", "--map", map, "--trace", trace)));
        var last = JsonDocument.Parse(File.ReadAllLines(trace).Last()).RootElement;
        // A player object in the last of the 30 frames shows that the map was loaded as a playable
        // level.
        Assert.Equal(JsonValueKind.Object, last.GetProperty("player").ValueKind);
    }

    [Fact]
    public void StatsPrintOneJsonLineWithTheFrameCosts()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, Program.Main(Args("--frames", "120", "--stats"))); }
        finally { Console.SetOut(old); }
        // Other output may surround the statistics, so the last line that opens a JSON object is
        // taken.
        var line = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith('{'));
        var stats = JsonDocument.Parse(line).RootElement;
        Assert.Equal(120, stats.GetProperty("frames").GetInt32());
        // Costs differ from machine to machine, so only their presence and sign are checked.
        foreach (var name in new[] { "update_ms_p50", "update_ms_p99", "alloc_bytes_per_frame", "peak_mb" })
            Assert.True(stats.GetProperty(name).GetDouble() >= 0, name);
    }
}
