using Slingjet.Engine;
using Slingjet.Game.Objects;
using Slingjet.Game.Progression;

namespace Slingjet.Game.World;

/// <summary>
/// One per level scene (its presence is what makes a scene a level): knows the world's initial checkpoint and the
/// current room, and before the first frame shows the main collectables that earlier visits already took.
/// </summary>
public sealed class WorldManager : Component
{
    /// <summary>Where a level without a saved checkpoint starts, and the checkpoint saved at the finish.</summary>
    public Checkpoint? initialCheckpoint;
    /// <summary>The current room's own first checkpoint.</summary>
    public Checkpoint? currentRoomCheckpoint;
    public string worldName = "";
    /// <summary>The map's own name for the level ("levelName"); empty when it gives none.</summary>
    public string levelName = "";

    /// <summary>Raised after every room change with the new room.</summary>
    public readonly GameEvent<Room> OnCurrentRoomChanged = new("OnCurrentRoomChanged");

    public Room? curRoom;
    public MainCollectable[] mainCollectables = Array.Empty<MainCollectable>();

    protected override void OnStart()
    {
        mainCollectables = Runtime.FindAll<MainCollectable>(includeInactive: true).ToArray();
        var saved = ProgressionManager.Instance(Runtime)?.GetMainCollectables();
        if (saved == null || saved.Count == 0) return;
        foreach (var collectable in mainCollectables)
        {
            // Ids alone decide; names and positions of the saved entries may have changed with the level.
            int id = collectable.GetId();
            foreach (var entry in saved)
            {
                if (entry == null || entry.id != id) continue;
                collectable.SetCollected(true);
                break;
            }
        }
    }

    public void SetCurrentRoom(Room roomInfo)
    {
        currentRoomCheckpoint = roomInfo.RoomInitialCheckpoint;
        if (curRoom.Exists()) curRoom.Open();
        curRoom = roomInfo;
        roomInfo.Close();
        OnCurrentRoomChanged.Raise(roomInfo);
    }

    public Checkpoint? GetInitialCheckpoint() => initialCheckpoint;

    public string GetWorldName() => worldName;

    /// <summary>
    /// The level's name as players read it (title, pause menu, finish screen): the catalogue's, else the map's
    /// "levelName" (a map played from its file), else the scene's name.
    /// </summary>
    public static string ShownName(GameRuntime runtime, Level? level, Scene? scene)
    {
        if (level?.levelName is { Length: > 0 } catalogued) return catalogued;
        if (runtime.FindFirst<WorldManager>(includeInactive: true) is { levelName.Length: > 0 } world) return world.levelName;
        return level?.levelName ?? scene?.Name ?? "";
    }
}
