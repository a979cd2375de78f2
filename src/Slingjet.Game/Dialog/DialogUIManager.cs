using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Menus;

namespace Slingjet.Game.Dialog;

/// <summary>
/// The dialog box of the in-game canvas: fades in when a conversation starts and out when it ends, shows each line
/// with its speaker's name and portrait, and keeps the pause menu away meanwhile. Space, Enter and a click anywhere on
/// the box press the next button while it is offered, so every way of advancing counts the same. A conversation read
/// before shows a "Skip" button, and holding Esc, Backspace or the controller's B for a moment skips it too; a held
/// key, unlike a press, cannot happen by accident while clicking through.
/// </summary>
public sealed class DialogUIManager : Component
{
    /// <summary>Seconds (scaled) of the box's fade-in and fade-out.</summary>
    public float fadeTime = 1f;

    /// <summary>Real seconds the back key must be held to skip a conversation seen before.</summary>
    public float skipHoldTime = 0.6f;

    public const string SkipButtonName = "SkipDialogButton";

    public UiGroup? dialogGroup;
    public UiText? dialogText;
    public UiText? speakerTitle;
    public UiImage? speakerImage;
    public DialogManager? dialogManager;
    public PauseMenu? pauseMenu;

    private CanvasManager? canvasManager;
    private UiButton? boxButton;
    private Action? pressNext;
    private UiButton? skipButton;
    private Action? skip;
    private float backHeld;

    /// <summary>Real seconds the back key has been held through the playing conversation.</summary>
    public float BackHeld => backHeld;

    protected override void OnStart()
    {
        pauseMenu = Runtime.FindFirst<PauseMenu>(includeInactive: true);
        dialogManager = Runtime.FindFirst<DialogManager>(includeInactive: true);
        canvasManager = Runtime.FindFirst<CanvasManager>(includeInactive: true);
        InitUIElements();
        if (dialogManager != null)
        {
            dialogManager.OnStartDialog.Subscribe(DisplayDialog);
            dialogManager.OnEndDialog.Subscribe(HideDialog);
            dialogManager.OnNewDialog.Subscribe(SetDialog);
        }
        if (dialogGroup != null)
        {
            dialogGroup.Alpha = 0f;
            dialogGroup.BlocksPointer = false;
        }
    }

    protected override void Update()
    {
        // Enter, Space or the controller's A, as a menu's confirm.
        if (Menus.MenuInput.WasPressed(Runtime, Menus.MenuAction.Confirm)) PressNext();
        if (dialogManager == null || !dialogManager.CanSkip) { backHeld = 0f; return; }
        if (!Menus.MenuInput.IsHeld(Runtime, Menus.MenuAction.Back)) { backHeld = 0f; return; }
        backHeld += Time.UnscaledDeltaTime;
        if (backHeld >= skipHoldTime) Skip();
    }

    /// <summary>Skips the playing conversation when it was seen before (the skip button and the held back key).</summary>
    public void Skip()
    {
        backHeld = 0f;
        dialogManager?.SkipConversation();
    }

    /// <summary>Finds the box's parts by their tags, and makes a click anywhere on the box press the next button.</summary>
    public void InitUIElements()
    {
        var group = Runtime.FindWithTag(Tags.DialogGroup)?.GetComponent<UiGroup>();
        if (group != null) dialogGroup = group;
        dialogText = Runtime.FindWithTag(Tags.DialogText)?.GetComponent<UiText>();
        speakerTitle = Runtime.FindWithTag(Tags.SpeakerTitle)?.GetComponent<UiText>();
        speakerImage = Runtime.FindWithTag(Tags.SpeakerImage)?.GetComponent<UiImage>();

        boxButton = dialogGroup?.GetComponent<UiButton>();
        if (boxButton != null)
        {
            pressNext ??= PressNext;
            boxButton.OnClick.Subscribe(pressNext);
        }
        skipButton = dialogGroup?.GameObject.Transform.Find(SkipButtonName)?.GameObject.GetComponent<UiButton>();
        if (skipButton != null)
        {
            skip ??= Skip;
            skipButton.OnClick.Subscribe(skip);
        }
    }

    public void DisplayDialog()
    {
        if (dialogGroup.Exists()) dialogGroup.BlocksPointer = true;
        backHeld = 0f;
        if (skipButton.Exists()) skipButton.GameObject.SetActive(dialogManager != null && dialogManager.CanSkip);
        Fade(1f);
        if (pauseMenu.Exists()) pauseMenu.DisablePauseMenu();
    }

    public void HideDialog()
    {
        // The box fading out no longer catches presses: the player's next drag may begin on it.
        if (dialogGroup.Exists()) dialogGroup.BlocksPointer = false;
        if (skipButton.Exists()) skipButton.GameObject.SetActive(false);
        Fade(0f);
        if (pauseMenu.Exists()) pauseMenu.EnablePauseMenu();
    }

    public void SetDialog(Dialog dialog)
    {
        if (dialogText != null) dialogText.Text = dialog.Text;
        if (speakerTitle != null) speakerTitle.Text = dialog.Speaker.Name;
        if (speakerImage != null)
        {
            speakerImage.Sprite = dialog.Speaker.Sprite;
            // An image without a picture would draw a plain white square.
            speakerImage.Color = speakerImage.Color.WithAlpha(dialog.Speaker.Sprite != null ? 1f : 0f);
        }
    }

    public void SetDialogGroup(UiGroup group) => dialogGroup = group;

    /// <summary>Presses the next button, only while it is offered: once a conversation has ended nothing advances.</summary>
    public void PressNext()
    {
        // Straight to the manager rather than through a button's click: the box is a button too.
        if (dialogManager == null || canvasManager == null || !canvasManager.NextButtonShown) return;
        dialogManager.DisplayNextDialog();
    }

    // The fade in and the fade out never run together: a conversation that ends as it starts (one without lines)
    // would otherwise leave the box shown with nothing playing.
    private void Fade(float to)
    {
        if (!dialogGroup.Exists()) return;
        Runtime.Tweens.Kill(dialogGroup!);
        Runtime.Tweens.Fade(dialogGroup!, to, fadeTime);
    }
}
