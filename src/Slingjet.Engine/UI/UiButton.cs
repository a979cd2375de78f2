using System.Numerics;

namespace Slingjet.Engine;

/// <summary>A button: a press and a release over it raise <see cref="OnClick"/>.</summary>
public sealed class UiButton : UiSelectable
{
    public GameEvent OnClick { get; } = new("onClick");

    /// <summary>Clicks the button from code (a script or a keyboard shortcut), if it is usable.</summary>
    public void Click()
    {
        if (IsInteractableInHierarchy) OnClick.Raise();
    }

    protected internal override void OnRelease(Vector2 screenPoint, bool overWidget)
    {
        if (overWidget) Click();
    }
}
