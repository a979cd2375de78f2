/*
 * Feeds input events into a runtime and checks what each frame sees of them. A frame takes events
 * in order, but a release that follows a press of the same control in that frame waits for the
 * next one, so a short tap is never lost. The Frame helper turns each frame into a short text,
 * which lets whole streams be compared. The last test records the events each frame took and feeds
 * them to a second runtime, which must see the same.
 */
using System.Numerics;

namespace Slingjet.Engine.Tests.Core;

/// <summary>The input queue: every edge reaches a frame, in order, however short; what a frame took replays exactly.</summary>
public class InputQueueTests
{
    private static readonly Vector2 A = new(100, 200), B = new(300, 50);

    /// <summary>Runs a frame and reads what it saw of the pointer and of one key.</summary>
    private static string Frame(GameRuntime runtime, Key key = Key.Space)
    {
        runtime.Frame(TestRuntime.Frame);
        var i = runtime.Input;
        // P is pressed this frame, h is held and R is released, with the pointer before the slash
        // and the key after it. "Ph/-" is a pointer pressed and held while the key does nothing.
        string pointer = (i.PointerPressedThisFrame ? "P" : "") + (i.PointerHeldRaw ? "h" : "") + (i.PointerReleasedThisFrame ? "R" : "");
        string k = (i.WasPressed(key) ? "P" : "") + (i.IsHeld(key) ? "h" : "") + (i.WasReleased(key) ? "R" : "");
        return $"{(pointer == "" ? "-" : pointer)}/{(k == "" ? "-" : k)}";
    }

    /// <summary>
    /// Each row lists one text per frame, so the length of the list also sets how many frames run.
    /// A double click has four edges and needs four frames, and the fifth shows that nothing is
    /// left over.
    /// </summary>
    public static TheoryData<string, Action<InputState>, string[]> Streams => new()
    {
        { "click inside one frame", i => { i.PointerDown(A); i.PointerUp(A); }, ["Ph/-", "R/-", "-/-"] },
        { "key tap inside one frame", i => i.TapKey(Key.Space), ["-/Ph", "-/R", "-/-"] },
        { "double click inside one frame", i => { i.PointerDown(A); i.PointerUp(A); i.PointerDown(A); i.PointerUp(A); }, ["Ph/-", "R/-", "Ph/-", "R/-", "-/-"] },
        { "a tap waits only on its own control", i => { i.TapKey(Key.Space); i.PointerDown(A); }, ["Ph/Ph", "h/R", "h/-"] },
        { "a repeated press is one press", i => { i.PressKey(Key.Space); i.PressKey(Key.Space); i.ReleaseKey(Key.Space); i.ReleaseKey(Key.Space); }, ["-/Ph", "-/R", "-/-"] },
        { "a release of nothing is nothing", i => { i.ReleaseKey(Key.Space); i.PointerUp(A); }, ["-/-", "-/-"] },
        { "release everything", i => { i.PressKey(Key.Space); i.PointerDown(A); i.ReleaseAll(); }, ["Ph/Ph", "R/R", "-/-"] },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void Every_edge_reaches_a_frame_in_order(string why, Action<InputState> feed, string[] expected)
    {
        var runtime = TestRuntime.New();
        feed(runtime.Input);

        // One frame runs for each expected entry. Turning the lazy query into an array here makes
        // the frames run once and in order.
        var seen = expected.Select(_ => Frame(runtime)).ToArray();

        Assert.True(expected.SequenceEqual(seen), $"{why}: saw {string.Join(" ", seen)}");
    }

    [Fact]
    public void A_quick_release_keeps_its_own_position_and_moves_after_it_wait_with_it()
    {
        var runtime = TestRuntime.New();
        runtime.Input.PointerDown(A);
        runtime.Input.PointerUp(B);
        // Queued behind the waiting release, so the first frame must still report A. The second
        // frame takes both the release at B and this move, and ends at (5, 5).
        runtime.Input.MovePointer(new Vector2(5, 5));

        Frame(runtime);
        Assert.Equal(A, runtime.Input.PointerPosition);
        Assert.True(runtime.Input.PointerHeld);
        Frame(runtime);
        Assert.Equal(new Vector2(5, 5), runtime.Input.PointerPosition);
        Assert.False(runtime.Input.PointerHeld);
        Assert.True(runtime.Input.PointerReleasedThisFrame);
    }

    [Fact]
    public void Controller_buttons_and_the_stick_go_through_the_same_queue()
    {
        var runtime = TestRuntime.New();
        var input = runtime.Input;
        input.Enqueue(InputEvent.PadConnection(true));
        input.Enqueue(InputEvent.PadDown(PadButton.A));
        input.Enqueue(InputEvent.PadUp(PadButton.A));
        // Queued after the button's release, yet the first frame already sees it: the release
        // holds back only its own button.
        input.Enqueue(InputEvent.PadStick(new Vector2(0.5f, -1f)));

        runtime.Frame(TestRuntime.Frame);
        Assert.True(input.PadConnected);
        Assert.True(input.WasPressed(PadButton.A) && input.IsHeld(PadButton.A));
        Assert.Equal(new Vector2(0.5f, -1f), input.LeftStick);
        Assert.Equal(InputDevice.Pad, input.LastDevice);
        runtime.Frame(TestRuntime.Frame);
        Assert.True(input.WasReleased(PadButton.A));
        Assert.False(input.IsHeld(PadButton.A));
    }

    [Fact]
    public void The_events_a_frame_took_replay_into_a_fresh_runtime_frame_for_frame()
    {
        var live = TestRuntime.New();
        var recorded = new List<InputEvent[]>();
        // The fourth burst puts three edges on one key, more than one frame takes. The empty feeds
        // at the end give the queue time to drain.
        var liveSeen = new List<string>();
        // Bursts at odd moments: some frames get several edges of one control, some none.
        Action<InputState>[] feeds =
        {
            i => { i.PointerDown(A); i.PointerUp(A); i.TapKey(Key.J); },
            i => { },
            i => { i.PressKey(Key.J); i.MovePointer(B); },
            i => { i.ReleaseKey(Key.J); i.PressKey(Key.J); i.ReleaseKey(Key.J); },
            i => { }, i => { }, i => { },
        };
        foreach (var feed in feeds)
        {
            feed(live.Input);
            liveSeen.Add(Frame(live, Key.J) + live.Input.PointerPosition);
            // Copied right after the frame, so the record holds what this frame took and not what
            // was fed before it.
            recorded.Add(live.Input.FrameEvents.ToArray());
        }

        var replay = TestRuntime.New();
        var replaySeen = new List<string>();
        foreach (var events in recorded)
        {
            foreach (var e in events) replay.Input.Enqueue(e);
            replaySeen.Add(Frame(replay, Key.J) + replay.Input.PointerPosition);
            // What one frame took must fit into one frame again. Anything left pending would shift
            // later frames.
            Assert.Equal(0, replay.Input.PendingCount);
        }

        Assert.Equal(liveSeen, replaySeen);
        Assert.Equal(0, live.Input.PendingCount);
    }
}
