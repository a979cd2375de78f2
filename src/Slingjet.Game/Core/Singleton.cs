using Slingjet.Engine;

namespace Slingjet.Game.Core;

/// <summary>The absence rule of the persistent managers' <c>Instance</c>.</summary>
public static class Singleton
{
    /// <summary>
    /// The stored instance if it is still alive and belongs to this thread's runtime; a destroyed one, or one
    /// left behind by an earlier runtime (tests make many), counts as absent.
    /// </summary>
    public static T? Live<T>(T? stored) where T : Component =>
        stored is { IsAlive: true } live && GameRuntime.HasCurrent && live.Runtime == GameRuntime.Current ? live : null;
}
