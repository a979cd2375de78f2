using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Dialog;
using Slingjet.Game.Menus;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;
using Slingjet.Game.World;

namespace Slingjet.Game.Flow;

/// <summary>
/// Entry point of every playable scene and persistent across loads: makes sure the persistent managers, the player,
/// the in-game canvas and the pause menu exist, and after each level load saves, unlocks the level and puts the
/// player at its saved (or first) checkpoint. Holds the checkpoint deaths return to.
/// </summary>
public sealed class GameManager : Component
{
    private const int FrameRate = 60;

    /// <summary>The game manager of a runtime while it lives, or null; a destroyed one counts as absent.</summary>
    public static GameManager? Instance(GameRuntime runtime) => Core.Singleton.Live<GameManager>(runtime);

    /// <summary>The checkpoint the player touched last in this scene.</summary>
    public Checkpoint? lastCheckpoint;
    public PlayerManager? player;
    public CanvasManager? canvas;
    public PauseMenu? pauseMenu;

    /// <summary>World units above a checkpoint's respawn point at which the player is put.</summary>
    public float respawnYOffset = 0.2f;

    public ObjectTemplate? PlayerTemplate;
    public ObjectTemplate? PauseMenuTemplate;
    public ObjectTemplate? CanvasTemplate;
    public ObjectTemplate? ProgressionManagerTemplate;
    public ObjectTemplate? FreezeManagerTemplate;
    public ObjectTemplate? AudioManagerTemplate;
    public ObjectTemplate? LevelManagerTemplate;
    public ObjectTemplate? DarthFaderTemplate;

    private readonly List<UiGroup> groups = new();
    private Action<Scene>? onLevelFinishedLoading;

    public Checkpoint? LastCheckpoint => lastCheckpoint;

    /// <summary>The level scene loaded last began at a saved checkpoint past its start, not at its beginning.</summary>
    public bool ResumedAtCheckpoint { get; private set; }

    protected override void OnCreate()
    {
        if (Instance(Runtime) != null)
        {
            // A scene that brings its own manager while one lives: leave quietly (the destruction still saves).
            Runtime.Destroy(GameObject);
            return;
        }
        Runtime.Services.Set(this);
        GameObject.KeepAcrossLoads();
        Runtime.TargetFrameRate = FrameRate;
        Runtime.Input.MultiTouchEnabled = false;
        onLevelFinishedLoading = OnLevelFinishedLoading;
        Runtime.Scenes.SceneLoaded.Subscribe(onLevelFinishedLoading);
        CheckInstances();
    }

    protected override void OnStart() => AudioManager.Instance(Runtime)?.StartIngameTrack();

    protected override void OnDestroy()
    {
        if (onLevelFinishedLoading != null) Runtime.Scenes.SceneLoaded.Unsubscribe(onLevelFinishedLoading);
        Runtime.Services.Clear(this);
        ProgressionManager.Instance(Runtime)?.SaveProgression();
    }

    /// <summary>Saves progress when the app closes while this manager lives (the host calls it).</summary>
    public void OnApplicationQuit() => ProgressionManager.Instance(Runtime)?.SaveProgression();

    // ---- bootstrap ----------------------------------------------------------------------------------------

    /// <summary>Creates whatever of the managers, player, canvas and pause menu is missing, and wires the canvas.</summary>
    public void CheckInstances()
    {
        if (!ProgressionManager.Instance(Runtime).Exists()) Create(ProgressionManagerTemplate);
        if (Runtime.FindFirst<FreezeManager>(includeInactive: true) == null) Create(FreezeManagerTemplate);
        if (LevelManager.Instance(Runtime) == null) Create(LevelManagerTemplate);
        if (DarthFader.Instance(Runtime) == null) Create(DarthFaderTemplate);

        player = Runtime.FindFirst<PlayerManager>(includeInactive: true);
        if (player == null) player = Create(PlayerTemplate)?.GetComponentInChildren<PlayerManager>(includeInactive: true);

        if (AudioManager.Instance(Runtime) == null)
        {
            Create(AudioManagerTemplate);
            AudioManager.Instance(Runtime)?.StartIngameTrack();
        }

        canvas = Runtime.FindFirst<CanvasManager>(includeInactive: true);
        if (canvas == null) canvas = Create(CanvasTemplate)?.GetComponentInChildren<CanvasManager>(includeInactive: true);
        WireCanvasGroups();

        pauseMenu = Runtime.FindFirst<PauseMenu>(includeInactive: true);
        if (pauseMenu == null) pauseMenu = Create(PauseMenuTemplate)?.GetComponentInChildren<PauseMenu>(includeInactive: true);
    }

