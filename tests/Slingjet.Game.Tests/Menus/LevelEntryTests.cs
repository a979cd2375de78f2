using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;
using Slingjet.Game.Tests.Levels;
using Slingjet.Game.World;

namespace Slingjet.Game.Tests.Menus;

/// <summary>
/// Whether a shipped level is entered at a saved checkpoint: the load (and the finish) save the level's initial
/// checkpoint, which is its beginning, so only a checkpoint further on makes the menus offer Continue.
/// </summary>
public sealed class LevelEntryTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "slingjet-entry-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
    }

    [Theory]
    [InlineData("W1-1")]
    [InlineData("W2-1")]
    public void Only_a_checkpoint_past_the_levels_start_resumes(string scene)
    {
        var runtime = GameSetup.CreateRuntime(new GamePaths(Path.Combine(temp, "data"), Path.Combine(temp, "config"), MapFixture.ShippedContent),
            new GameLog(null, echoToConsole: false), saves: new MemorySaveStore());
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        runtime.Scenes.LoadSceneNow(runtime.Scenes.IndexOf(scene));
        runtime.Frame(1f / 60);
        var level = ProgressionManager.Instance(runtime)!.GetLevel(scene)!;
        // The load saved the initial checkpoint: still the beginning.
        Assert.NotNull(level.latestCheckpoint);
        Assert.False(LevelEntry.ResumesAtCheckpoint(runtime, level));

        var initial = runtime.FindFirst<WorldManager>()!.GetInitialCheckpoint()!;
        var further = runtime.FindAll<Checkpoint>().First(c => c != initial);
        level.latestCheckpoint = new MinifiedCheckpoint { id = further.GetId() };
        Assert.True(LevelEntry.ResumesAtCheckpoint(runtime, level));
        level.latestCheckpoint = null;
        Assert.False(LevelEntry.ResumesAtCheckpoint(runtime, level));
    }
}
