using System.Numerics;

namespace Slingjet.Engine;

/// <summary>Keys the game and the runner know by name.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// <summary>
/// The primary pointer (left mouse button or a single touch) and the keyboard, as fed by the host, a test or a
/// script before each frame. Positions are screen pixels with the origin at the bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] pressedThisFrame = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] pendingPress = new bool[Enum.GetValues<Key>().Length];
    private bool pointerHeldRaw;

    /// <summary>Size of the screen (the game's view) in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Pointer position in screen pixels, bottom-left origin.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Whether the primary pointer is held, as the game sees it (presses that began on a widget are hidden).</summary>
    public bool PointerHeld => pointerHeldRaw && !PressCapturedByUi;

    /// <summary>Whether the button is physically held, widgets or not.</summary>
    public bool PointerHeldRaw => pointerHeldRaw;

    /// <summary>The current press began over an interactive widget, so it belongs to the UI.</summary>
    public bool PressCapturedByUi { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>When off, only one touch is reported (touches after the first are ignored by the host).</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Decides whether a press at a screen point lands on an interactive widget (set by the UI system).</summary>
    public Func<Vector2, bool>? HitsInteractiveWidget { get; set; }

    private bool lastHeld;

    /// <summary>Sets the pointer for the coming frame.</summary>
    public void SetPointer(bool isHeld, Vector2 screenPosition)
    {
        pointerHeldRaw = isHeld;
        PointerPosition = screenPosition;
    }

    public void MovePointer(Vector2 screenPosition) => PointerPosition = screenPosition;

    /// <summary>Reports a key press for the coming frame (it is also held until <see cref="ReleaseKey"/>).</summary>
    public void PressKey(Key key)
    {
        pendingPress[(int)key] = true;
        held[(int)key] = true;
    }

    public void ReleaseKey(Key key) => held[(int)key] = false;

    /// <summary>A key that went down since the previous frame.</summary>
    public bool WasPressed(Key key) => pressedThisFrame[(int)key];

    public bool IsHeld(Key key) => held[(int)key];

    internal void BeginFrame(Camera? mainCamera)
    {
        for (int i = 0; i < pendingPress.Length; i++)
        {
            pressedThisFrame[i] = pendingPress[i];
            pendingPress[i] = false;
        }
        PointerPressedThisFrame = pointerHeldRaw && !lastHeld;
        PointerReleasedThisFrame = !pointerHeldRaw && lastHeld;
        if (PointerPressedThisFrame)
            PressCapturedByUi = HitsInteractiveWidget?.Invoke(PointerPosition) ?? false;
        lastHeld = pointerHeldRaw;
    }

    internal void EndFrame()
    {
        // A press that belonged to a widget ends with its release, so the game sees the next press.
        if (!pointerHeldRaw) PressCapturedByUi = false;
    }

    /// <summary>Parses a key name as the runner's scripts write it (case-insensitive; digits as "0".."9").</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsDigit(name[0])) name = "D" + name;
        if (name.Equals("Esc", StringComparison.OrdinalIgnoreCase)) name = "Escape";
        if (name.Equals("Return", StringComparison.OrdinalIgnoreCase)) name = "Enter";
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }
}
