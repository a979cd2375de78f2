/*
 * Builds a level in one game alone, then in four games started together on separate threads, and
 * requires the same living objects in each. The lone game provides the expected names, so no list
 * has to be kept by hand. Afterwards each manager is checked to belong to the game it was asked
 * for.
 */
using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Progression;
using static Slingjet.Game.Tests.Levels.MapFixture;

namespace Slingjet.Game.Tests.Levels;

/// <summary>Games created at the same moment on different threads each get a whole game of their own.</summary>
public class RuntimesAtOnceTests : IDisposable
{
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The number gives every game its own data and config folders; only the shipped content is
    /// shared.
    /// </summary>
    private GameRuntime NewGame(int n)
    {
        var paths = new GamePaths(Path.Combine(fixture.Root, "data" + n), Path.Combine(fixture.Root, "config" + n), ShippedContent);
        return GameSetup.CreateRuntime(paths, new GameLog(null, echoToConsole: false));
    }

    private static string[] Built(GameRuntime runtime) =>
        runtime.Objects.Where(o => o.IsAlive).Select(o => o.Name).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    [Theory]
    [InlineData("W1-1")]
    [InlineData("W1-3")]
    public void RuntimesCreatedAtOnceEachBuildTheWholeLevelWithManagersOfTheirOwn(string level)
    {
        var alone = NewGame(0);
        alone.Scenes.LoadSceneNow(alone.Scenes.IndexOf(level));
        alone.Frame(1f / 60f);
        var expected = Built(alone);

        const int Games = 4;
        // The barrier holds each thread until all four have arrived, so that the creations
        // overlap.
        using var start = new Barrier(Games);
        var games = new GameRuntime[Games];
        var threads = Enumerable.Range(0, Games).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            var runtime = NewGame(i + 1);
            runtime.Scenes.LoadSceneNow(runtime.Scenes.IndexOf(level));
            runtime.Frame(1f / 60f);
            games[i] = runtime;
        })).ToArray();
        foreach (var t in threads) t.Start();
        // Each thread fills only its own slot, and the array is read after all have been joined.
        foreach (var t in threads) t.Join();

        // Guards against an almost empty level, for which equal lists would prove little.
        Assert.True(expected.Length > 50, $"{level} builds only {expected.Length} objects alone");
        foreach (var game in games)
        {
            Assert.Equal(expected, Built(game));
            // Each game's managers are its own, created in it.
            Assert.Same(game, GameManager.Instance(game)!.Runtime);
            Assert.Same(game, ProgressionManager.Instance(game)!.Runtime);
            Assert.Same(game, LevelManager.Instance(game)!.Runtime);
        }
        Assert.Equal(Games, games.Select(g => ProgressionManager.Instance(g)).Distinct().Count());
    }
}
