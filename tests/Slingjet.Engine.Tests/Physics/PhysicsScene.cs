using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Engine.Tests.Physics;

/// <summary>Writes every contact and pointer step it receives, with what the collision said at that moment.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<string> Journal = new();
    public readonly List<Seen> Collisions = new();
    public Action<Collision>? OnBegin;

    public sealed record Seen(string Kind, Collider Other, Collider Own, RigidBody? OtherBody, GameObject OtherObject,
        int Count, ContactPoint[] Points, int Copied, Vector2 RelativeVelocity);

    protected internal override void OnCollisionBegin(Collision c)
    {
        Journal.Add($"collision begin {c.Collider.Name}");
        Collisions.Add(Snapshot("begin", c));
        OnBegin?.Invoke(c);
    }

    protected internal override void OnCollisionEnd(Collision c)
    {
        Journal.Add($"collision end {c.Collider.Name}");
        Collisions.Add(Snapshot("end", c));
    }

    protected internal override void OnTriggerBegin(Collider other) => Journal.Add($"trigger begin {other.Name}");
    protected internal override void OnTriggerEnd(Collider other) => Journal.Add($"trigger end {other.Name}");
    protected internal override void OnPointerEnter() => Journal.Add("pointer enter");
    protected internal override void OnPointerLeave() => Journal.Add("pointer leave");

    private static Seen Snapshot(string kind, Collision c)
    {
        // Three entries, as the player's contact step reads them, pre-filled with a stale point that must not survive.
        var buffer = new ContactPoint[3];
        Array.Fill(buffer, new ContactPoint(new Vector2(99, 99), Vector2.UnitY, c.OtherCollider, c.OtherCollider, null));
        int copied = c.GetContacts(buffer);
        return new Seen(kind, c.Collider, c.OtherCollider, c.RigidBody, c.GameObject, c.ContactCount, buffer, copied, c.RelativeVelocity);
    }
}

internal static class PhysicsScene
{
    public const float Frame = 1f / 60f;

    public static void Run(this GameRuntime runtime, int frames, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++) runtime.Frame(seconds);
    }

    /// <summary>Runs whole physics steps: one per call of <see cref="GameRuntime.Frame"/>.</summary>
    public static void Steps(this GameRuntime runtime, int steps) => runtime.Run(steps, GameTime.FixedStep);

    /// <summary>A static box without a rigid body; its top is at <paramref name="top"/> when centred at y = top - 0.5.</summary>
    public static GameObject Ground(this GameRuntime runtime, string name = "Ground", float width = 20f, float top = 0.5f)
    {
        var go = new GameObject(name, runtime);
        go.Transform.Position = new Vector3(0, top - 0.5f, 0);
        go.AddComponent<BoxCollider>(b => b.Size = new Vector2(width, 1f));
        return go;
    }

    public static (GameObject Go, RigidBody Body) Box(this GameRuntime runtime, string name, Vector2 position, Vector2? size = null, float gravityScale = 1f)
    {
        var go = new GameObject(name, runtime);
        go.Transform.Position = new Vector3(position, 0);
        var body = go.AddComponent<RigidBody>(b => { b.GravityScale = gravityScale; b.FixedRotation = true; });
        go.AddComponent<BoxCollider>(b => b.Size = size ?? Vector2.One);
        return (go, body);
    }
}
