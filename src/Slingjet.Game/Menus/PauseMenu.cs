using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Menus;

/// <summary>
/// The pause button and the pause panel of a playable scene. Paused means the panel shows (scale 1) and game
/// time stands still; resuming gives time and the player's input back. Esc (the controller's Start) and losing the
/// window's focus pause too; R (Y) sends the player back to the last checkpoint.
/// </summary>
public sealed class PauseMenu : Component
{
    private const int MainMenuIndex = 0;
    private static readonly Vector3 Shown = Vector3.One;
    private static readonly Vector3 Hidden = Vector3.Zero;

    /// <summary>The panel; shown and hidden by its scale, the object itself stays active.</summary>
    public GameObject? pauseUI;
    public GameObject? pauseButton;
    public UiText? currentLevelPlaceholder;
    /// <summary>The god-mode button's caption: it says whether god mode is on, which the dimmed panel otherwise hides.</summary>
    public UiText? godModeLabel;
    public PlayerMovement? playerMovement;
    public PlayerManager? playerManager;

    private UiGroup? panelGroup;
    private Controls.ControlBindings? controls;
    // Set when a button leaves the scene; the panel stops holding time and takes no more presses.
    private bool leaving;
    private bool shutForFinish;

    /// <summary>Whether the panel is open.</summary>
    public bool IsPaused => pauseUI.Exists() && pauseUI.Transform.LocalScale == Shown;

    protected override void OnCreate()
    {
        controls = Controls.ControlBindings.Of(Runtime);
        panelGroup = pauseUI?.GetComponent<UiGroup>();
        ShowPanel(IsPaused);
    }

    protected override void OnStart()
    {
        var scene = Runtime.Scenes.ActiveScene;
        var level = ProgressionManager.Instance(Runtime)?.GetLevel(scene?.BuildIndex ?? -1);
        if (currentLevelPlaceholder != null) currentLevelPlaceholder.Text = World.WorldManager.ShownName(Runtime, level, scene);
    }

    protected override void Update()
    {
        if (leaving) return;
        // Esc or the controller's Start opens and closes the panel; any back (B, Backspace) also closes it.
        if (IsPaused)
        {
            if (MenuInput.WasPressed(Runtime, MenuAction.Pause) || MenuInput.WasPressed(Runtime, MenuAction.Back)) Resume();
        }
        else if (CanPause && MenuInput.WasPressed(Runtime, MenuAction.Pause)) Pause();
        // Back to the last checkpoint (R, the controller's Y) while the player has the controls or a cannon holds
        // it, as the panel's button does.
        else if (CanPause && controls != null && controls.WasPressed(Controls.PlayAction.Restart) && playerMovement.Exists()
            && (playerMovement!.inputEnabled || playerMovement.heldByCannon.Exists()))
        {
            playerMovement.CancelJump();
            GameManager.Instance(Runtime)?.SendPlayerToLastCheckpoint();
        }
    }

    protected override void LateUpdate()
    {
        // A hit-stop that ends while the panel is open would set time running behind it. Its routine resumes
        // after the per-frame steps, so this runs late: time is stopped again before the next physics step.
        // Not once the menu is leaving the scene: the next scene must start at normal speed.
        if (!leaving && IsPaused && Time.TimeScale != 0f) Time.TimeScale = 0f;
    }

    // Only while the pause button is offered: not during a conversation, the finish screen or a hidden menu.
    private bool CanPause => IsActiveAndEnabled && pauseButton.Exists() && pauseButton.ActiveInHierarchy;

    /// <summary>The window gained or lost the focus (the host calls it); losing it pauses a running game.</summary>
    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && !IsPaused && CanPause) Pause();
    }

    /// <summary>Tells every live pause menu of the runtime that the window's focus changed.</summary>
    public static void NotifyFocusChanged(GameRuntime runtime, bool hasFocus) =>
        runtime.FindFirst<PauseMenu>()?.OnApplicationFocus(hasFocus);

    public void Pause()
    {
        if (pauseButton.Exists()) pauseButton.SetActive(false);
        ShowPanel(true);
        // Each opening offers Resume first, wherever the focus was left last time.
        var focus = pauseUI.Exists() ? pauseUI.GetComponent<MenuFocus>() : null;
        if (focus != null) focus.focusIndex = 0;
        playerMovement?.CancelJump();
        playerMovement?.Disable();
        Time.TimeScale = 0f;
        ShowGodMode();
    }

    public void Resume()
    {
        if (pauseButton.Exists()) pauseButton.SetActive(true);
        ShowPanel(false);
        playerMovement?.Enable();
        Time.TimeScale = 1f;
    }

    public void BackToMenu()
    {
        if (leaving) return;
        leaving = true;
        ShowPanel(false);
        var gameManager = GameManager.Instance(Runtime);
        if (gameManager != null) Runtime.Destroy(gameManager.GameObject);
        Time.TimeScale = 1f;
        Runtime.Scenes.LoadScene(MainMenuIndex);
        AudioManager.Instance(Runtime)?.StartMenuTrack();
    }

    /// <summary>Restarts the level from its beginning with this visit's coins taken back.</summary>
    public void ResetWorld()
    {
        if (leaving) return;
        leaving = true;
        ProgressionManager.Instance(Runtime)?.ResetSideCollectables();
        Resume();
        int index = Runtime.Scenes.ActiveScene?.BuildIndex ?? MainMenuIndex;
        LevelManager.Instance(Runtime)?.LoadScene(index, true, true, true);
    }

    public void ResetCheckpoint()
    {
        Resume();
        GameManager.Instance(Runtime)?.SendPlayerToLastCheckpoint();
    }

    public void ToggleGodmode()
    {
        playerManager?.SetGodMode(!playerManager.GetGodMode());
        ShowGodMode();
    }

    public const string GodModeOff = "God mode: off";
    public const string GodModeOn = "God mode: on";

    private void ShowGodMode()
    {
        if (godModeLabel != null) godModeLabel.Text = playerManager?.GetGodMode() == true ? GodModeOn : GodModeOff;
    }

    public void SetPlayerMovement(PlayerMovement? movement) => playerMovement = movement;
    public void SetPlayerManager(PlayerManager? manager) => playerManager = manager;

    public void DisablePauseMenu() => GameObject.SetActive(false);
    /// <summary>Shows the menu again, unless the level has finished (see <see cref="ShutForFinish"/>).</summary>
    public void EnablePauseMenu()
    {
        if (!shutForFinish) GameObject.SetActive(true);
    }

    /// <summary>
    /// Hides the menu for the rest of the scene: once the level is finished nothing may bring it back over the results
    /// (a conversation ending after the finish used to show it again, and Esc then opened it over the finish screen).
    /// </summary>
    public void ShutForFinish()
    {
        shutForFinish = true;
        DisablePauseMenu();
    }

    private void ShowPanel(bool show)
    {
        if (!pauseUI.Exists()) return;
        pauseUI!.Transform.LocalScale = show ? Shown : Hidden;
        // The interface does not pass a parent's scale on to the elements inside it, so the panel's group hides
        // them together with the scale.
        if (panelGroup != null)
        {
            panelGroup.Alpha = show ? 1f : 0f;
            panelGroup.Interactable = show;
        }
    }
}
