using System.Numerics;

namespace Slingjet.Engine;

/// <summary>Keys the game and the runner know by name. Append only: rebindings store these values.</summary>
public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftAlt, RightAlt, LeftShift, RightShift, LeftControl, RightControl,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// <summary>Buttons of a game controller, by position (A is the bottom face button). Append only, as for keys.</summary>
public enum PadButton
{
    None, A, B, X, Y, Back, Guide, Start, LeftStick, RightStick, LeftShoulder, RightShoulder,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

public enum InputEventKind : byte
{
    /// <summary>The primary pointer (left button or the first finger) went down at <see cref="InputEvent.Position"/>.</summary>
    PointerDown,
    PointerUp,
    PointerMove,
    KeyDown,
    KeyUp,
    PadButtonDown,
    PadButtonUp,
    /// <summary>The left stick's position (each axis -1..1, y up).</summary>
    PadStick,
    /// <summary>A controller was plugged in (<see cref="InputEvent.Value"/> 1) or the last one unplugged (0).</summary>
    PadConnection,
}

/// <summary>
/// One input change as it happened: what every device, script and replay hands to <see cref="InputState.Enqueue"/>.
/// Positions are screen pixels with the origin at the bottom-left, y up.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, PadButton Button = PadButton.None, float Value = 0f)
{
    public static InputEvent PointerDown(Vector2 at) => new(InputEventKind.PointerDown, at);
    public static InputEvent PointerUp(Vector2 at) => new(InputEventKind.PointerUp, at);
    public static InputEvent PointerMove(Vector2 to) => new(InputEventKind.PointerMove, to);
    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, Key: key);
    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, Key: key);
    public static InputEvent PadDown(PadButton button) => new(InputEventKind.PadButtonDown, Button: button);
    public static InputEvent PadUp(PadButton button) => new(InputEventKind.PadButtonUp, Button: button);
    public static InputEvent PadStick(Vector2 stick) => new(InputEventKind.PadStick, stick);
    public static InputEvent PadConnection(bool connected) => new(InputEventKind.PadConnection, Value: connected ? 1f : 0f);
}
