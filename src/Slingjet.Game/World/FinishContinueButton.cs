using Slingjet.Engine;

namespace Slingjet.Game.World;

/// <summary>
/// The finish screen's continue control: its button (Enter / Space through the screen's focus) calls <see cref="FinishScreen.Continue"/>
/// with the control's <see cref="endOfWorld"/>, once — a second press must not start a second scene load.
/// </summary>
public sealed class FinishContinueButton : Component
{
    /// <summary>Forces the end of the world; without it the world list and the catalogue decide.</summary>
    public bool endOfWorld;
    public FinishScreen? finishScreen;
    public UiButton? button;

    private bool used;

    protected override void OnCreate()
    {
        button ??= GetComponent<UiButton>();
        finishScreen ??= GetComponentInParent<FinishScreen>();
        button?.OnClick.Subscribe(Continue);
    }

    public void Continue()
    {
        if (used || finishScreen == null) return;
        used = true;
        if (button != null) button.Interactable = false;
        finishScreen.Continue(endOfWorld);
    }
}
