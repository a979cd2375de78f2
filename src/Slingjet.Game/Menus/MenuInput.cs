using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>What a player does in a menu, whatever the device.</summary>
public enum MenuAction { Up, Down, Left, Right, Confirm, Back, Pause }

/// <summary>
/// Reads the menu actions of this frame from the input layer's bindings (rebindable, see
/// <see cref="Controls.ControlBindings"/>): arrow keys, WASD, the d-pad or the left stick move (held, they repeat),
/// Enter, Space or the controller's A confirm, Esc, Backspace or B go back, Esc or Start pause. Every menu asks
/// here, so a new device is added in one place.
/// </summary>
public static class MenuInput
{
    /// <summary>Whether the action was pressed (or, for a held direction, repeated) this frame.</summary>
    public static bool WasPressed(InputState input, MenuAction action) => input.Bindings.WasPressed(Controls.ControlBindings.Id(action));

    public static bool IsHeld(InputState input, MenuAction action) => input.Bindings.IsHeld(Controls.ControlBindings.Id(action));
}
