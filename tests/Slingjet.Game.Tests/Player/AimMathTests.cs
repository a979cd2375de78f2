/*
 * Checks the arithmetic behind aiming, from a direction to its angle and from an angle to the
 * largest velocity along it. The first tests call the static functions of PlayerMovement directly;
 * the others pull the pointer in a PlayerRoom and read the resulting jumpVelocity and timeDiff.
 * Launch velocity is the reversed pull in pixels divided by speedLimiter, then capped at
 * maxVelocity.
 */
using System.Numerics;
using Slingjet.Game.Player;

namespace Slingjet.Game.Tests.Player;

public class AimMathTests
{
    /// <summary>
    /// The last two rows sit just above and just below the negative x axis, where the angle jumps
    /// from almost 180 to almost -180.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 1f, 135f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(-1f, -1f, -135f)]
    [InlineData(0f, -1f, -90f)]
    [InlineData(1f, -1f, -45f)]
    [InlineData(-1f, 0.0001f, 179.99427f)]
    [InlineData(-1f, -0.0001f, -179.99427f)]
    public void Angle_is_the_two_argument_arctangent_in_degrees(float x, float y, float expected)
    {
        Assert.Equal(expected, PlayerMovement.CalculateAngle(new Vector2(x, y)), 3);
        Assert.Equal(MathF.Atan2(y, x) * 180f / MathF.PI, PlayerMovement.CalculateAngle(new Vector2(x, y)), 3);
    }

    /// <summary>
    /// Atan2(0, 0) would return 0, so NaN is a distinct answer for a missing direction. Code using
    /// the angle must allow for it, as comparisons with NaN come out false.
    /// </summary>
    [Fact]
    public void The_zero_vector_has_no_angle() => Assert.True(float.IsNaN(PlayerMovement.CalculateAngle(Vector2.Zero)));

    /// <summary>
    /// The parts are 10 * cos and 10 * sin of the absolute angle, so y is not negative in these
    /// rows: -135 gives (-7.0711, 7.0711). The sign of y has to come from elsewhere.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(90f, 0f, 10f)]
    [InlineData(-90f, 0f, 10f)]
    [InlineData(180f, -10f, 0f)]
    [InlineData(-135f, -7.0711f, 7.0711f)]
    [InlineData(30f, 8.6603f, 5f)]
    public void Max_velocity_splits_the_cap_by_the_absolute_angle(float angle, float x, float y)
    {
        var v = PlayerMovement.CalculateMaxVelocity(10f, angle);
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
    }

    /// <summary>Pulls by a pixel offset from the press point (speedLimiter 20, maxVelocity 20) and reads the aim.</summary>
    [Theory]
    [InlineData(100f, 0f, -5f, 0f, 1f)]            // inside the circle: the pull itself
    [InlineData(-200f, 150f, 10f, -7.5f, 1f)]
    [InlineData(1000f, 0f, -20f, 0f, 1f)]           // along an axis the square clamp equals the circle
    [InlineData(4000f, 4000f, -14.142f, -14.142f, 0.7071f)] // far diagonal: capped at 20, timeDiff ≈ 0.707
    [InlineData(0f, -200f, 0f, 10f, 1f)]            // pulling straight down launches straight up
    [InlineData(0f, 300f, 0f, -15f, 1f)]
    public void A_pull_becomes_a_capped_launch_velocity(float dx, float dy, float vx, float vy, float timeDiff)
    {
        using var room = new PlayerRoom();
        // Pull (-200, 150) divided by 20 and reversed gives (10, -7.5). For (4000, 4000) the cap
        // leaves 14.142 on each axis, and 14.142 / 20 is the expected timeDiff.
        room.Pull(new Vector2(dx, dy));
        Assert.Equal(vx, room.Movement.jumpVelocity.X, 2);
        Assert.Equal(vy, room.Movement.jumpVelocity.Y, 2);
        Assert.Equal(timeDiff, room.Movement.timeDiff, 3);
        Assert.True(room.Movement.jumpVelocity.Length() <= room.Movement.maxVelocity + 1e-3f);
    }

    [Fact]
    public void A_vertical_pull_aims_at_plus_or_minus_ninety()
    {
        // Compared without tolerance: x = 0 is where a plain y / x would divide by zero, and the
        // result must be exactly 90.
        Assert.Equal(90f, PlayerMovement.CalculateAngle(new Vector2(0f, 10f)));
        Assert.Equal(-90f, PlayerMovement.CalculateAngle(new Vector2(0f, -10f)));
    }

    [Fact]
    public void A_speed_limiter_of_zero_becomes_one_at_the_first_aiming_frame()
    {
        using var room = new PlayerRoom();
        // The limiter is a divisor, so zero would break the aim; it is replaced when an aim is
        // first worked out, not when it is set.
        room.Movement.speedLimiter = 0f;
        room.Pull(new Vector2(-12f, -5f));
        // 12 px is inside the cancel radius (72 px): nothing is aimed yet.
        Assert.Equal(0f, room.Movement.speedLimiter);
        // This pull is 100 px long, outside the radius. Divided by 1 it far exceeds the cap of 20,
        // which splits along the direction (0.8, 0.6) into (16, 12).
        room.MoveTo(PlayerRoom.Centre + new Vector2(-80f, -60f));
        Assert.Equal(1f, room.Movement.speedLimiter);
        Assert.Equal(16f, room.Movement.jumpVelocity.X, 3);
        Assert.Equal(12f, room.Movement.jumpVelocity.Y, 3);
    }
}
