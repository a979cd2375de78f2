using System.Numerics;

namespace Slingjet.Engine;

/// <summary>
/// All input of the runtime. Devices, scripts, tests and replays hand in <see cref="InputEvent"/>s as they happen
/// (<see cref="Enqueue"/>); the frame takes them in order at its start and exposes the result as held state and
/// this-frame edges. No edge is lost: a press and its release that arrive within one frame count as held in that
/// frame and released in the next (the release, and whatever followed on the same control, waits one frame).
/// Positions are screen pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    private static readonly int ChannelCount = 1 + KeyCount + PadCount;
    private const int PointerChannel = 0;

    // Held state as the frame sees it, and the edges of this frame, per channel (pointer, keys, pad buttons).
    private readonly bool[] held = new bool[ChannelCount];
    private readonly bool[] pressed = new bool[ChannelCount];
    private readonly bool[] released = new bool[ChannelCount];
    // Held state after everything queued so far: turns level changes (SetPointer) into events and drops repeats.
    private readonly bool[] queuedHeld = new bool[ChannelCount];
    private readonly bool[] deferred = new bool[ChannelCount];

    private readonly List<InputEvent> queue = new(64);
    private readonly List<InputEvent> carried = new(64);
    private readonly List<InputEvent> frameEvents = new(64);
    private Vector2 queuedPointerPosition;
    private Vector2 queuedStick;
    private bool emulating, emulatedHeld, emulationEnding;
    private Vector2 emulatedPosition;

    /// <summary>Size of the screen (the game's view) in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    // ---- feeding ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Hands in one input change; it takes effect at the start of the next frame (or the one after, when the same
    /// control already changed the other way in that frame). A press of something already down and a release of
    /// something already up are dropped (key repeats); a pointer press while down is a move.
    /// </summary>
    public void Enqueue(InputEvent e)
    {
        int channel = ChannelOf(e);
        switch (e.Kind)
        {
            case InputEventKind.PointerDown or InputEventKind.KeyDown or InputEventKind.PadButtonDown:
                if (channel < 0) return;
                if (queuedHeld[channel])
                {
                    if (channel == PointerChannel) Enqueue(InputEvent.PointerMove(e.Position));
                    return;
                }
                queuedHeld[channel] = true;
                break;
            case InputEventKind.PointerUp or InputEventKind.KeyUp or InputEventKind.PadButtonUp:
                if (channel < 0) return;
                if (!queuedHeld[channel])
                {
                    if (channel == PointerChannel) Enqueue(InputEvent.PointerMove(e.Position));
                    return;
                }
                queuedHeld[channel] = false;
                break;
        }
        if (channel == PointerChannel) queuedPointerPosition = e.Position;
        if (e.Kind == InputEventKind.PadStick) queuedStick = e.Position;
        queue.Add(e);
    }

    /// <summary>Sets the pointer's level for the coming frame: queues a press, a release or a move as needed.</summary>
    public void SetPointer(bool isHeld, Vector2 screenPosition)
    {
        if (isHeld == queuedHeld[PointerChannel]) Enqueue(InputEvent.PointerMove(screenPosition));
        else Enqueue(isHeld ? InputEvent.PointerDown(screenPosition) : InputEvent.PointerUp(screenPosition));
    }

    public void MovePointer(Vector2 screenPosition) => Enqueue(InputEvent.PointerMove(screenPosition));

    public void PointerDown(Vector2 screenPosition) => Enqueue(InputEvent.PointerDown(screenPosition));

    public void PointerUp(Vector2 screenPosition) => Enqueue(InputEvent.PointerUp(screenPosition));

    /// <summary>Queues a key press (the key is then held until <see cref="ReleaseKey"/>).</summary>
    public void PressKey(Key key) => Enqueue(InputEvent.KeyDown(key));

    public void ReleaseKey(Key key) => Enqueue(InputEvent.KeyUp(key));

    /// <summary>Queues a press and its release: seen pressed in one frame, released in the next.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Queues the release of everything held (the window lost the focus, a controller went away).</summary>
    public void ReleaseAll()
    {
        if (queuedHeld[PointerChannel]) Enqueue(InputEvent.PointerUp(queuedPointerPosition));
        for (int k = 1; k < KeyCount; k++)
            if (queuedHeld[1 + k]) Enqueue(InputEvent.KeyUp((Key)k));
        ReleasePad();
    }

    private void ReleasePad()
    {
        for (int b = 1; b < PadCount; b++)
            if (queuedHeld[1 + KeyCount + b]) Enqueue(InputEvent.PadUp((PadButton)b));
        if (queuedStick != Vector2.Zero) Enqueue(InputEvent.PadStick(Vector2.Zero));
    }

    /// <summary>The pointer position after everything queued so far (hosts use it for releases without a position).</summary>
    public Vector2 QueuedPointerPosition => queuedPointerPosition;

    /// <summary>
    /// The events this frame took, in order (empty before the first frame). A recorder that saves them per frame and
    /// hands them back with <see cref="Enqueue"/> before the same frame reproduces the frame's input exactly.
    /// </summary>
    public ReadOnlySpan<InputEvent> FrameEvents => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frameEvents);

    /// <summary>Events queued for later frames.</summary>
    public int PendingCount => queue.Count;

    // ---- pointer ----------------------------------------------------------------------------------------------

    /// <summary>
    /// Pointer position in screen pixels, bottom-left origin, as the game sees it: the emulated pointer while a
    /// keyboard or controller aim drives it, else the device's.
    /// </summary>
    public Vector2 PointerPosition => emulating ? emulatedPosition : DevicePointerPosition;

    /// <summary>Whether the primary pointer is held, as the game sees it (presses that began on a widget are hidden).</summary>
    public bool PointerHeld => emulating ? emulatedHeld : held[PointerChannel] && !PressCapturedByUi;

    /// <summary>The device pointer's position (the UI and hover follow it, never the emulated one).</summary>
    public Vector2 DevicePointerPosition { get; private set; }

    /// <summary>Whether the button is physically held, widgets or not.</summary>
    public bool PointerHeldRaw => held[PointerChannel];

    /// <summary>The device pointer is held by the game (not by a widget).</summary>
    public bool DevicePointerHeld => held[PointerChannel] && !PressCapturedByUi;

    /// <summary>The current press began over an interactive widget, so it belongs to the UI.</summary>
    public bool PressCapturedByUi { get; private set; }

    public bool PointerPressedThisFrame => pressed[PointerChannel];
    public bool PointerReleasedThisFrame => released[PointerChannel];

    /// <summary>When off, only one touch is reported (touches after the first are ignored by the host).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Decides whether a press at a screen point lands on an interactive widget (set by the UI system).</summary>
    public Func<Vector2, bool>? HitsInteractiveWidget { get; set; }

    // ---- keys and controller ------------------------------------------------------------------------------------

    /// <summary>A key that went down in this frame.</summary>
    public bool WasPressed(Key key) => pressed[1 + (int)key];

    public bool WasReleased(Key key) => released[1 + (int)key];

    public bool IsHeld(Key key) => held[1 + (int)key];

    public bool WasPressed(PadButton button) => pressed[1 + KeyCount + (int)button];

    public bool WasReleased(PadButton button) => released[1 + KeyCount + (int)button];

    public bool IsHeld(PadButton button) => held[1 + KeyCount + (int)button];

    /// <summary>The controller's left stick, each axis -1..1, y up (zero when none is connected).</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>Whether a game controller is connected.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The last device that produced input: so prompts can name the keys or the controller's buttons.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    // ---- the frame ----------------------------------------------------------------------------------------------

    internal void BeginFrame(Camera? mainCamera)
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(deferred);
        frameEvents.Clear();
        carried.Clear();
        for (int i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            int channel = ChannelOf(e);
            if (channel >= 0 && (deferred[channel] || Conflicts(e, channel)))
            {
                // This control already changed the other way in this frame; it and what follows on it wait.
                deferred[channel] = true;
                carried.Add(e);
                continue;
            }
            Apply(e, channel);
            frameEvents.Add(e);
        }
        queue.Clear();
        queue.AddRange(carried);

        if (PointerPressedThisFrame)
            PressCapturedByUi = HitsInteractiveWidget?.Invoke(DevicePointerPosition) ?? false;
    }

    /// <summary>After the frame's clocks have moved: the actions' state, then the emulated pointer.</summary>
    internal void AfterTime(float realSeconds)
    {
        Bindings.Tick(this, realSeconds);
        if (emulationEnding) emulating = emulationEnding = false;
        PointerEmulator?.Emulate(this, realSeconds);
    }

    // ---- actions and the emulated pointer ---------------------------------------------------------------------

    /// <summary>The game's named actions over keys and controller buttons (rebindable), updated every frame.</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>Drives the game's pointer from other devices (a keyboard or controller aim); asked once a frame.</summary>
    public IPointerEmulator? PointerEmulator { get; set; }

    /// <summary>Whether the game's pointer is emulated now.</summary>
    public bool Emulating => emulating;

    /// <summary>Makes the game see the pointer held (or not) at a point until <see cref="EndEmulation"/>; widgets are not told.</summary>
    public void Emulate(bool isHeld, Vector2 screenPosition)
    {
        emulating = true;
        emulationEnding = false;
        emulatedHeld = isHeld;
        emulatedPosition = screenPosition;
    }

    /// <summary>
    /// Gives the game's pointer back to the device. The frame that ends an emulation still sees the emulated pointer,
    /// released where it was last put, as a device release is seen where its own event happened.
    /// </summary>
    public void EndEmulation()
    {
        if (!emulating) return;
        emulatedHeld = false;
        emulationEnding = true;
    }

    internal void EndFrame()
    {
        // A press that belonged to a widget ends with its release, so the game sees the next press.
        if (!held[PointerChannel]) PressCapturedByUi = false;
    }

    private bool Conflicts(InputEvent e, int channel) => e.Kind switch
    {
        InputEventKind.PointerDown or InputEventKind.KeyDown or InputEventKind.PadButtonDown => released[channel],
        InputEventKind.PointerUp or InputEventKind.KeyUp or InputEventKind.PadButtonUp => pressed[channel],
        _ => false,
    };

    private void Apply(InputEvent e, int channel)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown or InputEventKind.KeyDown or InputEventKind.PadButtonDown:
                held[channel] = true;
                pressed[channel] = true;
                break;
            case InputEventKind.PointerUp or InputEventKind.KeyUp or InputEventKind.PadButtonUp:
                held[channel] = false;
                released[channel] = true;
                break;
            case InputEventKind.PadStick:
                LeftStick = e.Position;
                break;
            case InputEventKind.PadConnection:
                PadConnected = e.Value > 0.5f;
                break;
        }
        if (channel == PointerChannel) DevicePointerPosition = e.Position;
        LastDevice = e.Kind switch
        {
            InputEventKind.KeyDown => InputDevice.Keyboard,
            InputEventKind.PadButtonDown => InputDevice.Pad,
            InputEventKind.PadStick when e.Position.LengthSquared() > 0.25f => InputDevice.Pad,
            InputEventKind.PointerDown => InputDevice.Pointer,
            _ => LastDevice,
        };
    }

    private static int ChannelOf(InputEvent e) => e.Kind switch
    {
        InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerMove => PointerChannel,
        InputEventKind.KeyDown or InputEventKind.KeyUp => e.Key > Key.None && (int)e.Key < KeyCount ? 1 + (int)e.Key : -1,
        InputEventKind.PadButtonDown or InputEventKind.PadButtonUp =>
            e.Button > PadButton.None && (int)e.Button < PadCount ? 1 + KeyCount + (int)e.Button : -1,
        _ => -1,
    };

    /// <summary>Parses a key name as the runner's scripts write it (case-insensitive; digits as "0".."9").</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsDigit(name[0])) name = "D" + name;
        if (name.Equals("Esc", StringComparison.OrdinalIgnoreCase)) name = "Escape";
        if (name.Equals("Return", StringComparison.OrdinalIgnoreCase)) name = "Enter";
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    /// <summary>Parses a controller button name ("A", "Start", "DPadUp"...), case-insensitive.</summary>
    public static bool TryParsePadButton(string name, out PadButton button) =>
        Enum.TryParse(name, ignoreCase: true, out button) && button != PadButton.None && Enum.IsDefined(button);
}

/// <summary>Drives the game's pointer from another device; see <see cref="InputState.PointerEmulator"/>.</summary>
public interface IPointerEmulator
{
    void Emulate(InputState input, float realSeconds);
}

/// <summary>Where the latest input came from.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }
