using Slingjet.Engine;

namespace Slingjet.Game.Dialog;

/// <summary>Who says a line: the name over the dialog box and the portrait beside it. Read-only once loaded.</summary>
public sealed class DialogSpeaker
{
    public readonly Sprite? sprite;
    public readonly string name;

    public DialogSpeaker(string name, Sprite? sprite)
    {
        this.name = name;
        this.sprite = sprite;
    }

    public Sprite? Sprite => sprite;
    public string Name => name;

    public override string ToString() => name;
}
