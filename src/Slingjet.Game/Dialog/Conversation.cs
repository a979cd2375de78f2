namespace Slingjet.Game.Dialog;

/// <summary>
/// An authored conversation: its lines in the order they are shown. A tutorial conversation is skipped once the
/// player has seen the tutorial. Read-only once loaded.
/// </summary>
public sealed class Conversation
{
    private readonly Dialog[] dialogs;
    public readonly bool tutorial;

    public Conversation(string id, IReadOnlyList<Dialog> dialogs, bool tutorial)
    {
        Id = id;
        this.dialogs = new Dialog[dialogs.Count];
        for (int i = 0; i < dialogs.Count; i++) this.dialogs[i] = dialogs[i];
        this.tutorial = tutorial;
    }

    /// <summary>The name maps and code use for it (its "id" in content/dialog/).</summary>
    public string Id { get; }

    public IReadOnlyList<Dialog> Dialogs => dialogs;

    public bool IsTutorial() => tutorial;

    public override string ToString() => Id;
}
