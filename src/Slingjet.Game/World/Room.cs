using Slingjet.Engine;

namespace Slingjet.Game.World;

/// <summary>
/// A room of a level: sits on the object holding the room's bounding shape (a trigger on layer "Grid") and
/// switches its entrances, which are live only while the player is in another room.
/// </summary>
public sealed class Room : Component
{
    public string roomName = "LevelName";
    public Checkpoint? roomInitialCheckpoint;
    public WorldManager? worldManager;
    /// <summary>The entrances that lead into this room.</summary>
    public RoomEntrance[] entrances = Array.Empty<RoomEntrance>();

    public string RoomName
    {
        get => roomName;
        set => roomName = value;
    }

    public Checkpoint? RoomInitialCheckpoint
    {
        get => roomInitialCheckpoint;
        set => roomInitialCheckpoint = value;
    }

    protected override void OnCreate() => worldManager = Runtime.FindFirst<WorldManager>(includeInactive: true);

    /// <summary>The player's contact with the bounding shape began: this room becomes current.</summary>
    public void OnEnterRoom()
    {
        // A room built before its scene's world manager looks again rather than dropping the change.
        if (!worldManager.Exists()) worldManager = Runtime.FindFirst<WorldManager>(includeInactive: true);
        worldManager?.SetCurrentRoom(this);
    }

    public void Open()
    {
        for (int i = 0; i < entrances.Length; i++)
            if (entrances[i].Exists()) entrances[i].Open();
    }

    public void Close()
    {
        for (int i = 0; i < entrances.Length; i++)
            if (entrances[i].Exists()) entrances[i].Close();
    }
}
