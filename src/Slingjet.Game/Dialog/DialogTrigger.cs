using Slingjet.Engine;
using Slingjet.Game.Core;

namespace Slingjet.Game.Dialog;

/// <summary>
/// An invisible area that plays its conversation the first time the player walks into it, once per visit of the
/// scene (also when the conversation is a tutorial the dialog manager skips: the trigger is then spent).
/// </summary>
public sealed class DialogTrigger : Component
{
    public Conversation? conversation;
    public DialogManager? dialogManager;
    public bool triggered;

    protected override void OnStart() => dialogManager = Runtime.FindFirst<DialogManager>(includeInactive: true);

    protected override void OnTriggerBegin(Collider other)
    {
        if (OtherIsPlayer(other) && !triggered) StartConversation();
    }

    /// <summary>Only colliders on the direct children of the player object count (its feet), not the player's own.</summary>
    public static bool OtherIsPlayer(Collider other)
    {
        var parent = other.GameObject.Transform.Parent;
        return parent != null && parent.GameObject.Tag == Tags.Player;
    }

    public void StartConversation()
    {
        triggered = true;
        if (conversation != null) dialogManager?.StartConversation(conversation);
    }
}
