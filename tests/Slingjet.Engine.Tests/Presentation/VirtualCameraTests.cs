/*
 * Tests how a virtual camera moves the real camera: following a target, staying inside a bounding
 * shape, damping and pixel snapping. Setup builds both cameras and a target with damping and
 * snapping off, and a test switches on only what it examines. The tests then move the target and
 * call Step with a chosen time instead of running frames, so the elapsed time is exact.
 */
using System.Numerics;

namespace Slingjet.Engine.Tests.Presentation;

public class VirtualCameraTests
{
    /// <summary>A room's bounding shape whose geometry a test can change.</summary>
    private sealed class Room : IWorldBounds
    {
        /// <summary>
        /// Changing this field alters the geometry while the object stays the same, which is the
        /// case the confiner's cache does not notice by itself.
        /// </summary>
        public RectF Bounds;
        public Room(RectF bounds) => Bounds = bounds;
        public bool TryGetWorldBounds(out RectF bounds) { bounds = Bounds; return true; }
    }

    // 1280×720 at orthographic size 2.5: the view is 8.889 × 5 world units.
    private const float HalfWidth = 2.5f * 1280f / 720f;

    private static (Camera camera, VirtualCamera virtualCamera, Transform target) Setup(Action<VirtualCamera>? author = null)
    {
        var runtime = PresentationFixture.NewRuntime();
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        var camera = new GameObject("Main Camera", runtime).AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var target = new GameObject("Player", runtime).Transform;
        var vcam = new GameObject("Virtual Camera", runtime).AddComponent<VirtualCamera>(v =>
        {
            v.Follow = target;
            v.OrthographicSize = 2.5f;
            v.XDamping = 0;
            v.YDamping = 0;
            v.PixelSnap = false;
            // Runs after the defaults above, so a test can override them.
            author?.Invoke(v);
        });
        return (camera, vcam, target);
    }

    private static Vector2 At(Camera c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    /// <summary>
    /// The centre must stay half a view away from the edges: x in 4.444..15.556 and y in 2.5..7.5
    /// for a 20×10 room. A target at (30, 20) therefore gives (15.556, 7.5), while (10, 5) is left
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(-5f, -5f, HalfWidth, 2.5f)]
    [InlineData(10f, 5f, 10f, 5f)]
    [InlineData(30f, 20f, 20f - HalfWidth, 7.5f)]
    public void The_view_stays_inside_the_bounding_shape(float x, float y, float cx, float cy)
    {
        var (camera, vcam, target) = Setup(v => v.BoundsSource = new Room(new RectF(0, 0, 20, 10)));
        target.Position = new Vector3(x, y, 0);

        vcam.Step(0.016f);

        Assert.Equal(cx, At(camera).X, 4);
        Assert.Equal(cy, At(camera).Y, 4);
        // Following moves only x and y; the depth set in Setup must survive.
        Assert.Equal(-10f, camera.Transform.Position.Z);
        Assert.Equal(2.5f, camera.OrthographicSize);
    }

    [Fact]
    public void A_shape_smaller_than_the_view_centres_it()
    {
        // The 4×3 room is smaller than the 8.889×5 view on both axes, so no position fits and the
        // room's middle, (2, 1.5), is used wherever the target is.
        var (camera, vcam, target) = Setup(v => v.BoundsSource = new Room(new RectF(0, 0, 4, 3)));
        target.Position = new Vector3(100, -100, 0);

        vcam.Step(0.016f);

        Assert.Equal(new Vector2(2, 1.5f), At(camera));
    }

    [Fact]
    public void A_changed_shape_is_seen_after_invalidating_the_cache_a_new_shape_at_once()
    {
        var room = new Room(new RectF(0, 0, 20, 10));
        var (camera, vcam, target) = Setup(v => v.BoundsSource = room);
        target.Position = new Vector3(-5, 5, 0);
        vcam.Step(0.016f);

        // The widened room would allow -5, as its limit is now -10 + 4.444 = -5.556, yet the
        // camera stays at 4.444 until the cache is invalidated.
        room.Bounds = new RectF(-10, 0, 20, 10);
        vcam.Step(0.016f);
        Assert.Equal(HalfWidth, At(camera).X, 4);
        vcam.InvalidateConfinerCache();
        vcam.Step(0.016f);
        Assert.Equal(-5f, At(camera).X, 4);

        // Another object in BoundsSource needs no invalidation: its left edge at 0 pushes the
        // camera back to 4.444.
        vcam.BoundsSource = new Room(new RectF(0, 0, 40, 10));
        vcam.Step(0.016f);
        Assert.Equal(HalfWidth, At(camera).X, 4);
    }

    [Fact]
    public void Confiner_damping_eases_the_switch_to_a_new_shape()
    {
        var (camera, vcam, target) = Setup(v => { v.BoundsSource = new Room(new RectF(0, 0, 20, 10)); v.ConfinerDamping = 0.5f; });
        target.Position = new Vector3(18, 5, 0);
        vcam.Step(0.016f);
        float before = At(camera).X;

        // The allowed centre jumps from at most 15.556 to at least 24.444. Follow damping is off,
        // so a position in between after 0.1 s can come only from the confiner's damping.
        vcam.BoundsSource = new Room(new RectF(20, 0, 40, 10));
        vcam.Step(0.1f);
        float during = At(camera).X;
        for (int i = 0; i < 100; i++) vcam.Step(0.02f);

        Assert.Equal(20f - HalfWidth, before, 4);
        Assert.InRange(during, before + 0.01f, 20f + HalfWidth - 0.01f);
        Assert.Equal(20f + HalfWidth, At(camera).X, 3);
    }

    [Fact]
    public void Follow_damping_is_per_axis()
    {
        var (camera, vcam, target) = Setup(v => { v.XDamping = 1f; v.YDamping = 0f; });
        // Settles the camera on the target at the origin, so that the next step measures the move
        // alone.
        vcam.Step(0.016f);

        target.Position = new Vector3(10, 10, 0);
        vcam.Step(0.1f);
        Assert.Equal(10f, At(camera).Y, 4);
        Assert.InRange(At(camera).X, 1f, 9f);
        for (int i = 0; i < 50; i++) vcam.Step(0.02f);

        Assert.InRange(At(camera).X, 9.85f, 10f);
    }

    /// <summary>
    /// The grid step is 0.0625, and the nearest multiple wins: 0.03 is 0.48 steps and goes to 0,
    /// 0.04 is 0.64 steps and goes to 0.0625.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 0f)]
    [InlineData(0.04f, 0.0625f)]
    [InlineData(-1.02f, -1f)]
    public void Pixel_snapping_rounds_to_the_art_pixel_grid(float x, float snapped)
    {
        var (camera, vcam, target) = Setup(v => v.PixelSnap = true);
        target.Position = new Vector3(x, 0, 0);

        vcam.Step(0.016f);

        Assert.Equal(snapped, At(camera).X, 5);
        // State keeps the unrounded position; only the camera's transform is snapped.
        Assert.Equal(x, vcam.State.X, 5);
    }
}
