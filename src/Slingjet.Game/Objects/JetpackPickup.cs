using Slingjet.Engine;
using Slingjet.Game.Core;

namespace Slingjet.Game.Objects;

/// <summary>
/// The jetpack lying in a level. Until it is taken (in this or any earlier visit) the player can only hop; the
/// player's movement hides it at the start of a visit once the progress record says it was taken.
/// </summary>
public sealed class JetpackPickup : Component
{
    public readonly GameEvent OnJetpackPickup = new("OnJetpackPickup");

    private bool taken;

    protected override void OnTriggerBegin(Collider other)
    {
        if (taken || other.GameObject.Tag != Tags.Player) return;
        taken = true;
        // Subscribers (the player's jumps, the tutorial hand) hear it before the pickup goes.
        OnJetpackPickup.Raise();
        Runtime.Destroy(GameObject);
    }
}
