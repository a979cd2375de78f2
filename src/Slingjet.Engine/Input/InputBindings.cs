using System.Numerics;

namespace Slingjet.Engine;

/// <summary>A direction of the controller's left stick that can stand for an action (menus move with the stick).</summary>
public enum StickDirection { None, Up, Down, Left, Right }

/// <summary>
/// What one action is bound to: up to two keys and two controller buttons (<see cref="Key.None"/> /
/// <see cref="PadButton.None"/> for an empty slot), and optionally a direction of the left stick.
/// </summary>
public sealed class Binding
{
    public const int Slots = 2;

    public readonly Key[] Keys = new Key[Slots];
    public readonly PadButton[] Buttons = new PadButton[Slots];
    public StickDirection Stick;

    /// <summary>Held directions repeat their press while held, as menus expect.</summary>
    public bool Repeats;

    internal bool held, pressed, released;
    internal float heldSeconds, nextRepeat;

    public bool Uses(Key key) => key != Key.None && Array.IndexOf(Keys, key) >= 0;
    public bool Uses(PadButton button) => button != PadButton.None && Array.IndexOf(Buttons, button) >= 0;

    public void CopyFrom(Binding other)
    {
        Array.Copy(other.Keys, Keys, Slots);
        Array.Copy(other.Buttons, Buttons, Slots);
        Stick = other.Stick;
        Repeats = other.Repeats;
    }
}

/// <summary>
/// Named actions over the input queue's keys and controller buttons, so game code asks for "confirm" or "aim"
/// and the player can rebind them. Actions are numbered by the game (its own enums); the state of every action
/// is worked out once a frame, right after the frame's input is taken.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Stick travel (0..1) past which a stick direction counts as held.</summary>
    public const float StickThreshold = 0.5f;
    /// <summary>Real seconds before a held repeating action repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.1f;

    private readonly Dictionary<int, Binding> bindings = new();
    private readonly List<Binding> all = new();

    /// <summary>The binding of an action, created empty on first use.</summary>
    public Binding this[int action]
    {
        get
        {
            if (!bindings.TryGetValue(action, out var b))
            {
                b = new Binding();
                bindings[action] = b;
                all.Add(b);
            }
            return b;
        }
    }

    public bool Has(int action) => bindings.ContainsKey(action);

    public bool IsHeld(int action) => bindings.TryGetValue(action, out var b) && b.held;

    /// <summary>Went down this frame (or repeated, for a repeating action held long enough).</summary>
    public bool WasPressed(int action) => bindings.TryGetValue(action, out var b) && b.pressed;

    public bool WasReleased(int action) => bindings.TryGetValue(action, out var b) && b.released;

    internal void Tick(InputState input, float realSeconds)
    {
        for (int i = 0; i < all.Count; i++)
        {
            var b = all[i];
            bool held = false, pressedNow = false;
            for (int s = 0; s < Binding.Slots; s++)
            {
                var key = b.Keys[s];
                if (key != Key.None) { held |= input.IsHeld(key); pressedNow |= input.WasPressed(key); }
                var button = b.Buttons[s];
                if (button != PadButton.None) { held |= input.IsHeld(button); pressedNow |= input.WasPressed(button); }
            }
            held |= StickHeld(input.LeftStick, b.Stick);
            b.pressed = pressedNow || held && !b.held;
            b.released = b.held && !held;
            b.held = held;
            if (!held || b.pressed) { b.heldSeconds = 0; b.nextRepeat = RepeatDelay; continue; }
            b.heldSeconds += realSeconds;
            if (b.Repeats && b.heldSeconds >= b.nextRepeat)
            {
                b.pressed = true;
                b.nextRepeat += RepeatInterval;
            }
        }
    }

    private static bool StickHeld(Vector2 stick, StickDirection direction) => direction switch
    {
        StickDirection.Up => stick.Y >= StickThreshold && stick.Y >= MathF.Abs(stick.X),
        StickDirection.Down => -stick.Y >= StickThreshold && -stick.Y >= MathF.Abs(stick.X),
        StickDirection.Left => -stick.X >= StickThreshold && -stick.X > MathF.Abs(stick.Y),
        StickDirection.Right => stick.X >= StickThreshold && stick.X > MathF.Abs(stick.Y),
        _ => false,
    };
}
