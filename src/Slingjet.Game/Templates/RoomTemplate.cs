/*
 * Builds a room object from a map area and links it to its starting checkpoint and its entrances.
 * Build works in two steps: name and checkpoint are set while the Room component is added, and the
 * entrances follow in a deferred callback. Until that callback has run, the room's entrances are
 * not filled in from the map.
 */
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.World;

namespace Slingjet.Game;

/// <summary>A room: the camera's confinement while the player is inside, with its start and its entrances.</summary>
public sealed class RoomTemplate : ObjectKind
{
    public static readonly PropertySpec InitialCheckpoint = new("initialCheckpoint", MapPropertyType.Object, true, null,
        "A checkpoint inside this room: the room's start.", Targets: new[] { ObjectClasses.Checkpoint });
    public static readonly PropertySpec RoomName = new("roomName", MapPropertyType.String, false, null,
        "The room's name; the object's name when left out.");

    public override ObjectClassSpec Class { get; } = new(ObjectClasses.Room, MapShapes.Area, new[] { InitialCheckpoint, RoomName },
        "A room: the camera stays inside its outline while the player is in it.", Layer: GameLayers.Grid, Collider: MapCollider.Trigger);

    public override string Guide =>
        "A room of the level. While the player is inside its outline the camera stays inside it; moving into another room\n" +
        "switches the camera there. Every level needs at least one room, and rooms should cover every place the player can\n" +
        "reach. Rooms may overlap.";

    public override GameObject Build(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        // Kept in a local because the deferred callback below still has to write to this
        // component.
        var room = go.AddComponent<Room>(r =>
        {
            // The fallback reads go.Name, so it depends on BuildDefault having made the object
            // first.
            r.roomName = mapObject.Properties.TryGet(RoomName.Name, out var name) ? name.StringValue : go.Name;
            r.roomInitialCheckpoint = context.ResolveComponent<Checkpoint>(mapObject.Object(InitialCheckpoint));
        });
        // Entrances name their room, so they are gathered once every object exists.
        context.Defer(() =>
        {
            var entrances = new List<RoomEntrance>();
            // An entrance that resolves to no RoomEntrance is skipped, so the array holds no
            // nulls; a room without entrances gets an empty array.
            foreach (var entrance in context.Map.EntrancesOf(mapObject))
                if (context.ResolveComponent<RoomEntrance>(entrance) is { } e) entrances.Add(e);
            room.entrances = entrances.ToArray();
        });
        return go;
    }
}
