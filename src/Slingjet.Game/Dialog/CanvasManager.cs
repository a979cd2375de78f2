using Slingjet.Engine;

namespace Slingjet.Game.Dialog;

/// <summary>Sits on the in-game canvas and switches the whole in-game interface and the dialog's next button.</summary>
public sealed class CanvasManager : Component
{
    /// <summary>The next button of the dialog box.</summary>
    public GameObject? nextButton;

    public void DisableCanvas() => GameObject.SetActive(false);
    public void EnableCanvas() => GameObject.SetActive(true);

    public void DisableNextButton()
    {
        if (nextButton.Exists()) nextButton.SetActive(false);
    }

    public void EnableNextButton()
    {
        if (nextButton.Exists()) nextButton.SetActive(true);
    }

    /// <summary>Whether the next button is offered (the dialog box takes Space, Enter and clicks only then).</summary>
    public bool NextButtonShown => nextButton.Exists() && nextButton.ActiveInHierarchy;
}
