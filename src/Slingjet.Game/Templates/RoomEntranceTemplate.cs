/*
 * Turns a doorway area drawn in the map into a trigger object that pushes the player. The property
 * specs say what a map may set, and Class ties them to the layer, tag and collider. Build creates
 * the object and copies direction and length onto its RoomEntrance. It leaves the room property
 * alone, because RoomTemplate gathers a room's entrances from the room's side.
 */
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.World;

namespace Slingjet.Game;

/// <summary>A doorway into a room: touching it pushes the player inside.</summary>
public sealed class RoomEntranceTemplate : ObjectKind
{
    public static readonly PropertySpec Room = new("room", MapPropertyType.Object, true, null,
        "The Room this entrance leads into.", Targets: new[] { ObjectClasses.Room });
    public static readonly PropertySpec Push = new("push", MapPropertyType.String, true, null,
        "right, left, up or down: direction of the push.", Choices: new[] { "right", "left", "up", "down" });
    /// <summary>
    /// A length only, so it must be positive; the direction comes from push. In the Guide's
    /// drawing, a player pushed right from x-0.5 by the default 2 ends at x+1.5, past the return
    /// entrance that stops at x+0.5.
    /// </summary>
    public static readonly PropertySpec Offset = new("offset", MapPropertyType.Float, false, 2f,
        "Length of the push, tiles.", Check: PropertyChecks.Positive);

    public override ObjectClassSpec Class { get; } = new(ObjectClasses.RoomEntrance, MapShapes.Area, new[] { Room, Push, Offset },
        "A doorway into a room: touching it pushes the player inside.",
        Layer: GameLayers.Trigger, Tag: Tags.RoomEntrance, Collider: MapCollider.Trigger);

    public override string Guide => """
        A doorway into a room: touching it stops the player and pushes it `offset` tiles into the room it names. The
        entrances of the room the player is in are switched off. Put the entrance **into** a room just **outside** that
        room's outline (so it is met before the outline), half a tile wide, and let the push carry the player past the
        entrance that leads back; for a doorway between rooms A (left) and B (right) sharing the border x:

        ```
          room A        |        room B
                [into B]|[into A]
              x-0.5 .. x|x .. x+0.5      "into B": push right, room B; "into A": push left, room A
        ```

        Doorways work best at floor level (the player is stopped, then drops onto the floor inside). A hole in a floor
        into a room below takes one entrance pushing `down`.
        """;

    public override GameObject Build(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        // Four push words travel as two flags, axis and sign, so RoomEntrance never sees the text.
        var (horizontal, positive) = LevelBuildContext.PushOf(mapObject);
        go.AddComponent<RoomEntrance>(e =>
        {
            e.horizontal = horizontal;
            e.positive = positive;
            e.offset = mapObject.Float(Offset);
        });
        return go;
    }
}
