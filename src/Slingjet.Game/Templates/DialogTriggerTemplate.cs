using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Dialog;
using Slingjet.Game.Levels;

namespace Slingjet.Game;

/// <summary>An area that plays its conversation the first time the pilot's feet enter it.</summary>
public sealed class DialogTriggerTemplate : ObjectKind
{
    public static readonly PropertySpec Conversation = new(DialogMapCheck.ConversationProperty, MapPropertyType.String, true, null,
        "Id of a conversation in content/dialog/.");

    /// <summary>
    /// Trigger areas sit on a layer that meets the player's feet (only colliders on the player's child objects start
    /// a conversation, and the feet are the one child with a collider) and that pointer hover passes over.
    /// </summary>
    public override ObjectClassSpec Class { get; } = new(ObjectClasses.DialogTrigger, MapShapes.Area, new[] { Conversation },
        "Plays a conversation when the player enters it.", Layer: GameLayers.IgnoreRaycast, Collider: MapCollider.Trigger);

    public override string Guide => """
        An invisible area that plays its conversation the first time the pilot's feet enter it, once per visit of the
        level. Make it as tall as the pilot can pass through it (a doorway's height), so it cannot be jumped over.
        A map naming a conversation that does not exist is refused like any other mistake, with the ids that do exist.
        """;

    public override GameObject Build(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        var conversation = DialogLibrary.Of(runtime).Find(mapObject.String(Conversation));
        go.AddComponent<DialogTrigger>(t => t.conversation = conversation);
        return go;
    }
}
