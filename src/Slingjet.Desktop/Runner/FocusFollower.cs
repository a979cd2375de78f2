using Slingjet.Engine;

namespace Slingjet.Desktop.Runner;

/// <summary>Tells the game when the window's focus changed (leaving the window pauses a level): live or replayed.</summary>
public sealed class FocusFollower
{
    private readonly GameRuntime runtime;
    // A window that has not had the focus yet is not "leaving" it.
    private bool focused;

    public FocusFollower(GameRuntime runtime) => this.runtime = runtime;

    public bool Focused => focused;

    /// <summary>Passes a change on to the game; null (nothing known) changes nothing.</summary>
    public void Follow(bool? nowFocused)
    {
        if (nowFocused is not bool now || now == focused) return;
        focused = now;
        Slingjet.Game.Menus.PauseMenu.NotifyFocusChanged(runtime, now);
    }
}
