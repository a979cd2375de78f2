using Slingjet.Engine;
using Slingjet.Game.Controls;
using Slingjet.Game.Progression;

namespace Slingjet.Game.World;

/// <summary>
/// The speedrun timer of a level: game time from the level's first input to its finish (pauses stop game time;
/// the load, the fade and an opening conversation before the first input the pilot takes do not count, nor any
/// conversation later on), and the world's total over this session's finished levels of the world. It keeps the
/// level's splits (<see cref="LevelSplits"/>: the time each room is first entered, and the finish) and, at each,
/// shows the difference to the best run's split (green ahead, red behind, gold for a best segment). Shown (when the setting is on) as fixed digit cells, so the count allocates nothing per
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
    /// <summary>The split delta under the clock, shown for a while after each room change.</summary>
    public UiText? deltaText;

    /// <summary>Seconds of real time a split delta stays on screen.</summary>
    public float deltaSeconds = 3f;

    public static readonly Color Ahead = Color.FromBytes(0x5C, 0xD6, 0x5C);
    public static readonly Color Behind = Color.FromBytes(0xE8, 0x4A, 0x3A);
    public static readonly Color BestSegment = Color.FromBytes(0xFF, 0xC8, 0x2E);

    private Finish? finish;
    private Player.PlayerMovement? movement;
    private Assists assists = null!;
    private bool running;
    private bool finished;
    private bool assisted;
    private bool resumed;
    private double seconds;
    private double worldBefore;
    private WorldManager? worldManager;
    private Dialog.DialogManager? dialog;
    private Room? lastRoom;
    private LevelSplits splits = new(null, null);
    private float deltaLeft;

    public double Seconds => seconds;
    public bool Running => running;
    /// <summary>The level was finished: the clock has stopped for good.</summary>
    public bool Finished => finished;
    public bool Assisted => assisted;

    /// <summary>This run's splits so far.</summary>
    public LevelSplits Splits => splits;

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
        worldManager = Runtime.FindFirst<WorldManager>();
        dialog = Runtime.FindFirst<Dialog.DialogManager>();
        if (finish != null && Runtime.Scenes.ActiveScene?.Name is { } scene)
        {
            var times = BestTimes.Of(Runtime);
            bool kind = assists.AnyOn;
            splits = new LevelSplits(times.LevelSplits(scene, kind), times.BestSegments(scene, kind));
        }
        if (deltaText != null) deltaText.Text = "";
    }

    protected override void Update()
    {
        CountDownDelta();
        if (finished || finish == null || resumed) return;
        // The first press the pilot takes (an opening conversation holds the controls and is not timed).
        if (!running && Runtime.Input.PointerHeld && (movement == null || movement.inputEnabled)) running = true;
        // A room entered in this frame's physics steps, as the finish is: the split is the time before this frame's.
        NoteRoom();
        if (!running) return;
        // A conversation holds the pilot: its reading time is not the run's.
        if (dialog == null || !dialog.IsPlaying) seconds += Time.FrameDelta;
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
        // The run's time as it is kept, so that it compares with the stored best as the splits do.
        double time = BestTimes.Kept(seconds);
        ShowDelta(splits.Finish(time));
        var times = BestTimes.Of(Runtime);
        var previous = times.Level(scene);
        bool best = times.RecordLevel(scene, time, assisted, splits.Done);
        WorldRun.Of(Runtime).Finish(Runtime, scene, time, assisted);
        finish?.finishScreen?.SetTime(time, assisted, best, previous);
        if (best && !assisted) BestRuns.Of(Runtime).OnNewBest.Raise(scene);
        var route = times.LevelSplits(scene, assisted) ?? splits.Done;
        if (route.Count > 1) finish?.finishScreen?.SetSumOfBest(LevelSplits.SumOfBest(route, times.BestSegments(scene, assisted)));
    }

    private void NoteRoom()
    {
        var room = worldManager?.curRoom;
        if (room == null || ReferenceEquals(room, lastRoom)) return;
        lastRoom = room;
        ShowDelta(splits.Enter(room.RoomName, seconds));
    }

    private void ShowDelta(LevelSplits.Comparison? comparison)
    {
        if (deltaText == null || comparison is not { Delta: double delta } c) return;
        deltaText.Text = FormatDelta(delta);
        deltaText.Color = DeltaColour(delta, c.Gold);
        deltaLeft = deltaSeconds;
    }

    private void CountDownDelta()
    {
        if (deltaLeft <= 0) return;
        deltaLeft -= Time.UnscaledDeltaTime;
        if (deltaLeft <= 0 && deltaText != null) deltaText.Text = "";
    }

    /// <summary>
    /// Gold for a best segment; otherwise behind only when the shown figure is above zero: a tie ("+0.00", or less
    /// than the hundredth the text shows) is not behind.
    /// </summary>
    public static Color DeltaColour(double delta, bool gold) =>
        gold ? BestSegment : delta > 0 && BestTimes.Centiseconds(delta) > 0 ? Behind : Ahead;

    /// <summary>"-1.25" ahead, "+0.40" behind; minutes past a minute ("+1:02.50").</summary>
    public static string FormatDelta(double delta)
    {
        string sign = delta < 0 ? "-" : "+";
        double size = Math.Abs(delta);
        if (size >= 60) return sign + BestTimes.Format(size);
        long centis = BestTimes.Centiseconds(size);
        return sign + string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{centis / 100}.{centis % 100:00}");
    }

    private static void Show(UiText[]? cells, double value)
    {
        if (cells == null || cells.Length < 6) return;
        long centis = BestTimes.Centiseconds(Math.Max(0, value));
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

    public static WorldRun Of(GameRuntime runtime) => runtime.Services.GetOrAdd<WorldRun>();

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
        BestTimes.Of(runtime).RecordWorld(info, total, anyAssisted);
    }
}
