using Slingjet.Engine;

namespace Slingjet.Game.World;

/// <summary>
/// The finish screen's continue control: its button (or Enter / Space) calls <see cref="FinishScreen.Continue"/>
/// with the control's <see cref="endOfWorld"/>, once — a second press must not start a second scene load.
/// </summary>
public sealed class FinishContinueButton : Component
{
    /// <summary>True on the last level of a world: continuing ends the world.</summary>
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

    protected override void Update()
    {
        var input = Runtime.Input;
        if (input.WasPressed(Key.Enter) || input.WasPressed(Key.Space)) button?.Click();
    }

    public void Continue()
    {
        if (used || finishScreen == null) return;
        used = true;
        if (button != null) button.Interactable = false;
        finishScreen.Continue(endOfWorld);
    }
}
