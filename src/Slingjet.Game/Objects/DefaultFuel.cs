using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Objects;

/// <summary>Fuel that slows the character and pushes it upwards.</summary>
public sealed class DefaultFuel : Fuel
{
    /// <summary>Size of the upward impulse.</summary>
    public float forceBoost = 2f;

    /// <summary>Divisors of the horizontal and vertical velocity; both must be non-zero.</summary>
    public Vector2 velocityLoss = new(2f, 2f);

    public override void AddForceBoost(RigidBody body)
    {
        var v = body.Velocity;
        var slowed = new Vector2(v.X / velocityLoss.X, v.Y / velocityLoss.Y);
        // An authored zero divisor would give no number; that component is stopped instead.
        if (!float.IsFinite(slowed.X)) slowed.X = 0f;
        if (!float.IsFinite(slowed.Y)) slowed.Y = 0f;
        body.Velocity = slowed;
        body.AddImpulse(new Vector2(0f, forceBoost));
    }
}
