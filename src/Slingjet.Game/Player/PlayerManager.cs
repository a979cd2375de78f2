using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Objects;
using Slingjet.Game.Progression;
using Slingjet.Game.World;

namespace Slingjet.Game.Player;

/// <summary>
/// Reads the player's contacts by tag, name and layer, and holds god mode. Landing with the foot collider on safe
/// ground stops the player dead. Deadly zones, rooms and collecting join here with their subsystems.
/// </summary>
public sealed class PlayerManager : Component
{
    public const string FeetName = "Feet";

    /// <summary>Contact points looked at per collision.</summary>
    private const int ContactsExamined = 3;

    public RigidBody? body;
    public PlayerMovement? playerMovement;
    public float defaultScale;
    public bool godMode;

    public readonly GameEvent<bool> OnGodMode = new("OnGodMode");
    public readonly GameEvent<Collectable> OnCollectCoin = new("OnCollectCoin");
    public readonly GameEvent<int> OnSideCollectableIncreased = new("OnSideCollectableIncreased");

    /// <summary>Main collectables of this visit that no earlier visit collected and no checkpoint recorded yet, in collection order.</summary>
    public readonly List<MinifiedMainCollectable> minifiedMainCollectables = new(InitialCapacity);
    public int mainPickups;
    public int sidePickups;
    public int deaths;
    /// <summary>Ids of the main collectables this visit holds (taken, or held again when resumed), which a checkpoint saves.</summary>
    public readonly List<int> takenMainCollectables = new(InitialCapacity);
    /// <summary>Object names of the coins this visit holds, which a checkpoint saves.</summary>
    public readonly List<string> takenSideCollectables = new(InitialCapacity);

    /// <summary>Room for a level's pickups before the lists grow (a growth at a pickup is the only allocation).</summary>
    private const int InitialCapacity = 64;

    public PlayerDeath? playerDeath;

    /// <summary>Scaled seconds after a booster's launch during which touching safe ground does not stop the player.</summary>
    private const float LaunchGraceSeconds = 0.1f;

    // When a level object last launched the player, if ever.
    private bool launched;
    private float launchedAt;
    private int gridLayer;

    private readonly ContactPoint[] contacts = new ContactPoint[ContactsExamined];

    protected override void OnCreate()
    {
        playerMovement = GetComponent<PlayerMovement>();
        body = GetComponent<RigidBody>();
        defaultScale = body?.GravityScale ?? 0f;
        playerDeath = GetComponent<PlayerDeath>();
        gridLayer = GameLayers.Grid;
    }

    public MinifiedMainCollectable[] GetMinifiedMainCollectables() => minifiedMainCollectables.ToArray();

    /// <summary>This visit's new main collectables not yet in the record, handed over once (a checkpoint records them).</summary>
    public MinifiedMainCollectable[] TakeUnsavedMainCollectables()
    {
        var taken = minifiedMainCollectables.ToArray();
        minifiedMainCollectables.Clear();
        return taken;
    }
    public int GetMainPickups() => mainPickups;
    public int GetSidePickups() => sidePickups;
    public int GetDeaths() => deaths;

    /// <summary>Counts a pickup; the event goes first, so listeners hear it before the counters change.</summary>
    public void Collect(Collectable collectable)
    {
        OnCollectCoin.Raise(collectable);
        if (collectable is MainCollectable main)
        {
            mainPickups++;
            takenMainCollectables.Add(main.GetId());
            if (!main.HasBeenCollectedBefore()) minifiedMainCollectables.Add(main.Record());
            return;
        }
        sidePickups++;
        takenSideCollectables.Add(collectable.GameObject.Name);
        OnSideCollectableIncreased.Raise(sidePickups);
    }

    /// <summary>
    /// A visit resumed at a saved checkpoint holds again what the visit that reached it held: those pickups count
    /// (the counters, the finish) and are gone from the level, so none is taken or counted twice. The main
    /// collectables among them were recorded when the checkpoint was reached. Saved pickups the level no longer
    /// has are passed over.
    /// </summary>
    public void ResumeAt(MinifiedCheckpoint? saved)
    {
        if (saved == null) return;
        var stars = Runtime.FindAll<MainCollectable>(includeInactive: true);
        foreach (int id in saved.mainCollectablesTaken)
            foreach (var star in stars)
            {
                if (star.GetId() != id || !star.GameObject.ActiveSelf) continue;
                star.TurnOff();
                mainPickups++;
                takenMainCollectables.Add(id);
                break;
            }
        // Matched by name, one coin per entry: a level whose designer gave two coins one name still counts right.
        var coins = Runtime.FindAll<SideCollectable>(includeInactive: true);
        foreach (string name in saved.sideCollectablesTaken)
            foreach (var coin in coins)
            {
                if (coin.GameObject.Name != name || !coin.GameObject.ActiveSelf) continue;
                coin.TurnOff();
                sidePickups++;
                takenSideCollectables.Add(name);
                break;
            }
    }

    /// <summary>
    /// A booster has just set the player's velocity: touching safe ground right after must not stop it. A booster
    /// standing on the floor puts the player on its centre, feet against the floor, and the landing stop would
    /// otherwise swallow every launch.
    /// </summary>
    public void LaunchedThisStep()
    {
        launched = true;
        launchedAt = Time.FixedTime;
    }

    public void EnablePhysics()
    {
        if (body != null) body.GravityScale = defaultScale;
    }

    public void DisablePhysics()
    {
        if (body != null) body.GravityScale = 0f;
    }

    public void SetGodMode(bool value)
    {
        godMode = value;
        OnGodMode.Raise(value);
    }

    public bool GetGodMode() => godMode;

    protected override void OnCollisionBegin(Collision collision)
    {
        // Entries past the collision's own points come back empty, which ends the walk.
        collision.GetContacts(contacts);
        for (int i = 0; i < contacts.Length; i++)
        {
            var contact = contacts[i];
            var other = contact.RigidBody;
            if (other == null) break;
            if (other.GameObject.Tag == Tags.DeadZone && !godMode)
            {
                // One death counts once, however many deadly contacts it makes: the body and the feet meet the same
                // spikes together, and counting each contact showed twice the deaths on the finish screen.
                playerMovement?.CancelJump();
                playerMovement?.KillVelocity();
                if (playerDeath == null || !playerDeath.dying) deaths++;
                playerDeath?.Die();
                return;
            }
            var own = contact.OtherCollider;
            if (own != null && own.GameObject.Name == FeetName && other.GameObject.Tag == Tags.SafeGround &&
                !(launched && Time.FixedTime - launchedAt <= LaunchGraceSeconds))
                playerMovement?.KillVelocity();
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var go = other.GameObject;
        if (go.Tag == Tags.RoomEntrance)
        {
            playerMovement?.KillVelocity();
            go.GetComponent<RoomEntrance>()?.Enter(Transform);
        }
        if (go.Layer == gridLayer)
        {
            var shape = go.GetComponent<Collider>();
            var cameraManager = Runtime.MainCamera?.GetComponent<CameraManager>();
            if (shape != null) cameraManager?.SetConfinerBoundingShape(shape);
            go.GetComponent<Room>()?.OnEnterRoom();
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        var go = other.GameObject;
        if (go.Layer != gridLayer) return;
        var shape = go.GetComponent<Collider>();
        if (shape != null) Runtime.MainCamera?.GetComponent<CameraManager>()?.OnExitCollider(shape);
    }
}
