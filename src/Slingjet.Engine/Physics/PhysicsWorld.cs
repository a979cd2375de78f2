namespace Slingjet.Engine;

/// <summary>2D physics of a runtime (placeholder until the physics adapter lands).</summary>
public sealed class PhysicsWorld
{
    private readonly GameRuntime runtime;

    internal PhysicsWorld(GameRuntime runtime) => this.runtime = runtime;

    internal void Step(float dt) { }
    internal void DispatchContacts() { }
    internal void UpdatePointerHover() { }
}

/// <summary>Base of every 2D collider.</summary>
public abstract class Collider : Component
{
}

/// <summary>A collision as reported to contact steps.</summary>
public sealed class Collision
{
}
