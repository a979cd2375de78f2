using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.World;

namespace Slingjet.Game.Levels;

/// <summary>
/// The designer's live reload of a map played with <c>--map</c>: when the map or a tileset it names is saved,
/// the level is built again from the new file within a second, with the pilot at the new map's checkpoint
/// nearest to where it was. An edit the game refuses leaves the last good level running and shows the message
/// over it (<see cref="MapProblemOverlay"/>) until a save that reads well. Kept across scene loads.
/// </summary>
public sealed class MapReloader : Component
{
    /// <summary>How long the files must stay unchanged before they are read, real seconds: a save in several writes is read once, whole.</summary>
    public float settleSeconds = 0.15f;

    public string mapFile = "";
    public string sceneName = "";
    public MapProblemOverlay? overlay;

    private MapFileWatch? watch;
    private long triedStamp, seenStamp;
    private float unchangedFor;
    private int? pendingCheckpointId;
    private Action<Scene>? onSceneLoaded;

    /// <summary>Starts watching the map a runtime plays from a file (the game's <c>--map</c>).</summary>
    public static MapReloader Start(GameRuntime runtime, string mapFile, string sceneName)
    {
        var go = new GameObject("MapReloader", runtime);
        go.KeepAcrossLoads();
        var overlay = MapProblemOverlay.Build(runtime, go.Transform);
        return go.AddComponent<MapReloader>(r =>
        {
            r.mapFile = Path.GetFullPath(mapFile);
            r.sceneName = sceneName;
            r.overlay = overlay;
        });
    }

    /// <summary>The problem shown over the level, or null when the last save read well.</summary>
    public string? Problem => overlay?.Problem;

    protected override void OnCreate()
    {
        var map = GameDefinition.Of(Runtime).Maps.LastGood(mapFile);
        watch = new MapFileWatch(map?.SourceFiles ?? new[] { mapFile });
        triedStamp = seenStamp = watch.Stamp;
        onSceneLoaded = OnSceneLoaded;
        Runtime.Scenes.SceneLoaded.Subscribe(onSceneLoaded);
    }

    protected override void OnDestroy()
    {
        watch?.Dispose();
        if (onSceneLoaded != null) Runtime.Scenes.SceneLoaded.Unsubscribe(onSceneLoaded);
    }

    protected override void Update()
    {
        if (watch == null) return;
        long now = watch.Stamp;
        if (now == triedStamp) return;
        if (now != seenStamp)
        {
            seenStamp = now;
            unchangedFor = 0f;
            return;
        }
        unchangedFor += Time.UnscaledDeltaTime;
        if (unchangedFor < settleSeconds) return;
        triedStamp = now;
        Reload();
    }

    /// <summary>Reads the saved map; a good one replaces the level, a refused one is shown over it.</summary>
    public void Reload()
    {
        LevelMap map;
        try { map = LevelScenes.LoadPlayable(Runtime, mapFile); }
        catch (MapException refused)
        {
            Runtime.Log.Warning($"The edit cannot be played; the last good level keeps running: {refused.Message}");
            overlay?.Show(refused.Message);
            return;
        }
        overlay?.Hide();
        watch?.Watch(map.SourceFiles);
        if (watch != null) triedStamp = seenStamp = watch.Stamp;
        foreach (var warning in map.Warnings) Runtime.Log.Warning($"Level check: {warning.Message}");

        var scene = Runtime.Scenes.ActiveScene;
        // Only the level itself is rebuilt: a designer in a menu (or on the finish screen's way out) stays there.
        if (scene == null || scene.Name != sceneName) return;
        var pilot = Runtime.FindWithTag(Core.Tags.Player);
        pendingCheckpointId = pilot != null ? NearestCheckpointId(map, new Vector2(pilot.Transform.Position.X, pilot.Transform.Position.Y)) : null;
        var pause = Runtime.FindFirst<Menus.PauseMenu>();
        if (pause != null && pause.IsPaused) pause.Resume();
        Runtime.Time.TimeScale = 1f;
        Runtime.Scenes.LoadScene(scene.BuildIndex);
    }

    /// <summary>The "id" of the map's checkpoint whose respawn point lies nearest the point, or null for a map without one.</summary>
    public static int? NearestCheckpointId(LevelMap map, Vector2 point)
    {
        int? best = null;
        float bestDistance = float.MaxValue;
        foreach (var checkpoint in map.ObjectsOfClass(ObjectClasses.Checkpoint))
        {
            float d = Vector2.DistanceSquared(LevelBuildContext.RespawnPoint(checkpoint), point);
            if (d >= bestDistance || !checkpoint.Properties.TryGet("id", out var id)) continue;
            bestDistance = d;
            best = id.IntValue;
        }
        return best;
    }

    // After the game manager's own handling (it subscribed first), which put the pilot at the level's start.
    private void OnSceneLoaded(Scene scene)
    {
        if (pendingCheckpointId is not int id || scene.Name != sceneName) return;
        pendingCheckpointId = null;
        // The opening conversation was seen when the level first started; each save would replay it.
        Runtime.FindFirst<Dialog.DialogOnStart>(includeInactive: true)?.BlockDialog();
        foreach (var checkpoint in Runtime.FindAll<Checkpoint>())
        {
            if (checkpoint.GetId() != id) continue;
            GameManager.Instance(Runtime)?.SendPlayerToCheckpoint(checkpoint);
            checkpoint.Check();
            return;
        }
    }
}
