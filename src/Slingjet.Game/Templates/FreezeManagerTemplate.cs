using Slingjet.Engine;
using Slingjet.Game.Flow;

namespace Slingjet.Game;

/// <summary>The scene's hit-stop at fuel pickups.</summary>
public static class FreezeManagerTemplate
{
    /// <summary>Nearly stopped: the moment reads as an impact, yet particles and tweens still creep on.</summary>
    public const float FrozenTimeScale = 0.05f;

    public static readonly ObjectTemplate Template = new("FreezeManager", runtime =>
    {
        var go = new GameObject("FreezeManager", runtime);
        go.AddComponent<FreezeManager>(f => f.frozenTimeScale = FrozenTimeScale);
        return go;
    });
}
