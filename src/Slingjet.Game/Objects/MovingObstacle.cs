using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Objects;

/// <summary>
/// Swings around where it starts: (sin t × <see cref="horizontalSpeed"/>, cos t × <see cref="verticalSpeed"/>),
/// t the scaled game time, so every obstacle swings in step with a period of 2π seconds and stops with time.
/// </summary>
public sealed class MovingObstacle : Component
{
    /// <summary>Vertical reach of the swing, world units.</summary>
    public float verticalSpeed;

    /// <summary>Horizontal reach of the swing, world units.</summary>
    public float horizontalSpeed;

    public Vector3 startPosition;

    protected override void OnStart()
    {
        startPosition = Transform.Position;
        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        float t = Time.Time;
        Transform.Position = startPosition + new Vector3(MathF.Sin(t) * horizontalSpeed, MathF.Cos(t) * verticalSpeed, 0f);
    }
}
