using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// A replay the player chose to watch (from the replay list): the window takes it after the frame, plays it in a
/// game of its own and comes back to this one when it is left. One per runtime.
/// </summary>
public sealed class ReplayRequest : OneTimeRequest
{
    public static ReplayRequest Of(GameRuntime runtime) => runtime.Services.GetOrAdd<ReplayRequest>();
}
