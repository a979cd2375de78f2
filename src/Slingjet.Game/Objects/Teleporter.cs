using Slingjet.Engine;
using Slingjet.Game.Core;

namespace Slingjet.Game.Objects;

/// <summary>One end of a teleporter pair: reports the player's arrival and departure; its handler does the rest.</summary>
public sealed class Teleporter : Component
{
    public readonly GameEvent OnTeleporting = new("OnTeleporting");
    public readonly GameEvent OnPlayerExit = new("OnPlayerExit");

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Tag == Tags.Player) OnTeleporting.Raise();
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.GameObject.Tag == Tags.Player) OnPlayerExit.Raise();
    }
}