    private void WireCanvasGroups()
    {
        groups.Clear();
        if (canvas != null) canvas.GameObject.GetComponentsInChildren(groups);
        // Each part is known by its tag, so the canvas may hold any number of other groups in any order.
        UiGroup? slowMotionGroup = null, dialogGroup = null;
        foreach (var group in groups)
        {
            if (slowMotionGroup == null && group.GameObject.CompareTag(Tags.SlowMotionGroup)) slowMotionGroup = group;
            else if (dialogGroup == null && group.GameObject.CompareTag(Tags.DialogGroup)) dialogGroup = group;
        }
        groups.Clear();

        if (slowMotionGroup != null) Runtime.FindFirst<UIManager>()?.SetSlowMotionGroup(slowMotionGroup);
        if (dialogGroup == null) return;
        var button = dialogGroup.GameObject.GetComponentInChildren<UiButton>();
        if (button != null) Runtime.FindFirst<DialogManager>(includeInactive: true)?.SetButton(button);
        Runtime.FindFirst<DialogUIManager>(includeInactive: true)?.SetDialogGroup(dialogGroup);
    }

    private GameObject? Create(ObjectTemplate? template)
    {
        if (template == null)
        {
            Runtime.Log.Warning($"{Name}: an object template is not set; the bootstrap could not create what it stands for.");
            return null;
        }
        return Runtime.Instantiate(template, Vector3.Zero);
    }

    // ---- scene loads --------------------------------------------------------------------------------------

    public void OnLevelFinishedLoading(Scene scene)
    {
        // Destroyed during this load (a level that fell back to the main menu): nothing to set up.
        if (!IsAlive) return;
        Runtime.ReleaseUnusedResources();
        CheckInstances();
        var worldManager = Runtime.FindFirst<WorldManager>();
        if (worldManager == null) return;

        canvas?.EnableCanvas();
        pauseMenu?.EnablePauseMenu();
        var progression = ProgressionManager.Instance(Runtime);
        progression?.SaveProgression();

        var virtualCamera = Runtime.FindFirst<VirtualCamera>();
        if (virtualCamera != null && player != null) virtualCamera.Follow = player.Transform;

        var level = progression?.GetLevel(Runtime.Scenes.ActiveScene?.Name);
        progression?.SetLevelUnlocked(level);

        var initial = worldManager.GetInitialCheckpoint();
        var checkpoint = ProgressionManager.GetCheckpointFromMinified(Runtime, level?.latestCheckpoint);
        if (checkpoint == null)
        {
            checkpoint = initial;
            progression?.SetLastActivatedCheckpoint(checkpoint);
        }
        // Resuming further on skips the level's opening conversation.
        ResumedAtCheckpoint = checkpoint != initial;
        if (ResumedAtCheckpoint)
        {
            Runtime.FindFirst<DialogOnStart>(includeInactive: true)?.BlockDialog();
            // Before the counters' first frame, so they open on what the player already holds.
            if (player != null) player.ResumeAt(level?.latestCheckpoint);
        }
        if (checkpoint != null) SendPlayerToCheckpoint(checkpoint);

        if (pauseMenu != null && player != null)
        {
            pauseMenu.SetPlayerMovement(player.GetComponent<PlayerMovement>());
            pauseMenu.SetPlayerManager(player);
        }
    }

    // ---- checkpoints --------------------------------------------------------------------------------------

    /// <summary>Puts the player just above the checkpoint's respawn point; velocity, gravity and input stay as they are.</summary>
    public void SendPlayerToCheckpoint(Checkpoint checkpoint)
    {
        if (!player.Exists() || !checkpoint.Exists()) return;
        var respawn = (checkpoint.CheckpointTransform ?? checkpoint.Transform).Position;
        player!.Transform.Position = new Vector3(respawn.X, respawn.Y + respawnYOffset, 0f);
    }

    /// <summary>
    /// Puts the player at the last checkpoint touched; before any has been touched in this scene, at the level's
    /// saved checkpoint, or at the world's first one.
    /// </summary>
    public void SendPlayerToLastCheckpoint()
    {
        // A cannon would keep pulling the player back to itself, its input off.
        if (player.Exists()) player.GetComponent<PlayerMovement>()?.heldByCannon?.LetGo();
        var checkpoint = lastCheckpoint.Exists() ? lastCheckpoint : SpawnCheckpoint();
        if (checkpoint != null) SendPlayerToCheckpoint(checkpoint);
    }

    private Checkpoint? SpawnCheckpoint()
    {
        var level = ProgressionManager.Instance(Runtime)?.GetLevel(Runtime.Scenes.ActiveScene?.Name);
        return ProgressionManager.GetCheckpointFromMinified(Runtime, level?.latestCheckpoint)
            ?? Runtime.FindFirst<WorldManager>()?.GetInitialCheckpoint();
    }

    public void SetLastCheckpoint(Checkpoint checkpoint)
    {
        if (lastCheckpoint.Exists()) lastCheckpoint.DeActivate();
        lastCheckpoint = checkpoint;
    }

    // ---- offered to interface controls ----------------------------------------------------------------------

    public void ResetWorld()
    {
        int index = Runtime.Scenes.ActiveScene?.BuildIndex ?? 0;
        LevelManager.Instance(Runtime)?.LoadScene(index, true, false, true);
    }

    public void DisableUI()
    {
        canvas?.DisableCanvas();
        pauseMenu?.DisablePauseMenu();
    }
}
