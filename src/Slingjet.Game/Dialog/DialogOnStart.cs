using System.Collections;
using Slingjet.Engine;

namespace Slingjet.Game.Dialog;

/// <summary>
/// A level's opening conversation, played a quarter of a second after the level starts, unless the scene bootstrap
/// blocked it because the player resumes at a later checkpoint.
/// </summary>
public sealed class DialogOnStart : Component
{
    /// <summary>Seconds (scaled) between the first frame and the opening conversation.</summary>
    private const float StartDelay = 0.25f;

    public Conversation? conversation;
    public DialogManager? dialogManager;
    public bool dialogBlocked;

    protected override void OnStart()
    {
        // The routine only starts its wait here, so the manager is known before it is needed.
        StartRoutine(StartConversation());
        dialogManager = Runtime.FindFirst<DialogManager>(includeInactive: true);
    }

    public IEnumerator StartConversation()
    {
        yield return new WaitSeconds(StartDelay);
        if (!dialogBlocked && conversation != null) dialogManager?.StartConversation(conversation);
    }

    public void BlockDialog() => dialogBlocked = true;
}
