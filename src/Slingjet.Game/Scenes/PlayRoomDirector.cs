using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Player;

namespace Slingjet.Game;

/// <summary>
/// Puts the player back at the start on R (the restart action), or after a fall out of the room: the room has no deadly zones, and the
/// untagged ledge can strand the player on purpose.
/// </summary>
public sealed class PlayRoomDirector : Component
{
    /// <summary>Below this height (world units) the player has left the room.</summary>
    public float fallLimit = -30f;

    public PlayerMovement? player;
    public Vector3 startPosition;

    private Controls.ControlBindings? controls;

    protected override void OnCreate() => controls = Controls.ControlBindings.Of(Runtime);

    protected override void Update()
    {
        if (!player.Exists()) return;
        if (controls!.WasPressed(Controls.PlayAction.Restart) || player!.Transform.Position.Y < fallLimit) ResetPlayer();
    }

    public void ResetPlayer()
    {
        player!.CancelJump();
        player.KillVelocity();
        player.RestoreGravity();
        player.Transform.Position = startPosition;
        player.Enable();
    }
}
