using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// A menu scene leaves once: the first load request wins and later ones (a second press of Play during the fade,
/// a double go-to, Play then Levels) are ignored, so no second load starts and the intro is never skipped by one.
/// </summary>
public sealed class SceneExit : Component
{
    public bool Leaving { get; private set; }

    /// <summary>True for the scene's first request to leave (and always in a scene without the guard).</summary>
    public static bool TryLeave(Component caller)
    {
        var exit = caller.Runtime.FindFirst<SceneExit>();
        if (exit == null) return true;
        if (exit.Leaving) return false;
        exit.Leaving = true;
        return true;
    }
}
