using Slingjet.Engine;

namespace Slingjet.Game.Core;

/// <summary>The absence rule of the persistent managers' <c>Instance</c>, kept in each runtime's slots.</summary>
public static class Singleton
{
    /// <summary>The runtime's manager of this type if it is still alive; a destroyed one counts as absent.</summary>
    public static T? Live<T>(GameRuntime runtime) where T : Component =>
        runtime.Services.Get<T>() is { IsAlive: true } live ? live : null;
}
