using Slingjet.Engine;

namespace Slingjet.Game.Controls;

/// <summary>
/// The assists (off by default, so the game plays as designed) and the display options of the controls screen,
/// kept in the preference store: game speed 100 / 80 / 60 % (a factor under every time scale the game sets),
/// forgiving taps (a 0.2 s tap window instead of 0.1 s), the flight-path preview, the speedrun timer and the size
/// of the heads-up display. One per runtime; the engine-side values are applied as they change.
/// </summary>
public sealed class Assists
{
    public const string GameSpeedPref = "assistGameSpeed";
    public const string ForgivingTapsPref = "assistForgivingTaps";
    public const string FlightPathPref = "assistFlightPath";
    public const string TimerPref = "speedrunTimer";
    public const string UiSizePref = "uiSize";
    public const string GhostPref = "ghost";

    /// <summary>The ghost raced in a level: none, the player's best run, or the solver's par run.</summary>
    public const int GhostOff = 0, GhostBest = 1, GhostPar = 2;
    public static readonly int[] Ghosts = { GhostOff, GhostBest, GhostPar };

    public const float TapSeconds = 0.1f;
    public const float ForgivingTapSeconds = 0.2f;

    public static readonly int[] GameSpeeds = { 100, 80, 60 };
    public static readonly int[] UiSizes = { 100, 150, 200 };

    private readonly GameRuntime runtime;
    private int gameSpeed = 100;
    private int uiSize = 100;
    private int ghost = GhostOff;

    private Assists(GameRuntime runtime)
    {
        this.runtime = runtime;
        var prefs = runtime.Prefs;
        var bad = new List<string>();
        gameSpeed = ReadChoice(prefs, GameSpeedPref, GameSpeeds, 100, bad);
        uiSize = ReadChoice(prefs, UiSizePref, UiSizes, 100, bad);
        ghost = ReadChoice(prefs, GhostPref, Ghosts, GhostOff, bad);
        ForgivingTaps = ReadFlag(prefs, ForgivingTapsPref, bad);
        FlightPath = ReadFlag(prefs, FlightPathPref, bad);
        TimerShown = ReadFlag(prefs, TimerPref, bad);
        if (bad.Count > 0) runtime.Log.Warning($"Preferences: {string.Join(", ", bad)} hold no offered value; those keep their defaults.");
        Apply();
    }

    public static Assists Of(GameRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new Assists(r));

    /// <summary>Game speed in percent (100, 80 or 60).</summary>
    public int GameSpeed
    {
        get => gameSpeed;
        set { gameSpeed = Choose(GameSpeeds, value, GameSpeedPref); Apply(); }
    }

    public bool ForgivingTaps { get; private set; }
    public bool FlightPath { get; private set; }
    public bool TimerShown { get; private set; }

    /// <summary>Heads-up display size in percent (100, 150 or 200).</summary>
    public int UiSize
    {
        get => uiSize;
        set { uiSize = Choose(UiSizes, value, UiSizePref); Apply(); }
    }

    /// <summary>The ghost raced in levels (<see cref="GhostOff"/>, <see cref="GhostBest"/> or <see cref="GhostPar"/>); not an assist.</summary>
    public int Ghost
    {
        get => ghost;
        set => ghost = Choose(Ghosts, value, GhostPref);
    }

    public static string GhostName(int ghost) => ghost switch { GhostBest => "best run", GhostPar => "par", _ => "off" };

    public void SetForgivingTaps(bool on) { ForgivingTaps = on; runtime.Prefs.SetInt(ForgivingTapsPref, on ? 1 : 0); }
    public void SetFlightPath(bool on) { FlightPath = on; runtime.Prefs.SetInt(FlightPathPref, on ? 1 : 0); }
    public void SetTimerShown(bool on) { TimerShown = on; runtime.Prefs.SetInt(TimerPref, on ? 1 : 0); }

    /// <summary>Real seconds within which a press and release inside the cancel radius is a tap (a hop).</summary>
    public float TapWindow => ForgivingTaps ? ForgivingTapSeconds : TapSeconds;

    /// <summary>Whether any assist is on (a run so played is marked as assisted).</summary>
    public bool AnyOn => gameSpeed != 100 || ForgivingTaps || FlightPath;

    /// <summary>Checks that the value is one offered and stores it.</summary>
    private int Choose(int[] choices, int value, string key)
    {
        if (Array.IndexOf(choices, value) < 0) throw new ArgumentOutOfRangeException(nameof(value), value, $"Not one of the offered values of {key}.");
        runtime.Prefs.SetInt(key, value);
        return value;
    }

    private void Apply()
    {
        runtime.Time.SpeedFactor = gameSpeed / 100f;
        runtime.Ui.HudSize = uiSize / 100f;
    }

    private static int ReadChoice(PreferenceStore prefs, string key, int[] choices, int fallback, List<string> bad)
    {
        if (!prefs.HasKey(key)) return fallback;
        int v = prefs.GetInt(key);
        if (Array.IndexOf(choices, v) >= 0) return v;
        bad.Add(key);
        return fallback;
    }

    private static bool ReadFlag(PreferenceStore prefs, string key, List<string> bad)
    {
        if (!prefs.HasKey(key)) return false;
        int v = prefs.GetInt(key);
        if (v is 0 or 1) return v == 1;
        bad.Add(key);
        return false;
    }
}
