using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>What a player does in a menu, whatever the device.</summary>
public enum MenuAction { Up, Down, Left, Right, Confirm, Back }

/// <summary>
/// Reads the menu actions of this frame from the input layer: arrow keys or WASD move, Enter or Space confirm,
/// Esc or Backspace go back. Every menu asks here, so a new device (the gamepad) is added in one place.
/// </summary>
public static class MenuInput
{
    public static bool WasPressed(InputState input, MenuAction action) => action switch
    {
        MenuAction.Up => input.WasPressed(Key.Up) || input.WasPressed(Key.W),
        MenuAction.Down => input.WasPressed(Key.Down) || input.WasPressed(Key.S),
        MenuAction.Left => input.WasPressed(Key.Left) || input.WasPressed(Key.A),
        MenuAction.Right => input.WasPressed(Key.Right) || input.WasPressed(Key.D),
        MenuAction.Confirm => input.WasPressed(Key.Enter) || input.WasPressed(Key.Space),
        MenuAction.Back => input.WasPressed(Key.Escape) || input.WasPressed(Key.Backspace),
        _ => false,
    };
}
