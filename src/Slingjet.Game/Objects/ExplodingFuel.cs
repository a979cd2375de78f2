using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Objects;

/// <summary>Fuel that throws the character back the way it came, the sum of its speeds along both axes fixed.</summary>
public sealed class ExplodingFuel : Fuel
{
    /// <summary>Sum of the absolute velocity components after the pickup.</summary>
    public float explosionVelocity = 20f;

    public override void AddForceBoost(RigidBody body)
    {
        var v = body.Velocity;
        float a = MathF.Abs(v.X), b = MathF.Abs(v.Y);
        // A body at rest has no direction to reverse: it keeps its velocity rather than get one that is no number.
        if (!(a + b > 0f)) return;
        float s = explosionVelocity / (a + b);
        float x = a * s, y = b * s;
        if (v.X > 0 && x > 0) x = -x;
        if (v.Y > 0 && y > 0) y = -y;
        if (!float.IsFinite(x) || !float.IsFinite(y)) return;
        body.Velocity = new Vector2(x, y);
    }
}
