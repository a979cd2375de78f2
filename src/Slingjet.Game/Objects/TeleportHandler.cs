using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Player;

namespace Slingjet.Game.Objects;

/// <summary>
/// Owns a teleporter pair: entering one end sends the character to the other with its velocity kept (or an axis
/// reversed, as authored). The character arrives inside the other end, so that end ignores it until it has left.
/// </summary>
public sealed class TeleportHandler : Component
{
    public PlayerMovement? player;
    public Teleporter? teleporterOne;
    public Teleporter? teleporterTwo;
    public bool reverseY;
    public bool reverseX;
    public bool onOne;
    public bool onTwo;

    /// <summary>Raised at each trip (the trace shows it).</summary>
    public readonly GameEvent OnTeleport = new("OnTeleport");

    private Action? teleportOne, teleportTwo, leftOne, leftTwo;

    // The player is looked up at the first trip, not at the start: a search of the scene by every pair at the level's
    // start grew with the square of the object count.
    protected override void OnStart()
    {
        teleportOne = TeleportOne;
        teleportTwo = TeleportTwo;
        leftOne = LeftTeleporterOne;
        leftTwo = LeftTeleporterTwo;
        teleporterOne?.OnTeleporting.Subscribe(teleportOne);
        teleporterTwo?.OnTeleporting.Subscribe(teleportTwo);
        teleporterOne?.OnPlayerExit.Subscribe(leftOne);
        teleporterTwo?.OnPlayerExit.Subscribe(leftTwo);
    }

    protected override void OnDestroy()
    {
        if (teleportOne == null) return;
        teleporterOne?.OnTeleporting.Unsubscribe(teleportOne);
        teleporterTwo?.OnTeleporting.Unsubscribe(teleportTwo!);
        teleporterOne?.OnPlayerExit.Unsubscribe(leftOne!);
        teleporterTwo?.OnPlayerExit.Unsubscribe(leftTwo!);
    }

    public void TeleportOne()
    {
        if (onOne || onTwo) return;
        onTwo = true;
        Send(teleporterTwo);
    }

    public void TeleportTwo()
    {
        if (onOne || onTwo) return;
        onOne = true;
        Send(teleporterOne);
    }

    public void LeftTeleporterOne() => onOne = false;
    public void LeftTeleporterTwo() => onTwo = false;

    private void Send(Teleporter? arrival)
    {
        if (!player.Exists()) player = Runtime.FindFirst<PlayerMovement>();
        if (player == null || arrival == null) return;
        var body = player.GetComponentInParent<RigidBody>();
        if (body != null)
        {
            var v = body.Velocity;
            if (reverseY) v = new Vector2(v.X, -v.Y);
            if (reverseX) v = new Vector2(-v.X, v.Y);
            body.Velocity = v;
        }
        player.Transform.Position = arrival.Transform.Position;
        OnTeleport.Raise();
    }
}
