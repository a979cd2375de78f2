using Slingjet.Engine;

namespace Slingjet.Game.Core;

/// <summary>Tags that identify scene objects across the game.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string SafeGround = "SafeGround";
    public const string DeadZone = "DeadZone";
    public const string RoomEntrance = "RoomEntrance";
    public const string Fuel = "Fuel";
    public const string SlowMotionGroup = "SlowMotionGroup";
    public const string DialogGroup = "DialogGroup";
    public const string DialogText = "DialogText";
    public const string SpeakerTitle = "SpeakerTitle";
    public const string SpeakerImage = "SpeakerImage";
    public const string NextDialogButton = "NextDialogButton";
    public const string CheatText = "CheatText";
}

/// <summary>
/// The game's physics layers: what each number means, and its name (for messages and tests). The collision
/// matrix between them is <see cref="PhysicsSetup"/>.
/// </summary>
public static class GameLayers
{
    public const int Default = Layers.Default;

    /// <summary>The player's body collider; the finish, boosters and collectables react to it.</summary>
    public const int Body = 1;

    /// <summary>Ground the player may jump from: what the ground test casts against.</summary>
    public const int SafeGround = 2;

    /// <summary>Room bounding shapes.</summary>
    public const int Grid = 3;

    public const int UI = 4;
    public const int Collectable = 5;

    /// <summary>Deadly tiles and areas.</summary>
    public const int Hazard = 6;

    public const int Effects = 7;
    public const int IgnoreRaycast = Layers.IgnoreRaycast;

    /// <summary>Areas that react to the player's body: entrances, checkpoints, fuel, the finish.</summary>
    public const int Trigger = 9;

    public const int Background = 10;

    /// <summary>The player's foot collider: it stands on ground but leaves triggers to the body.</summary>
    public const int Feet = 11;

    private static readonly string[] names =
        { "Default", "Body", "SafeGround", "Grid", "UI", "Collectable", "Hazard", "Effects", "Ignore Raycast", "Trigger", "Background", "Feet" };

    /// <summary>The layer of a name, or -1 when the game has no layer of that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name);

    /// <summary>The name of a layer; empty for a number the game does not use.</summary>
    public static string LayerToName(int layer) => (uint)layer < (uint)names.Length ? names[layer] : "";
}

/// <summary>Names of the physics layers the game relies on (see <see cref="GameLayers"/> for their numbers).</summary>
public static class LayerNames
{
    public const string Body = "Body";
    public const string SafeGround = "SafeGround";
    public const string Grid = "Grid";
    public const string Feet = "Feet";
}
