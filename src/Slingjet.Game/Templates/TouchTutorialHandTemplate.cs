/*
 * Builds the hop hint from a map object, reusing the picture and placement code of
 * TutorialHandTemplate and adding its own TouchTutorialHand component.
 */
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

namespace Slingjet.Game;

/// <summary>The hint for hopping: a finger tapping, shown until the first hop, placed at its fingertip.</summary>
public sealed class TouchTutorialHandTemplate : ObjectKind
{
    /// <summary>
    /// If the "hand_tap" clip is missing, Hand still returns an object, but without an Animator.
    /// </summary>
    public static readonly ObjectTemplate Touch =
        new("TouchTutorialHand", runtime => TutorialHandTemplate.Hand(runtime, "TouchTutorialHand", "hand_tap"));

    /// <summary>
    /// No properties, so a map cannot set the fade length here as it can with the jump hint's
    /// fadeTimer.
    /// </summary>
    public override ObjectClassSpec Class { get; } = new(ObjectClasses.TouchTutorialHand, MapShapes.Spot, Array.Empty<PropertySpec>(),
        "The hint for hopping: shown from the start until the first hop, placed at its fingertip.");

    public override string Guide => """
        The hint for hopping: a tapping hand, shown from the start until the player's first hop, then fading over 2
        seconds. Place it at its fingertip.
        """;

    public override GameObject Build(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        // Place puts the hand at the map position with z 0 and replaces the template's name with
        // the map object's.
        var go = TutorialHandTemplate.Place(runtime, Touch, obj);
        go.AddComponent<TouchTutorialHand>();
        return go;
    }
}
