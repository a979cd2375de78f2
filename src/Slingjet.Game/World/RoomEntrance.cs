using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.World;

/// <summary>
/// A doorway trigger (tagged "RoomEntrance") into its room: touching it pushes the player a fixed distance inside,
/// so the player is never left standing on the threshold between two confinements.
/// </summary>
public sealed class RoomEntrance : Component
{
    /// <summary>Push along x (true) or y (false).</summary>
    public bool horizontal = true;
    /// <summary>Push towards +x / +y (true) or −x / −y (false).</summary>
    public bool positive = true;
    /// <summary>Length of the push, world units.</summary>
    public float offset = 2f;
    public Collider? entranceCollider;

    // The player's body and feet colliders both report the same touch; one push per physics step is the push.
    private float pushedAtStep = -1f;

    protected override void OnCreate() => entranceCollider = GetComponent<Collider>();

    /// <summary>The unit direction of the push.</summary>
    public Vector3 Direction => horizontal
        ? new Vector3(positive ? 1f : -1f, 0f, 0f)
        : new Vector3(0f, positive ? 1f : -1f, 0f);

    /// <summary>Pushes the player's position holder into the room.</summary>
    public void Enter(Transform player)
    {
        float step = Time.FixedTime;
        if (step == pushedAtStep) return;
        pushedAtStep = step;
        // A moved transform carries its rigid body along at the next physics step.
        player.Position += Direction * offset;
    }

    public void Open()
    {
        if (entranceCollider != null) entranceCollider.Enabled = true;
    }

    public void Close()
    {
        if (entranceCollider != null) entranceCollider.Enabled = false;
    }
}
