using Slingjet.Engine;
using Slingjet.Game.Player;

namespace Slingjet.Game.Dialog;

/// <summary>
/// On the player: a conversation stops the character dead (gravity stays on) and blocks its input until the
/// conversation ends, also past a death and respawn in the middle of it. A press still held when it ends, begun before or during it, is sat out: input comes back once
/// the pointer is up, so that press never becomes a launch.
/// </summary>
public sealed class ConversationWaiter : Component
{
    public DialogManager? dialogManager;
    public PlayerMovement? playerMovement;

    private bool waitingForRelease;

    protected override void OnCreate() => playerMovement = GetComponent<PlayerMovement>();

    protected override void OnStart()
    {
        dialogManager = Runtime.FindFirst<DialogManager>(includeInactive: true);
        if (dialogManager == null) return;
        dialogManager.OnStartDialog.Subscribe(KillPlayerMovement);
        dialogManager.OnEndDialog.Subscribe(RevivePlayerMovement);
    }

    protected override void Update()
    {
        if (playerMovement == null) return;
        // A respawn gives input back at the end of its animation; during a conversation it stays off.
        if (dialogManager != null && dialogManager.IsPlaying && playerMovement.inputEnabled) playerMovement.Disable();
        if (!waitingForRelease || Runtime.Input.PointerHeldRaw) return;
        waitingForRelease = false;
        playerMovement.Enable();
    }

    public void KillPlayerMovement()
    {
        waitingForRelease = false;
        if (playerMovement == null) return;
        playerMovement.CancelJump();
        playerMovement.KillVelocity();
        playerMovement.Disable();
    }

    public void RevivePlayerMovement()
    {
        if (Runtime.Input.PointerHeldRaw) waitingForRelease = true;
        else playerMovement?.Enable();
    }
}
