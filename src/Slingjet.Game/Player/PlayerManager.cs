using Slingjet.Engine;
using Slingjet.Game.Core;

namespace Slingjet.Game.Player;

/// <summary>
/// Reads the player's contacts by tag, name and layer, and holds god mode. Landing with the foot collider on safe
/// ground stops the player dead. Deadly zones, rooms and collecting join here with their subsystems.
/// </summary>
public sealed class PlayerManager : Component
{
    public const string FeetName = "Feet";

    /// <summary>Contact points looked at per collision.</summary>
    private const int ContactsExamined = 3;

    public RigidBody? body;
    public PlayerMovement? playerMovement;
    public float defaultScale;
    public bool godMode;

    public readonly GameEvent<bool> OnGodMode = new("OnGodMode");

    private readonly ContactPoint[] contacts = new ContactPoint[ContactsExamined];

    protected override void OnCreate()
    {
        playerMovement = GetComponent<PlayerMovement>();
        body = GetComponent<RigidBody>();
        defaultScale = body?.GravityScale ?? 0f;
    }

    public void EnablePhysics()
    {
        if (body != null) body.GravityScale = defaultScale;
    }

    public void DisablePhysics()
    {
        if (body != null) body.GravityScale = 0f;
    }

    public void SetGodMode(bool value)
    {
        godMode = value;
        OnGodMode.Raise(value);
    }

    public bool GetGodMode() => godMode;

    protected override void OnCollisionBegin(Collision collision)
    {
        // Entries past the collision's own points come back empty, which ends the walk.
        collision.GetContacts(contacts);
        for (int i = 0; i < contacts.Length; i++)
        {
            var contact = contacts[i];
            var other = contact.RigidBody;
            if (other == null) break;
            var own = contact.OtherCollider;
            if (own != null && own.GameObject.Name == FeetName && other.GameObject.Tag == Tags.SafeGround)
                playerMovement?.KillVelocity();
        }
    }
}
