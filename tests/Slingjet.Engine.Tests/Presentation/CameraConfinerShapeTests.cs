/*
 * Checks that a virtual camera keeps its whole view inside a room collider, using a box and a
 * polygon that outline the same 20 by 10 rectangle and must give the same result. Damping and
 * pixel snapping are off, so the camera reaches its exact position within the few frames run. The
 * room is then moved to show that the outline stays cached until InvalidateConfinerCache is
 * called.
 */
using System.Numerics;

namespace Slingjet.Engine.Tests.Presentation;

public class CameraConfinerShapeTests
{
    public static TheoryData<string, Func<GameObject, Collider>> Shapes => new()
    {
        { "box", go => go.AddComponent<BoxCollider>(b => { b.Size = new Vector2(20, 10); b.IsTrigger = true; }) },
        { "polygon", go => go.AddComponent<PolygonCollider>(p => { p.Points = [new(-10, -5), new(10, -5), new(10, 5), new(-10, 5)]; p.IsTrigger = true; }) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_room_collider_confines_the_view_to_its_exact_outline(string kind, Func<GameObject, Collider> make)
    {
        var runtime = PresentationFixture.NewRuntime();
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        var camera = new GameObject("Main Camera", runtime).AddComponent<Camera>();
        var room = new GameObject("Room", runtime);
        room.Transform.Position = new Vector3(10, 5, 0);
        var shape = make(room);
        var player = new GameObject("Player", runtime).Transform;
        // The room spans x 0 to 20 and y 0 to 10, so the player is outside it to the left and
        // above, and both axes get clamped.
        player.Position = new Vector3(-3, 12, 0);
        var vcam = new GameObject("Virtual Camera", runtime).AddComponent<VirtualCamera>(v =>
        {
            v.Follow = player;
            v.OrthographicSize = 2.5f;
            v.XDamping = v.YDamping = 0;
            v.PixelSnap = false;
            v.BoundingShape = shape;
        });

        runtime.Run(2);

        var at = camera.Transform.Position;
        // The half width is 2.5 * 1280 / 720, about 4.444, measured from the left edge at 0;
        // vertically, 10 - 2.5 = 7.5.
        Assert.True(Math.Abs(at.X - 2.5f * 1280f / 720f) < 1e-4f, kind);
        Assert.Equal(7.5f, at.Y, 4);

        // Moving the room is a change of shape: seen once the cache is invalidated.
        room.Transform.Position = new Vector3(20, 5, 0);
        runtime.Run(1);
        Assert.Equal(7.5f, camera.Transform.Position.Y, 4);
        Assert.Equal(2.5f * 1280f / 720f, camera.Transform.Position.X, 4);
        vcam.InvalidateConfinerCache();
        runtime.Run(1);
        // The left edge is now at 10, so x becomes about 14.444.
        Assert.Equal(10f + 2.5f * 1280f / 720f, camera.Transform.Position.X, 4);
    }
}
