using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.OptionalArt;

namespace Slingjet.Game;

/// <summary>
/// The two hints, drawn in front of the level: <c>TutorialHand</c> (a finger pressing and pulling back, shown from
/// the jetpack pickup to the first jump; <c>fadeTimer</c>) and <c>TouchTutorialHand</c> (a finger tapping, shown
/// until the first hop). Each is placed at its fingertip.
/// </summary>
public static class TutorialHandTemplate
{
    public const string Sheet = CannonTemplate.Sheet;

    public static readonly ObjectTemplate Jump = new("TutorialHand", runtime => Build(runtime, "TutorialHand", "hand_drag"));
    public static readonly ObjectTemplate Touch = new("TouchTutorialHand", runtime => Build(runtime, "TouchTutorialHand", "hand_tap"));

    public static void RegisterInto(LevelFactoryTable table)
    {
        table.Register(ObjectClasses.TutorialHand, (runtime, obj, context) =>
        {
            var go = Place(runtime, Jump, obj);
            go.AddComponent<TutorialHand>(h => h.fadeTimer = obj.Properties.GetFloat("fadeTimer"));
            return go;
        });
        table.Register(ObjectClasses.TouchTutorialHand, (runtime, obj, context) =>
        {
            var go = Place(runtime, Touch, obj);
            go.AddComponent<TouchTutorialHand>();
            return go;
        });
    }

    private static GameObject Build(GameRuntime runtime, string name, string clip)
    {
        var go = new GameObject(name, runtime);
        var frames = TryClip(runtime, Sheet, clip);
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = frames != null && frames.FrameCount > 0 ? frames.Frame(0) : null;
            r.SortingLayer = SortingLayers.Foreground;
        });
        if (frames != null) go.AddComponent<Animator>(a => a.Controller = AnimatorController.Single(frames));
        return go;
    }

    private static GameObject Place(GameRuntime runtime, ObjectTemplate template, MapObject obj)
    {
        var go = runtime.Instantiate(template, new Vector3(obj.Position, 0f));
        go.Name = LevelSceneBuilder.NameOf(obj);
        return go;
    }
}
