using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>What a player does in a menu, whatever the device.</summary>
public enum MenuAction { Up, Down, Left, Right, Confirm, Back }

/// <summary>
/// Reads the menu actions of this frame from the input layer: arrow keys or WASD, the controller's d-pad or a push
/// of its left stick move; Enter, Space or controller A confirm; Esc, Backspace or controller B go back. Every menu
/// asks here, so a device is added in one place.
/// </summary>
public static class MenuInput
{
    /// <summary>How far the stick must be pushed for a move; it must come back inside before the next one.</summary>
    public const float StickThreshold = 0.6f;

    public static bool WasPressed(GameRuntime runtime, MenuAction action)
    {
        var input = runtime.Input;
        return action switch
        {
            MenuAction.Up => input.WasPressed(Key.Up) || input.WasPressed(Key.W) || input.WasPressed(PadButton.DPadUp) || Stick(runtime) == MenuAction.Up,
            MenuAction.Down => input.WasPressed(Key.Down) || input.WasPressed(Key.S) || input.WasPressed(PadButton.DPadDown) || Stick(runtime) == MenuAction.Down,
            MenuAction.Left => input.WasPressed(Key.Left) || input.WasPressed(Key.A) || input.WasPressed(PadButton.DPadLeft) || Stick(runtime) == MenuAction.Left,
            MenuAction.Right => input.WasPressed(Key.Right) || input.WasPressed(Key.D) || input.WasPressed(PadButton.DPadRight) || Stick(runtime) == MenuAction.Right,
            MenuAction.Confirm => input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || input.WasPressed(PadButton.A),
            MenuAction.Back => input.WasPressed(Key.Escape) || input.WasPressed(Key.Backspace) || input.WasPressed(PadButton.B),
            _ => false,
        };
    }

    /// <summary>The direction the stick was pushed into this frame, if it was (one move per push, like a key).</summary>
    private static MenuAction? Stick(GameRuntime runtime)
    {
        var edges = runtime.Services.Get<StickEdges>();
        if (edges == null) runtime.Services.Set(edges = new StickEdges());
        long frame = runtime.Time.FrameCount;
        if (edges.Frame != frame)
        {
            edges.Frame = frame;
            edges.Previous = edges.Current;
            edges.Current = Direction(runtime.Input.LeftStick);
        }
        return edges.Current != edges.Previous ? edges.Current : null;
    }

    private static MenuAction? Direction(Vector2 stick)
    {
        if (MathF.Abs(stick.X) < StickThreshold && MathF.Abs(stick.Y) < StickThreshold) return null;
        if (MathF.Abs(stick.X) > MathF.Abs(stick.Y)) return stick.X > 0 ? MenuAction.Right : MenuAction.Left;
        return stick.Y > 0 ? MenuAction.Up : MenuAction.Down;
    }

    private sealed class StickEdges
    {
        public long Frame = -1;
        public MenuAction? Current;
        public MenuAction? Previous;
    }
}
