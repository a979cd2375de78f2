using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>
/// The hint for jumping, drawn in front of the level: a finger pressing and pulling back, shown from the jetpack
/// pickup to the first jump, placed at its fingertip. The hand pictures are shared with <see cref="TouchTutorialHandTemplate"/>.
/// </summary>
public sealed class TutorialHandTemplate : ObjectKind
{
    public const string Sheet = CannonTemplate.Sheet;

    public static readonly ObjectTemplate Jump = new("TutorialHand", runtime => Hand(runtime, "TutorialHand", "hand_drag"));

    public static readonly PropertySpec FadeTimer = new("fadeTimer", MapPropertyType.Float, false, 1f,
        "Length of its fade-out, seconds.", Check: PropertyChecks.NotNegative);

    public override ObjectClassSpec Class { get; } = new(ObjectClasses.TutorialHand, MapShapes.Spot, new[] { FadeTimer },
        "The hint for jumping: shown from the jetpack pickup to the first jump, placed at its fingertip.");

    public override string Guide => """
        The hint for jumping: a hand pulling back, hidden until the jetpack is taken, shown until the first jump, then
        fading. That first jump records that the tutorial has been shown: from then on both hands (and tutorial
        conversations) are gone for good. Place it at its fingertip, where a press would start. In a level without a
        jetpack pickup it removes itself unseen after `fadeTimer` seconds.
        """;

    public override GameObject Build(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        var go = Place(runtime, Jump, obj);
        go.AddComponent<TutorialHand>(h => h.fadeTimer = obj.Float(FadeTimer));
        return go;
    }

    /// <summary>A hand picture playing its clip, in front of the level.</summary>
    internal static GameObject Hand(GameRuntime runtime, string name, string clip)
    {
        var go = new GameObject(name, runtime);
        var frames = TryClip(runtime, Sheet, clip);
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = FirstFrame(frames);
            r.SortingLayer = SortingLayers.Foreground;
        });
        if (frames != null) go.AddComponent<Animator>(a => a.Controller = AnimatorController.Single(frames));
        return go;
    }

    internal static GameObject Place(GameRuntime runtime, ObjectTemplate template, MapObject obj)
    {
        var go = runtime.Instantiate(template, new Vector3(obj.Position, 0f));
        go.Name = LevelSceneBuilder.NameOf(obj);
        return go;
    }
}
