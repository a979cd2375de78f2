namespace Slingjet.Game.Dialog;

/// <summary>One line of a conversation: a text (it may hold line breaks) said by a speaker. Read-only once loaded.</summary>
public sealed class Dialog
{
    public readonly DialogSpeaker speaker;
    public readonly string text;

    public Dialog(DialogSpeaker speaker, string text)
    {
        this.speaker = speaker;
        this.text = text;
    }

    public DialogSpeaker Speaker => speaker;
    public string Text => text;

    public override string ToString() => $"{speaker.Name}: {text}";
}
