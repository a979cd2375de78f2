using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Dialog;

/// <summary>
/// Plays one conversation at a time: queues its lines and hands them out one per press of the dialog box's next
/// button, telling the box and the player when a conversation starts, when a line is to be shown and when it ends.
/// Draws nothing itself. A conversation read to its end is remembered in the progress record; shown again, it may be
/// skipped (never the first time, so nobody loses the story to a stray key).
/// </summary>
public sealed class DialogManager : Component
{
    /// <summary>The next button; the one tagged "NextDialogButton" once the scene starts.</summary>
    public UiButton? button;

    public readonly GameEvent OnStartDialog = new("OnStartDialog");
    public readonly GameEvent<Dialog> OnNewDialog = new("OnNewDialog");
    public readonly GameEvent OnEndDialog = new("OnEndDialog");

    public CanvasManager? canvasManager;

    private Queue<Dialog> dialogs = null!;
    private Action? displayNextDialog;
    private bool playing;
    private Conversation? current;
    private bool canSkip;

    /// <summary>A conversation has started and not yet ended.</summary>
    public bool IsPlaying => playing;

    /// <summary>The playing conversation was read to its end before, so it may be skipped.</summary>
    public bool CanSkip => playing && canSkip;

    protected override void OnCreate() => dialogs = new Queue<Dialog>();

    protected override void OnStart()
    {
        canvasManager = Runtime.FindFirst<CanvasManager>(includeInactive: true);
        InitNextButton();
    }

    // A conversation started by another component's start step may come before this one's.
    private CanvasManager? Canvas => canvasManager.Exists() ? canvasManager : canvasManager = Runtime.FindFirst<CanvasManager>(includeInactive: true);

    public void StartConversation(Conversation conversation)
    {
        var progression = ProgressionManager.Instance(Runtime);
        if (conversation.IsTutorial() && progression != null && progression.GetDisplayedTutorial()) return;
        Canvas?.EnableNextButton();
        current = conversation;
        canSkip = progression != null && progression.HasSeenConversation(conversation.Id);
        playing = true;
        OnStartDialog.Raise();
        dialogs.Clear();
        var lines = conversation.Dialogs;
        for (int i = 0; i < lines.Count; i++) dialogs.Enqueue(lines[i]);
        DisplayNextDialog();
    }

    /// <summary>Shows the next line, or ends the conversation after its last one (the next button's click).</summary>
    public void DisplayNextDialog()
    {
        if (dialogs.TryDequeue(out var dialog))
        {
            OnNewDialog.Raise(dialog);
            return;
        }
        // Read to its end: from now on it may be skipped.
        if (current != null) ProgressionManager.Instance(Runtime)?.SetConversationSeen(current.Id);
        EndDialog();
        Canvas?.DisableNextButton();
    }

    /// <summary>Ends a conversation seen before at once, as if its last line had been read; nothing otherwise.</summary>
    public void SkipConversation()
    {
        if (!CanSkip) return;
        dialogs.Clear();
        DisplayNextDialog();
    }

    public void EndDialog()
    {
        playing = false;
        current = null;
        canSkip = false;
        OnEndDialog.Raise();
    }

    public void SetButton(UiButton nextButton) => button = nextButton;

    /// <summary>
    /// Takes the tagged next button and listens to it. The button is then hidden until a conversation starts: shown
    /// with no conversation playing, a press would end a conversation that never began and hand input and the pause
    /// menu back in the middle of a cannon shot or on the finish screen.
    /// </summary>
    public void InitNextButton()
    {
        var tagged = Runtime.FindWithTag(Tags.NextDialogButton)?.GetComponent<UiButton>();
        if (tagged != null) button = tagged;
        if (button == null) return;
        displayNextDialog ??= DisplayNextDialog;
        button.OnClick.Subscribe(displayNextDialog);
        if (!playing) Canvas?.DisableNextButton();
    }
}
