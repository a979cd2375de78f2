using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Menus;

/// <summary>The start scene's menu: play continues at the first unfinished level, worlds opens the world list.</summary>
public sealed class StartMenu : Component
{
    private const int WorldSelectIndex = 1;

    /// <summary>Build index the play button loads; replaced before the first frame by the first unfinished level.</summary>
    public int firstSceneIndex = -1;

    protected override void OnStart()
    {
        AudioManager.Instance(Runtime)?.StartMenuTrack();
        var progression = ProgressionManager.Instance(Runtime);
        var level = progression?.GetFirstUnfinishedLevel();
        // With every level finished, play opens the first level again.
        if (level == null && progression != null && progression.progression.levels.Count > 0) level = progression.progression.levels[0];
        if (level != null) firstSceneIndex = SceneIndexOf(Runtime, level);
    }

    public void PlayGame()
    {
        if (firstSceneIndex < 0)
        {
            Runtime.Log.Warning("There is no level to play: the level catalogue is empty.");
            return;
        }
        LevelManager.Instance(Runtime)?.LoadScene(firstSceneIndex, true, true, true);
    }

    public void SelectLevel() => LevelManager.Instance(Runtime)?.LoadScene(WorldSelectIndex, false, false, true);

    public void ExitGame() => Runtime.Quit();

    /// <summary>The level's build index, checked against the scene list (found by name when the catalogue's index is off).</summary>
    public static int SceneIndexOf(GameRuntime runtime, Level level)
    {
        if (runtime.Scenes.NameAt(level.buildIndex) == level.sceneName) return level.buildIndex;
        int byName = level.sceneName != null ? runtime.Scenes.IndexOf(level.sceneName) : -1;
        return byName >= 0 ? byName : level.buildIndex;
    }
}
