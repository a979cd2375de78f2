using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Levels;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Menus;

/// <summary>
/// Entering a level from the menus. A level left at a checkpoint past its start (the window closed, the main menu
/// from the pause panel, a crash after the checkpoint saved) resumes there: the save keeps that checkpoint for
/// exactly this. Starting over clears it first, as the pause panel's Restart level does.
/// </summary>
public static class LevelEntry
{
    /// <summary>Whether entering the level resumes further on than its start.</summary>
    public static bool ResumesAtCheckpoint(GameRuntime runtime, Level? level)
    {
        var saved = level?.latestCheckpoint;
        if (saved == null) return false;
        // The finish, and every load before a checkpoint is touched, save the level's initial checkpoint.
        return LevelScenes.InitialCheckpointId(runtime, level!.sceneName) is not { } initial || saved.id != initial;
    }

    /// <summary>Loads the level, resuming at its saved checkpoint unless <paramref name="startOver"/>.</summary>
    public static void Enter(GameRuntime runtime, int buildIndex, bool startOver) =>
        LevelManager.Instance(runtime)?.LoadScene(buildIndex, loadingIndicator: true, resetLevel: startOver, fade: true);
}
