namespace Slingjet.Engine;

/// <summary>
/// How the host paces frames: vsync, and a cap that holds where vsync is not honoured (or below it). The game's
/// settings change it; the host applies each change and remembers it (window.json).
/// </summary>
public sealed class FramePacing
{
    /// <summary>Cap at the display's refresh rate (60 when it is not known).</summary>
    public const int CapRefresh = 0;

    public const int CapUnlimited = -1;

    /// <summary>The caps a player can choose, in the order a setting cycles through them.</summary>
    public static readonly int[] CapChoices = { CapRefresh, 30, 60, 120, 144, CapUnlimited };

    private bool vsync = true;
    private int cap = CapRefresh;

    public bool Vsync
    {
        get => vsync;
        set
        {
            if (vsync == value) return;
            vsync = value;
            Revision++;
        }
    }

    /// <summary>Frames per second at most, or <see cref="CapRefresh"/> / <see cref="CapUnlimited"/>.</summary>
    public int Cap
    {
        get => cap;
        set
        {
            if (!IsChoice(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Not one of the frame caps offered.");
            if (cap == value) return;
            cap = value;
            Revision++;
        }
    }

    /// <summary>Counts changes, so the host sees that it has something to apply.</summary>
    public int Revision { get; private set; }

    public static bool IsChoice(int value) => Array.IndexOf(CapChoices, value) >= 0;

    /// <summary>The cap's name as settings show and store it: "refresh", "unlimited" or the number.</summary>
    public static string CapName(int value) => value switch
    {
        CapRefresh => "refresh",
        CapUnlimited => "unlimited",
        _ => value.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
