using Slingjet.Engine;

namespace Slingjet.Game.Flow;

// The bootstrap hands the dialog box its parts and can skip a level's opening conversation. The dialog
// components (DialogManager, DialogUIManager, DialogOnStart) implement these; until they exist the bootstrap
// finds none and skips those steps.

/// <summary>Takes the next button found under the canvas's dialog group (DialogManager).</summary>
public interface IDialogButtonReceiver
{
    void SetButton(UiButton button);
}

/// <summary>Takes the canvas's dialog group (DialogUIManager).</summary>
public interface IDialogGroupReceiver
{
    void SetDialogGroup(UiGroup group);
}

/// <summary>A level's opening conversation, which the bootstrap blocks when the player resumes further on (DialogOnStart).</summary>
public interface IOpeningDialog
{
    void BlockDialog();
}
