using System.Diagnostics;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// The game reads and writes JSON with its own reader and writer and keeps the query library out of its code, for
/// the start-up time and memory they cost (docs/performance.md). A change that brings either back should be a
/// decision, not an accident: the real game, in its window, plays a level to its finish without loading them.
/// </summary>
public sealed class LoadedLibrariesTests : IDisposable
{
    private static readonly string[] KeptOut = { "System.Text.Json.dll", "System.Linq.dll" };

    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-loaded-" + Guid.NewGuid().ToString("N"));

    public LoadedLibrariesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void A_level_played_to_its_finish_in_the_window_loads_neither_the_runtime_JSON_nor_the_query_library()
    {
        string trace = Path.Combine(folder, "trace.jsonl");
        string replay = Path.Combine(AppContext.BaseDirectory, "content", "replays", "W1-1.txt");
        // Bounded by --frames, so the window draws offscreen as fast as it can instead of at the recording's pace.
        var start = GameProcess.StartInfo(new[] { "--input", replay, "--frames", "1485", "--trace", trace }, null, display: null);
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        var mapped = new HashSet<string>();
        bool finished = false;
        var deadline = DateTime.UtcNow.AddSeconds(90);
        // Until the level's finish: the window library loads the query library itself as the window closes.
        while (!finished && !game.HasExited && DateTime.UtcNow < deadline)
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{game.Id}/maps"))
                    if (line.EndsWith(".dll", StringComparison.Ordinal)) mapped.Add(Path.GetFileName(line));
            }
            catch (IOException) { }
            finished = File.Exists(trace) && ReadShared(trace).Contains("\"OnLevelFinished\"", StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        if (!game.WaitForExit(60000)) game.Kill();

        Assert.True(finished, $"the replay did not reach the finish: {output.Result}{error.Result}");
        // What was sampled is the game at play, with its own libraries and the window's.
        Assert.Contains("Slingjet.Game.dll", mapped);
        Assert.Contains("MonoGame.Framework.dll", mapped);
        foreach (var library in KeptOut) Assert.DoesNotContain(library, mapped);
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
