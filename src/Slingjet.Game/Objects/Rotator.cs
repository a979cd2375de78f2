using Slingjet.Engine;

namespace Slingjet.Game.Objects;

/// <summary>Turns its object at a constant rate, one share per physics step (stops with time).</summary>
public sealed class Rotator : Component
{
    /// <summary>Degrees per second, counter-clockwise; negative turns clockwise.</summary>
    public float speed = 2f;

    protected override void FixedUpdate()
    {
        if (speed != 0f) Transform.Rotation += speed * Time.DeltaTime;
    }
}
