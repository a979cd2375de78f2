using Slingjet.Engine;
using Slingjet.Game.Controls;
using Slingjet.Game.Progression;

namespace Slingjet.Game.World;

/// <summary>
/// The speedrun timer of a level: game time from the level's first input to its finish (pauses stop game time;
/// the load, the fade and an opening conversation before the first input the pilot takes do not count), and the world's total over this session's finished
/// levels of the world. Shown (when the setting is on) as fixed digit cells, so the count allocates nothing per
/// frame. At the finish it records the time in <see cref="BestTimes"/> (marked when an assist was on during the
/// run) and hands the figures to the finish screen.
/// </summary>
public sealed class SpeedrunTimer : Component
{
    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    /// <summary>Digit cells m m : s s . c c of the level's time and of the world's total.</summary>
    public UiText[]? levelCells;
    public UiText[]? worldCells;
    public GameObject? display;

    private Finish? finish;
    private Player.PlayerMovement? movement;
    private Assists assists = null!;
    private bool running;
    private bool finished;
    private bool assisted;
    private bool resumed;
    private double seconds;
    private double worldBefore;

    public double Seconds => seconds;
    public bool Running => running;
    public bool Assisted => assisted;

    /// <summary>The world's total: this session's finished levels of the world (other than this one) and this level.</summary>
    public double WorldSeconds => worldBefore + seconds;

    protected override void OnStart()
    {
        assists = Assists.Of(Runtime);
        finish = Runtime.FindFirst<Finish>();
        movement = Runtime.FindFirst<Player.PlayerMovement>();
        finish?.OnLevelFinished.Subscribe(OnFinished);
        var run = WorldRun.Of(Runtime);
        worldBefore = run.TotalExcept(Runtime, Runtime.Scenes.ActiveScene?.Name);
        // A scene without a finish (the play room) has no time to keep, nor has a visit resumed at a checkpoint:
        // part of the level was played in an earlier one.
        resumed = Flow.GameManager.Instance(Runtime)?.ResumedAtCheckpoint ?? false;
        if (display != null) display.SetActive(assists.TimerShown && finish != null && !resumed);
        Show(levelCells, 0);
        Show(worldCells, worldBefore);
    }

    protected override void Update()
    {
        if (finished || finish == null || resumed) return;
        // The first press the pilot takes (an opening conversation holds the controls and is not timed).
        if (!running && Runtime.Input.PointerHeld && (movement == null || movement.inputEnabled)) running = true;
        if (!running) return;
        seconds += Time.FrameDelta;
        assisted |= assists.AnyOn;
        Show(levelCells, seconds);
        Show(worldCells, WorldSeconds);
    }

    private void OnFinished()
    {
        if (finished) return;
        finished = true;
        assisted |= assists.AnyOn;
        string? scene = Runtime.Scenes.ActiveScene?.Name;
        if (scene == null || !running) return;
        var times = BestTimes.Of(Runtime);
        var previous = times.Level(scene);
        bool best = times.RecordLevel(scene, seconds, assisted);
        WorldRun.Of(Runtime).Finish(Runtime, scene, seconds, assisted);
        finish?.finishScreen?.SetTime(seconds, assisted, best, previous);
    }

    private static void Show(UiText[]? cells, double value)
    {
        if (cells == null || cells.Length < 6) return;
        long centis = (long)Math.Floor(Math.Max(0, value) * 100 + 1e-6);
        long minutes = Math.Min(99, centis / 6000);
        long s = centis / 100 % 60, c = centis % 100;
        if (centis / 6000 > 99) s = c = 99;
        // "0:12.34" as the finish screen writes it: no leading zero of the minutes.
        if (minutes < 10) SetText(cells[0], "");
        else Set(cells[0], minutes / 10);
        Set(cells[1], minutes % 10);
        Set(cells[2], s / 10);
        Set(cells[3], s % 10);
        Set(cells[4], c / 10);
        Set(cells[5], c % 10);
    }

    private static void Set(UiText cell, long digit) => SetText(cell, Digits[digit]);

    private static void SetText(UiText cell, string text)
    {
        if (!ReferenceEquals(cell.Text, text)) cell.Text = text;
    }
}

/// <summary>
/// This session's run through a world: the latest finished time of each of its levels. When every level of the
/// world has one, their sum is a world time and goes to <see cref="BestTimes"/> (assisted if any level was).
/// </summary>
public sealed class WorldRun
{
    private readonly Dictionary<string, (double Seconds, bool Assisted)> finished = new(StringComparer.Ordinal);
    private string? world;

    public static WorldRun Of(GameRuntime runtime)
    {
        var found = runtime.Services.Get<WorldRun>();
        if (found != null) return found;
        var created = new WorldRun();
        runtime.Services.Set(created);
        return created;
    }

    /// <summary>The world's finished levels this session other than <paramref name="scene"/>, summed (0 in another world).</summary>
    public double TotalExcept(GameRuntime runtime, string? scene)
    {
        // A level of another world starts that world's run: the total it shows begins at 0.
        if (world == null || scene == null || WorldCatalogue.For(runtime).WorldOf(scene)?.WorldName != world) return 0;
        double total = 0;
        foreach (var (name, time) in finished)
            if (name != scene) total += time.Seconds;
        return total;
    }

    public void Finish(GameRuntime runtime, string scene, double seconds, bool assisted)
    {
        var catalogue = WorldCatalogue.For(runtime);
        var info = catalogue.WorldOf(scene);
        if (info == null) return;
        if (world != info.WorldName)
        {
            // A new world: its run starts here.
            world = info.WorldName;
            finished.Clear();
        }
        finished[scene] = (seconds, assisted);
        var levels = ProgressionManager.Instance(runtime)?.progression.levels;
        if (levels == null) return;
        var ofWorld = WorldCatalogue.LevelsOf(info, levels);
        if (ofWorld.Count == 0) return;
        double total = 0;
        bool anyAssisted = false;
        foreach (var level in ofWorld)
        {
            if (level.sceneName == null || !finished.TryGetValue(level.sceneName, out var t)) return;
            total += t.Seconds;
            anyAssisted |= t.Assisted;
        }
        BestTimes.Of(runtime).RecordWorld(info.WorldName, total, anyAssisted);
    }
}
