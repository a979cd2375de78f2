/*
 * Places the opening conversation in a level: Build makes the standard object, looks up the
 * conversation by the id in the map, and hands it to a DialogOnStart component.
 */
using Slingjet.Engine;
using Slingjet.Game.Dialog;
using Slingjet.Game.Levels;

namespace Slingjet.Game;

/// <summary>The level's opening conversation, named by its id in content/dialog/ (checked when the map is read).</summary>
public sealed class DialogOnStartTemplate : ObjectKind
{
    /// <summary>
    /// Required and without a default; the name is a constant of DialogMapCheck, so renaming it
    /// there renames the map property too.
    /// </summary>
    public static readonly PropertySpec Conversation = new(DialogMapCheck.ConversationProperty, MapPropertyType.String, true, null,
        "Id of a conversation in content/dialog/ (see Conversations below).");

    public override ObjectClassSpec Class { get; } = new(ObjectClasses.DialogOnStart, MapShapes.Spot, new[] { Conversation },
        "Plays the level's opening conversation.");

    public override string Guide => """
        The level's opening conversation: it plays a quarter of a second after the level starts, while the pilot stands
        still. It does not play when the player resumes the level at a later checkpoint. Place it anywhere (the shipped
        levels put it on the player start). At most one per level.
        """;

    public override GameObject Build(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        // Resolved once, while the level is built, so the component holds the conversation itself
        // and not its id.
        var conversation = DialogLibrary.Of(runtime).Find(mapObject.String(Conversation));
        go.AddComponent<DialogOnStart>(d => d.conversation = conversation);
        return go;
    }
}
