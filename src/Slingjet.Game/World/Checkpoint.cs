using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Progression;

namespace Slingjet.Game.World;

/// <summary>
/// A trigger area in a level that becomes the player's respawn point when entered, and is remembered in the
/// progress record so a restarted game resumes there.
/// </summary>
public class Checkpoint : Component
{
    /// <summary>Animator flag that lights the checkpoint.</summary>
    public const string IsCollectedFlag = "isCollected";

    /// <summary>Raised when the checkpoint becomes the last checkpoint while another one (or none) was.</summary>
    public readonly GameEvent OnActivate = new("OnActivate");

    public Animator? animator;
    public ParticleSystem? particleSystem;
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

    protected override void OnCreate()
    {
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        particleSystem = GetComponentInChildren<ParticleSystem>(includeInactive: true);
    }

    public int GetId() => id;

    // Which colliders can reach the trigger is the physics layers' business; only the player is meant to.
    protected override void OnTriggerBegin(Collider other) => Check();

    /// <summary>
    /// Makes this the last checkpoint. A new activation (also the first touch after a scene load, when the game
    /// manager's last checkpoint is gone) raises <see cref="OnActivate"/>, plays the sparks and saves it, with the
    /// stars taken on the way, to the save file at once (a crash later loses nothing before it).
    /// </summary>
    public void Check()
    {
        var gameManager = GameManager.Instance(Runtime);
        var last = gameManager?.LastCheckpoint;
        if (!ReferenceEquals(last, this))
        {
            OnActivate.Raise();
            particleSystem?.Play();
            ProgressionManager.Instance(Runtime)?.SaveCheckpoint(this, gameManager?.player);
        }
        // Re-touching the current one switches its flag off here and on again below, so it stays lit.
        gameManager?.SetLastCheckpoint(this);
        animator?.SetBool(IsCollectedFlag, true);
    }

    /// <summary>Dims the checkpoint; another one has become the last checkpoint.</summary>
    public void DeActivate() => animator?.SetBool(IsCollectedFlag, false);
}
