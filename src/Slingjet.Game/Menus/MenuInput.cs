using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>What a player does in a menu, whatever the device.</summary>
public enum MenuAction { Up, Down, Left, Right, Confirm, Back, Pause }

/// <summary>
/// Reads the menu actions of this frame from the input layer's bindings (rebindable, see
/// <see cref="Controls.ControlBindings"/>): arrow keys, WASD, the controller's d-pad or a push of its left stick
/// move (held, they repeat after a moment); Enter, Space or controller A confirm; Esc, Backspace or controller B
/// go back; Esc or Start pause. Every menu asks here, so a device is added in one place.
/// </summary>
public static class MenuInput
{
    /// <summary>Whether the action was pressed (or, for a held direction, repeated) this frame.</summary>
    public static bool WasPressed(GameRuntime runtime, MenuAction action) =>
        Controls.ControlBindings.Of(runtime).WasPressed(action);

    public static bool IsHeld(GameRuntime runtime, MenuAction action) =>
        Controls.ControlBindings.Of(runtime).IsHeld(action);
}
