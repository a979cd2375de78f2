using Slingjet.Engine;

namespace Slingjet.Game;

/// <summary>
/// Art and sound looked up for templates: a missing or damaged file gives null and one warning naming it,
/// so the object still works (drawn as a plain shape, or silent) instead of failing the scene.
/// </summary>
public static class OptionalArt
{
    public static Sprite? TrySprite(GameRuntime runtime, string sheet, string frame) =>
        Try(runtime, "Art", () => runtime.Assets.Sprite(sheet, frame));

    public static AnimationClip? TryClip(GameRuntime runtime, string sheet, string clip) =>
        Try(runtime, "Animation", () => runtime.Assets.Clip(sheet, clip));

    public static AudioClip? TrySound(GameRuntime runtime, string name) =>
        Try(runtime, "Sound", () => runtime.Assets.Sound(name));

    private static T? Try<T>(GameRuntime runtime, string what, Func<T> load) where T : class
    {
        try { return load(); }
        catch (Exception ex) when (ex is ContentException or IOException)
        {
            runtime.Log.Warning($"{what} missing: {ex.Message}");
            return null;
        }
    }
}
