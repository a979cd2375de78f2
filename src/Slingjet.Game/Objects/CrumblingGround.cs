using Slingjet.Engine;
using Slingjet.Game.Core;

namespace Slingjet.Game.Objects;

/// <summary>
/// Tiles that give way: every ended contact with them (the character jumping off, or any other body leaving)
/// counts down <see cref="crumbleAfter"/>; at 0 they vanish for <see cref="resetAfter"/> seconds and come back
/// whole. They never crumble under the character, only as it leaves. Cells painted with the crumbling tiles show
/// the stages from intact to nearly broken as the count runs down. Ground comes back only where no player collider
/// would be buried in it; otherwise it tries again at every physics step.
/// </summary>
public sealed class CrumblingGround : Component
{
    /// <summary>Ended contacts before the ground crumbles; counts down at run time.</summary>
    public float crumbleAfter = 2f;

    /// <summary>Seconds of scaled time the crumbled ground stays gone.</summary>
    public float resetAfter = 2f;

    public float defaultCrumbleAfter;

    /// <summary>Pictures from intact to nearly broken, for the cells in <see cref="stagedCells"/>.</summary>
    public Tile[] stages = Array.Empty<Tile>();

    /// <summary>Cells drawn with <see cref="stages"/> (the others keep the tile painted there).</summary>
    public List<(int X, int Y)> stagedCells = new();

    public readonly GameEvent OnCrumble = new("OnCrumble");
    public readonly GameEvent OnGroundRestored = new("OnGroundRestored");

    /// <summary>How far a player collider may reach into a cell's edge and still not count as buried.</summary>
    private const float OverlapTolerance = 0.02f;

    private TileMapRenderer? tileRenderer;
    private Collider? tileCollider;
    private TileMap? tileMap;
    private AudioSource? audioSource;
    // Room for the player's body and feet, so the first touch does not grow it.
    private readonly Dictionary<object, int> touching = new(4);
    private readonly List<Collider> playerColliders = new();
    private GameObject? playerObject;
    private bool gone;
    private bool waitingToRestore;
    private int shownStage = -1;
    private readonly Action restore;

    public CrumblingGround() => restore = Restore;

    public bool IsGone => gone;

    protected override void OnStart()
    {
        tileRenderer = GetComponent<TileMapRenderer>();
        tileCollider = GetComponent<TileMapCollider>() ?? GetComponent<Collider>();
        tileMap = GetComponent<TileMap>();
        audioSource = GetComponent<AudioSource>();
        defaultCrumbleAfter = crumbleAfter;
        ShowStage();
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        var key = KeyOf(collision);
        touching[key] = touching.TryGetValue(key, out int n) ? n + 1 : 1;
    }

    protected override void OnCollisionEnd(Collision collision)
    {
        // Switching the collider off ends every contact too: those are not the character leaving.
        if (gone) return;
        var key = KeyOf(collision);
        // A body touching with several colliders (the player's body and feet) leaves once, with the last of them.
        if (touching.TryGetValue(key, out int n) && n > 1)
        {
            touching[key] = n - 1;
            return;
        }
        touching.Remove(key);
        crumbleAfter -= 1f;
        if (crumbleAfter <= 0f) Reset();
        else ShowStage();
    }

    /// <summary>Crumbles now and comes back after <see cref="resetAfter"/>, once nothing of the player overlaps it.</summary>
    public void Reset()
    {
        if (!After(resetAfter, restore).IsPending) return;
        gone = true;
        touching.Clear();
        if (tileRenderer != null) tileRenderer.Enabled = false;
        if (tileCollider != null) tileCollider.Enabled = false;
        if (audioSource != null && audioSource.Clip != null) audioSource.PlayOneShot(audioSource.Clip);
        OnCrumble.Raise();
    }

    private void Restore()
    {
        waitingToRestore = true;
        TryRestore();
    }

    protected override void FixedUpdate()
    {
        if (waitingToRestore) TryRestore();
    }

    private void TryRestore()
    {
        if (BuriesPlayer()) return;
        waitingToRestore = false;
        gone = false;
        crumbleAfter = defaultCrumbleAfter;
        ShowStage();
        if (tileRenderer != null) tileRenderer.Enabled = true;
        if (tileCollider != null) tileCollider.Enabled = true;
        OnGroundRestored.Raise();
    }

    /// <summary>Whether a collider of the player overlaps any cell of the ground (bounding boxes, with a small tolerance).</summary>
    public bool BuriesPlayer()
    {
        if (tileMap == null) return false;
        if (!playerObject.Exists())
        {
            playerObject = Runtime.FindWithTag(Tags.Player);
            playerColliders.Clear();
            playerObject?.GetComponentsInChildren(playerColliders);
        }
        if (playerObject == null) return false;
        float half = tileMap.CellSize * 0.5f;
        var cells = tileMap.Cells;
        for (int c = 0; c < playerColliders.Count; c++)
        {
            var collider = playerColliders[c];
            if (!collider.IsActiveAndEnabled || collider.IsTrigger || !collider.TryGetBounds(out var min, out var max)) continue;
            for (int i = 0; i < cells.Count; i++)
            {
                var centre = tileMap.CellCenterWorld(cells[i].X, cells[i].Y);
                if (max.X - OverlapTolerance > centre.X - half && min.X + OverlapTolerance < centre.X + half &&
                    max.Y - OverlapTolerance > centre.Y - half && min.Y + OverlapTolerance < centre.Y + half)
                    return true;
            }
        }
        return false;
    }

    /// <summary>Intact at the full count, the most broken picture when one more contact will bring it down.</summary>
    private void ShowStage()
    {
        if (tileMap == null || stages.Length == 0 || stagedCells.Count == 0) return;
        float full = defaultCrumbleAfter > 0 ? defaultCrumbleAfter : 1f;
        float used = Math.Clamp(full - crumbleAfter, 0f, full);
        int stage = Math.Clamp((int)MathF.Ceiling((stages.Length - 1) * used / full), 0, stages.Length - 1);
        if (stage == shownStage) return;
        shownStage = stage;
        foreach (var (x, y) in stagedCells) tileMap.SetTile(x, y, stages[stage]);
    }

    private static object KeyOf(Collision collision) => (object?)collision.RigidBody ?? collision.Collider;
}
