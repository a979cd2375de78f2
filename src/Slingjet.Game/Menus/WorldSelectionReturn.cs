using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// The card the world selection opens on next time, asked for by a page that goes back to it (the custom levels'
/// list asks for its own card), and taken by that opening alone: every other way in opens on the first world.
/// Asked for by name, since the custom card comes and goes with the files in the levels folder. One per runtime.
/// </summary>
public sealed class WorldSelectionReturn
{
    private string? pending;

    public static WorldSelectionReturn Of(GameRuntime runtime)
    {
        var found = runtime.Services.Get<WorldSelectionReturn>();
        if (found != null) return found;
        var created = new WorldSelectionReturn();
        runtime.Services.Set(created);
        return created;
    }

    public void Ask(string worldName) => pending = worldName;

    /// <summary>The card asked for since the last call, or null.</summary>
    public string? Take()
    {
        string? name = pending;
        pending = null;
        return name;
    }
}
