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

/// <summary>Physics layer names the game relies on.</summary>
public static class LayerNames
{
    /// <summary>The player's body collider; the finish, boosters and collectables react to it.</summary>
    public const string Body = "Body";

    /// <summary>What the ground test casts against.</summary>
    public const string SafeGround = "SafeGround";

    /// <summary>Room bounding shapes.</summary>
    public const string Grid = "Grid";

    /// <summary>The player's foot collider: it stands on ground but leaves triggers to the body.</summary>
    public const string Feet = "Feet";
}
