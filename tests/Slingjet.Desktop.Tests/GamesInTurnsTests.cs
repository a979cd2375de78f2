using System.Collections.Concurrent;
using Slingjet.Desktop.Runner;
using Slingjet.Engine;
using Slingjet.Game;
using Slingjet.Game.Progression;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// Many games on a small thread pool: each game runs a few frames, goes back in the queue and is picked up by
/// whichever worker is free, so every worker runs many games in turns and a game moves between workers. Each
/// game must play exactly as it does alone (the recorded route traces).
/// </summary>
[Collection("Runner")]
public class GamesInTurnsTests : IDisposable
{
    private const int Workers = 3;
    private const int FramesPerTurn = 25;
    private const int Frames = 800;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-turns-" + Guid.NewGuid().ToString("N"));

    public GamesInTurnsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private HeadlessGame NewGame(string level, int n)
    {
        string own = Path.Combine(folder, "game" + n);
        var options = RunnerOptions.Parse(new[]
        {
            "--headless", "--scene", level, "--frames", Frames.ToString(), "--trace", Path.Combine(own, "trace.jsonl"),
            "--data-dir", Path.Combine(own, "data"), "--config-dir", Path.Combine(own, "config"),
        });
        var paths = GamePaths.FromEnvironment(options.DataDir, options.ConfigDir);
        // As a solver would run them: progress in memory, the save file untouched.
        var runtime = GameSetup.CreateRuntime(paths, GameLog.InFolder(paths.DataFolder), saves: new MemorySaveStore());
        runtime.Input.ScreenSize = new System.Numerics.Vector2(options.Width, options.Height);
        runtime.Scenes.LoadSceneNow(GameSetup.ResolveScene(runtime, level, out _)!.Value);
        return new HeadlessGame(options, runtime, InputScript.Load(RecordedRouteTests.RouteFor(level)));
    }

    [Fact]
    public void NineGamesTakingTurnsOnThreeWorkersEachTraceAsTheGameRunAlone()
    {
        string[] levels = { "W1-1", "W1-2", "W1-3", "W1-1", "W1-2", "W1-3", "W1-1", "W1-2", "W1-3" };
        var games = levels.Select(NewGame).ToArray();
        var ranOn = games.Select(_ => new ConcurrentDictionary<int, bool>()).ToArray();
        var failures = new ConcurrentQueue<Exception>();

        using (var queue = new BlockingCollection<int>())
        using (var done = new CountdownEvent(games.Length))
        {
            foreach (var i in Enumerable.Range(0, games.Length)) queue.Add(i);
            var workers = Enumerable.Range(0, Workers).Select(_ => new Thread(() =>
            {
                foreach (int i in queue.GetConsumingEnumerable())
                {
                    try
                    {
                        ranOn[i][Environment.CurrentManagedThreadId] = true;
                        for (int f = 0; f < FramesPerTurn && !games[i].Finished; f++) games[i].Step();
                    }
                    catch (Exception ex) { failures.Enqueue(ex); games[i].Dispose(); done.Signal(); continue; }
                    if (games[i].Finished) { games[i].Dispose(); done.Signal(); }
                    else queue.Add(i);
                }
            })).ToArray();
            foreach (var w in workers) w.Start();
            Assert.True(done.Wait(TimeSpan.FromMinutes(2)), "the games did not finish");
            queue.CompleteAdding();
            foreach (var w in workers) w.Join();
        }

        Assert.Empty(failures);
        Assert.Contains(ranOn, threads => threads.Count > 1); // games moved between workers
        Assert.DoesNotContain(games, g => File.Exists(Path.Combine(g.Runtime.Paths.DataFolder, SaveStore.FileName)));
        for (int i = 0; i < games.Length; i++)
            TraceAssert.Same(File.ReadAllLines(RecordedRouteTests.Recorded(levels[i] + ".jsonl")),
                File.ReadAllLines(Path.Combine(folder, "game" + i, "trace.jsonl")), $"game {i} ({levels[i]})");
    }
}
