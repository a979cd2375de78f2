/*
 * Checks that a pointer position, converted through the main camera, turns into enter and leave
 * callbacks on the object whose collider lies beneath it. The pointer is set through the runtime's
 * input and takes effect in the frames run afterwards, so every move is followed by Run.
 */
using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Engine.Tests.Physics;

public class PointerHoverTests
{
    // With the default 1280 × 720 screen and orthographic size 5 a world unit is 72 pixels; (0, 0) is the centre.
    private static Vector2 Screen(float x, float y) => new(640 + x * 72, 360 + y * 72);

    [Fact]
    public void PointerEntersAndLeavesACollidersObjectOnceEachThroughTheMainCamera()
    {
        var runtime = new GameRuntime();
        var marker = new GameObject("Marker", runtime);
        marker.Transform.Position = new Vector3(2, 1, 0);
        marker.AddComponent<CircleCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        var recorder = marker.AddComponent<ContactRecorder>();
        var hidden = new GameObject("Hidden", runtime) { Layer = TestLayers.IgnoreRaycast };
        hidden.Transform.Position = new Vector3(-2, 0, 0);
        hidden.AddComponent<BoxCollider>();
        var hiddenRecorder = hidden.AddComponent<ContactRecorder>();

        runtime.Input.SetPointer(false, Screen(2, 1));
        runtime.Run(2);
        Assert.Empty(recorder.Journal); // no camera yet: nothing to convert through

        // The pointer has not moved since before the camera existed, yet the enter must come now.
        new GameObject("Camera", runtime).AddComponent<Camera>();
        runtime.Run(3);
        // About 0.36 from the centre, inside radius 0.5; the next position is 0.6 away and
        // outside.
        runtime.Input.SetPointer(true, Screen(2.3f, 1.2f)); // a touch moving inside
        runtime.Run(3);
        runtime.Input.SetPointer(true, Screen(2.6f, 1f));
        runtime.Run(2);
        // This is the centre of Hidden, whose layer keeps it from receiving an enter.
        runtime.Input.SetPointer(false, Screen(-2, 0));
        runtime.Run(2);

        Assert.Equal(new[] { "pointer enter", "pointer leave" }, recorder.Journal);
        Assert.Empty(hiddenRecorder.Journal);
    }
}
