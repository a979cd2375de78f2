/*
 * Runs whole games against a chosen save store and checks where their progress ends up. Game
 * builds a runtime on a temporary folder with the shipped content, and Play loads a level and
 * steps its frames. Handing one MemorySaveStore to two runtimes in turn stands for quitting and
 * starting again, while the absence of a save file shows that the disk was left alone.
 */
using Slingjet.Engine;
using Slingjet.Game.Progression;
using Slingjet.Game.Tests.Levels;
using Record = Slingjet.Game.Progression.Progression;

namespace Slingjet.Game.Tests.Progression;

/// <summary>A game given an in-memory save store keeps its progress there and never touches the save file.</summary>
public class MemorySaveStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-memory-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, as a test that writes nothing to disk need not create it.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Null for saves leaves the choice to the game's setup, which then uses the file store in the
    /// data folder.
    /// </summary>
    private GameRuntime Game(ISaveStore? saves)
    {
        var paths = new GamePaths(Path.Combine(folder, "data"), Path.Combine(folder, "config"), MapFixture.ShippedContent);
        return GameSetup.CreateRuntime(paths, new GameLog(null, echoToConsole: false), saves: saves);
    }

    /// <summary>
    /// Frames have a fixed length of a sixtieth of a second, so 30 of them are half a second of
    /// play.
    /// </summary>
    private static void Play(GameRuntime runtime, string level, int frames)
    {
        runtime.Scenes.LoadSceneNow(runtime.Scenes.IndexOf(level));
        for (int i = 0; i < frames; i++) runtime.Frame(1f / 60f);
    }

    private string SaveFile => Path.Combine(folder, "data", SaveStore.FileName);

    [Fact]
    public void ALevelPlayedWithAMemoryStoreSavesThereAndTheNextGameOnTheStoreResumesFromIt()
    {
        var store = new MemorySaveStore();

        var first = Game(store);
        Play(first, "W1-2", 30);
        ProgressionManager.Instance(first)!.IncreaseAmountOfDeaths(3);
        ProgressionManager.Instance(first)!.SaveProgression();

        Assert.True(store.SaveCount > 0);
        Assert.False(File.Exists(SaveFile));
        Assert.False(File.Exists(SaveFile + SaveStore.BackupSuffix));

        var second = Game(store);
        Play(second, "MainMenu", 1);
        var resumed = ProgressionManager.Instance(second)!;
        // True although no file exists: the record came from what the first game saved into this
        // store.
        Assert.True(store.LoadedFromFile);
        Assert.True(resumed.GetLevel("W1-2")!.unlocked);
        Assert.Equal(3, resumed.GetLevel("W1-2")!.amountOfDeaths);
        Assert.False(File.Exists(SaveFile));
    }

    [Fact]
    public void WithoutAChosenStoreTheGameKeepsTheSaveFileOfItsDataFolder()
    {
        var runtime = Game(saves: null);
        Play(runtime, "W1-1", 5);

        Assert.IsType<SaveStore>(ProgressionManager.Instance(runtime)!.Store);
        Assert.True(File.Exists(SaveFile));
    }

    [Fact]
    public void ARecordOfAnotherGenerationIsKeptAsideInTheStoreNotLost()
    {
        // Generation 3 differs from the manager's own, so the record is replaced by a new one and
        // filed in Old under its number.
        var stale = new Record { ID = 3 };
        var store = new MemorySaveStore(stale);

        var runtime = Game(store);
        Play(runtime, "MainMenu", 1);

        Assert.Equal(ProgressionManager.Instance(runtime)!.ID, ProgressionManager.Instance(runtime)!.progression.ID);
        Assert.True(store.Old.ContainsKey(3));
    }
}
