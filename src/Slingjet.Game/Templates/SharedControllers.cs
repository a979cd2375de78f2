using Slingjet.Engine;

namespace Slingjet.Game;

/// <summary>
/// One animator controller per kind of object in a runtime, shared by every object of that kind: a controller holds
/// no per-object state (each animator keeps its own state and parameters). A level of thousands of animated objects
/// otherwise built a state machine apiece, and every frame's step of every animator read its own copy from memory.
/// </summary>
internal sealed class SharedControllers
{
    private readonly Dictionary<Key, AnimatorController> byKey = new();

    // The clip stands for the art the controller was built from: sheets loaded again give new clips, so a
    // controller is never kept past the art it plays.
    private readonly record struct Key(string Kind, AnimationClip Clip);

    /// <summary>The runtime's controller for this kind and clip, built the first time it is asked for (null when <paramref name="build"/> gives none).</summary>
    public static AnimatorController? Get(GameRuntime runtime, string kind, AnimationClip clip, Func<AnimatorController?> build)
    {
        var shared = runtime.Services.GetOrAdd<SharedControllers>();
        var key = new Key(kind, clip);
        if (shared.byKey.TryGetValue(key, out var controller)) return controller;
        controller = build();
        if (controller != null) shared.byKey[key] = controller;
        return controller;
    }
}
