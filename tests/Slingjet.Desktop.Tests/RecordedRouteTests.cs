using Slingjet.Desktop;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// The shipped levels play exactly as recorded: the same scripted route (hops, launches at several angles and
/// strengths, a cancelled pull; W1-1's own route hops to the jetpack first) gives the same trace, frame for
/// frame, as the recording in <c>Traces/</c>.
/// Restructuring code must not change how the game plays; a change of feel that is meant re-records the traces:
/// <c>dotnet run --project src/Slingjet.Desktop -- --headless --scene W1-1 --frames 800
/// --input tests/Slingjet.Desktop.Tests/Traces/route-W1-1.txt --trace tests/Slingjet.Desktop.Tests/Traces/W1-1.jsonl
/// --data-dir /tmp/sj --config-dir /tmp/sj</c> (a fresh data folder each time).
/// </summary>
[Collection("Runner")]
public class RecordedRouteTests : IDisposable
{
    private const int Frames = 800;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-route-" + Guid.NewGuid().ToString("N"));

    public RecordedRouteTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static string Recorded(string file) => Path.Combine(AppContext.BaseDirectory, "Traces", file);

    /// <summary>A level's own route when it has one (W1-1 starts without the jetpack), else the shared one.</summary>
    public static string RouteFor(string level) =>
        File.Exists(Recorded($"route-{level}.txt")) ? Recorded($"route-{level}.txt") : Recorded("route.txt");

    public static TheoryData<string> Levels => new() { "W1-1", "W1-2", "W1-3" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheScriptedRouteTracesAsRecorded(string level)
    {
        string trace = Path.Combine(folder, "trace.jsonl");

        int code = Program.Main(new[]
        {
            "--headless", "--scene", level, "--frames", Frames.ToString(), "--input", RouteFor(level),
            "--trace", trace, "--data-dir", Path.Combine(folder, "data"), "--config-dir", Path.Combine(folder, "config"),
        });

        Assert.Equal(0, code);
        TraceAssert.Same(File.ReadAllLines(Recorded(level + ".jsonl")), File.ReadAllLines(trace), level);
    }
}

/// <summary>Trace comparison shared by the route tests.</summary>
public static class TraceAssert
{
    /// <summary>Compares line by line, so a failure names the first frame that differs.</summary>
    public static void Same(IReadOnlyList<string> expected, IReadOnlyList<string> actual, string what)
    {
        for (int i = 0; i < Math.Min(expected.Count, actual.Count); i++)
            if (expected[i] != actual[i])
                Assert.Fail($"{what}: frame {i} differs.\nexpected: {expected[i]}\nactual:   {actual[i]}");
        Assert.Equal(expected.Count, actual.Count);
    }
}
