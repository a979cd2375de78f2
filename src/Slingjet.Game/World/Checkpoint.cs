using Slingjet.Engine;

namespace Slingjet.Game.World;

/// <summary>
/// A trigger area in a level that becomes the player's respawn point when entered, and is remembered in the
/// progress record so a restarted game resumes there.
/// </summary>
public class Checkpoint : Component
{
    /// <summary>Identifies the checkpoint within its level; the saved checkpoint is matched by this number alone.</summary>
    public int id;
    /// <summary>The respawn point; it may sit apart from the trigger area itself.</summary>
    public Transform? checkpointTransform;

    /// <summary>The respawn point.</summary>
    public Transform? CheckpointTransform
    {
        get => checkpointTransform;
        set => checkpointTransform = value;
    }

    public int GetId() => id;
}
