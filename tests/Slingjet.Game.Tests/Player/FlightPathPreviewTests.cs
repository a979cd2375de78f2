using System.Numerics;
using Slingjet.Game.Controls;
using Slingjet.Game.Player;

namespace Slingjet.Game.Tests.Player;

/// <summary>The flight-path assist: off by default, and where it shows the launch to end is where the pilot comes down.</summary>
public class FlightPathPreviewTests
{
    [Fact]
    public void Off_by_default_no_dot_is_shown()
    {
        using var room = new PlayerRoom();
        room.Pull(new Vector2(-150, -150));
        Assert.Equal(0, room.Player.GetComponent<FlightPathPreview>()!.DotsShown);
    }

    [Theory]
    [InlineData(-150f, -150f)]
    [InlineData(-250f, -100f)]
    [InlineData(120f, -220f)]
    public void The_arc_ends_where_the_launch_comes_down(float pullX, float pullY)
    {
        using var room = new PlayerRoom(setUp: rt => Assists.Of(rt).SetFlightPath(true));
        var preview = room.Player.GetComponent<FlightPathPreview>()!;
        room.Pull(new Vector2(pullX, pullY));
        Assert.True(preview.DotsShown > 3, $"{preview.DotsShown} dots");
        var predicted = preview.LastDot;

        room.Release();
        Assert.Equal(0, preview.DotsShown);
        room.RunSeconds(0.3f);
        // Down when the feet stop the body on the ground.
        for (int i = 0; i < 300 && room.Body.Velocity != Vector2.Zero; i++) room.Run(1);

        // Within half a tile: the physics steps and the dash's end fall on frame boundaries the preview does not know.
        var landed = room.Player.Transform.Position;
        Assert.InRange(landed.X, predicted.X - 0.5f, predicted.X + 0.5f);
        Assert.InRange(landed.Y, predicted.Y - 0.2f, predicted.Y + 0.2f);
    }
}
