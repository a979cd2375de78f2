using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// The card the world selection opens on next time, asked for by a page that goes back to it (the custom levels'
/// list asks for its own card), and taken by that opening alone: every other way in opens on the first world.
/// Asked for by name, since the custom card comes and goes with the files in the levels folder. One per runtime.
/// </summary>
public sealed class WorldSelectionReturn : OneTimeRequest
{
    public static WorldSelectionReturn Of(GameRuntime runtime) => runtime.Services.GetOrAdd<WorldSelectionReturn>();
}
