using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// A replay the player chose to watch (from the replay list): the window takes it after the frame, plays it in a
/// game of its own and comes back to this one when it is left. One per runtime.
/// </summary>
public sealed class ReplayRequest
{
    private string? pending;

    public static ReplayRequest Of(GameRuntime runtime)
    {
        var found = runtime.Services.Get<ReplayRequest>();
        if (found != null) return found;
        var created = new ReplayRequest();
        runtime.Services.Set(created);
        return created;
    }

    public void Ask(string file) => pending = file;

    /// <summary>The replay asked for since the last call, or null.</summary>
    public string? Take()
    {
        string? file = pending;
        pending = null;
        return file;
    }
}
