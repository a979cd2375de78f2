using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Menus;

/// <summary>The main menu: play continues at the first unfinished level, levels opens the world selection.</summary>
public sealed class MainMenu : Component
{
    public const int WorldSelectionIndex = 1;

    /// <summary>Build index the play button loads; replaced before the first frame by the first unfinished level.</summary>
    public int firstSceneIndex = -1;
    public int settingsSceneIndex = -1;

    protected override void OnStart()
    {
        AudioManager.Instance(Runtime)?.StartMenuTrack();
        var level = ProgressionManager.Instance(Runtime)?.GetFirstUnfinishedLevel();
        if (level != null) firstSceneIndex = SceneIndexOf(Runtime, level);
    }

    /// <summary>Enters the first unfinished level, at its saved checkpoint when it has one; the intro comes first the first time.</summary>
    public void PlayGame()
    {
        if (Runtime.Scenes.NameAt(firstSceneIndex) == null)
        {
            Runtime.Log.Warning("There is no level to play: the level catalogue is empty.");
            return;
        }
        if (SceneExit.TryLeave(this)) LevelEntry.Enter(Runtime, firstSceneIndex, startOver: false);
    }

    public void SelectLevel()
    {
        if (SceneExit.TryLeave(this)) LevelManager.Instance(Runtime)?.LoadScene(WorldSelectionIndex, false, false, true);
    }

    public void OpenSettings()
    {
        if (Runtime.Scenes.NameAt(settingsSceneIndex) == null) return;
        if (SceneExit.TryLeave(this)) LevelManager.Instance(Runtime)?.LoadScene(settingsSceneIndex, false, false, false);
    }

    public void ExitGame() => Runtime.Quit();

    /// <summary>The level's build index checked against the scene list, found by name when a stored index is stale.</summary>
    public static int SceneIndexOf(GameRuntime runtime, Level level)
    {
        if (runtime.Scenes.NameAt(level.buildIndex) == level.sceneName) return level.buildIndex;
        int byName = level.sceneName != null ? runtime.Scenes.IndexOf(level.sceneName) : -1;
        return byName >= 0 ? byName : level.buildIndex;
    }
}
