using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;
using Slingjet.Game.UI;

namespace Slingjet.Game.World;

/// <summary>
/// The trigger at the end of a level. The player's body reaching it records the level as completed with this
/// visit's collectables and deaths, sends the next visit back to the start, and flies the player away on the
/// rocket (when there is one) before the finish screen opens.
/// </summary>
public sealed class Finish : Component
{
    public FinishScreen? finishScreen;
    public bool finished;
    public PlayerMovement? playerMovement;
    public PlayerManager? playerManager;
    public Level? level;
    public UiGroup? coinUI;
    public FinishRocket? finishRocket;

    /// <summary>Raised when the finish fires, once the progress is recorded and saved.</summary>
    public readonly GameEvent OnLevelFinished = new("OnLevelFinished");


    protected override void OnCreate()
    {
    }

    protected override void OnStart()
    {
        var coinCounter = Runtime.FindFirst<CoinUI>(includeInactive: true);
        coinUI = coinCounter?.GetComponent<UiGroup>();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        // Only the body fires the finish, once per visit.
        if (other.GameObject.Layer != GameLayers.Body || finished) return;
        finished = true;
        playerMovement = other.GetComponentInParent<PlayerMovement>();
        playerManager = other.GetComponentInParent<PlayerManager>();
        FinishLevel();
    }

    public void FinishLevel()
    {
        // The progress record comes first, and reaches the save file before anything optional (best times, the
        // rocket, sounds) runs: none of them may cost the player a finished level.
        var progression = ProgressionManager.Instance(Runtime);
        progression?.SetLastActivatedCheckpoint(Runtime.FindFirst<WorldManager>(includeInactive: true)?.GetInitialCheckpoint());
        level = progression?.GetLevel(Runtime.Scenes.ActiveScene?.Name);
        if (level != null) level.completed = true;
        UpdateProgression();
        progression?.SaveProgression();
        RecordCustomLevel();
        OnLevelFinished.Raise();
        playerMovement?.Disable();
        // The pilot boards the rocket where it finished: reaching the finish in mid-air, it must not fly on,
        // fall into a pit behind the results and die there (a death counted after the finish, a respawn).
        playerMovement?.CancelJump();
        playerMovement?.KillVelocity();
        playerMovement?.RemoveGravity();
        // The pause menu must not come back over the results: resuming would give the hidden player its input
        // back, and its panel would take the keys meant for the finish screen.
        Runtime.FindFirst<Menus.PauseMenu>()?.ShutForFinish();
        GetComponentInChildren<ParticleSystem>()?.Play();
        GetComponent<AudioSource>()?.Play();
        if (coinUI != null) coinUI.Alpha = 0f;
        if (finishRocket.Exists()) finishRocket.Fly(OpenFinishScreen);
        else OpenFinishScreen();
    }

    /// <summary>A player's own level keeps its records in a file of its own, never in the save.</summary>
    private void RecordCustomLevel()
    {
        string? scene = Runtime.Scenes.ActiveScene?.Name;
        if (level != null || !Levels.CustomLevels.IsCustomScene(scene)) return;
        CustomLevelRecords.Of(Runtime).RecordFinish(scene![Levels.CustomLevels.ScenePrefix.Length..],
            playerManager?.GetMainPickups() ?? 0, playerManager?.GetSidePickups() ?? 0, playerManager?.GetDeaths() ?? 0);
    }

    public void UpdateProgression()
    {
        var progression = ProgressionManager.Instance(Runtime);
        if (progression == null || playerManager == null) return;
        progression.IncreaseAmountOfMainCollectables(playerManager.TakeUnsavedMainCollectables());
        progression.IncreaseAmountOfSideCollectables(playerManager.GetSidePickups());
        progression.IncreaseAmountOfDeaths(playerManager.GetDeaths());
    }

    public void OpenFinishScreen()
    {
        Runtime.FindFirst<CollectionStreakManager>(includeInactive: true)?.EndLevel();
        if (finishScreen == null) return;
        // A map played without a catalogue record still shows its own name (or its scene's) and full sliders.
        finishScreen.SetLevelName(WorldManager.ShownName(Runtime, level, Runtime.Scenes.ActiveScene));
        // Without a record (a map tried with --map) the totals are the scene's own, not "2 / 0".
        finishScreen.SetMainCollectables(playerManager?.GetMainPickups() ?? 0,
            level?.totalAmountOfMainCollectables ?? Runtime.FindAll<Objects.MainCollectable>(includeInactive: true).Count);
        finishScreen.SetSideCollectables(playerManager?.GetSidePickups() ?? 0,
            level?.totalAmountOfSideCollectables ?? Runtime.FindAll<Objects.SideCollectable>(includeInactive: true).Count);
        finishScreen.SetDeathCounter(playerManager?.GetDeaths() ?? 0);
        finishScreen.GameObject.SetActive(true);
    }
}
