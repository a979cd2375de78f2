using Slingjet.Game.Progression;

namespace Slingjet.Game.World;

/// <summary>
/// The splits of one run through a level: a segment per room, in the order the rooms were first entered, each
/// ending when the next new room is entered (the last at the finish). Compares each finished segment with the
/// personal best's split at the same room (ahead or behind) and with the room's best segment (a gold split).
/// </summary>
public sealed class LevelSplits
{
    private readonly List<Split> done = new(16);
    // Room for a level's rooms, so entering one does not grow it.
    private readonly HashSet<string> entered = new(16, StringComparer.Ordinal);
    private readonly IReadOnlyList<Split>? best;
    private readonly IReadOnlyDictionary<string, double>? bestSegments;
    private string? room;
    private double roomEnteredAt;

    /// <param name="best">The personal best's splits (null: none yet).</param>
    /// <param name="bestSegments">The best time of each room's segment (null: none yet).</param>
    public LevelSplits(IReadOnlyList<Split>? best, IReadOnlyDictionary<string, double>? bestSegments)
    {
        this.best = best;
        this.bestSegments = bestSegments;
    }

    /// <summary>The segments finished so far: the room and the game time at its end.</summary>
    public IReadOnlyList<Split> Done => done;

    /// <summary>How a finished segment compares: against the best run at the same split, and whether it is a best segment.</summary>
    public readonly record struct Comparison(string Room, double Seconds, double? Delta, bool Gold);

    /// <summary>
    /// The player is in <paramref name="name"/> at game time <paramref name="seconds"/>. A room entered for the
    /// first time ends the current room's segment: its comparison is returned (null otherwise).
    /// </summary>
    public Comparison? Enter(string name, double seconds)
    {
        if (!entered.Add(name)) return null;
        seconds = BestTimes.Kept(seconds);
        var ended = room == null ? (Comparison?)null : End(seconds);
        room = name;
        roomEnteredAt = seconds;
        return ended;
    }

    /// <summary>The finish ends the last segment; null when no room was ever entered.</summary>
    public Comparison? Finish(double seconds)
    {
        if (room == null) return null;
        var ended = End(BestTimes.Kept(seconds));
        room = null;
        return ended;
    }

    private Comparison End(double seconds)
    {
        string name = room!;
        done.Add(new Split(name, seconds));
        double? delta = null;
        if (best != null)
            for (int i = 0; i < best.Count; i++)
                if (best[i].Room == name) { delta = BestTimes.Kept(seconds - best[i].Seconds); break; }
        bool gold = bestSegments != null && bestSegments.TryGetValue(name, out var segment) && BestTimes.Kept(seconds - roomEnteredAt) < segment;
        return new Comparison(name, seconds, delta, gold);
    }

    /// <summary>Each room's segment time of a run's splits (a room's first segment, should a name repeat).</summary>
    public static Dictionary<string, double> Segments(IReadOnlyList<Split> splits)
    {
        var segments = new Dictionary<string, double>(StringComparer.Ordinal);
        double start = 0;
        foreach (var split in splits)
        {
            segments.TryAdd(split.Room, BestTimes.Kept(split.Seconds - start));
            start = split.Seconds;
        }
        return segments;
    }

    /// <summary>
    /// The sum of best segments over the rooms of <paramref name="route"/> (a room without a best segment counts
    /// its own): the best time the level's best segments would add up to.
    /// </summary>
    public static double SumOfBest(IReadOnlyList<Split> route, IReadOnlyDictionary<string, double>? bestSegments)
    {
        double sum = 0, start = 0;
        foreach (var split in route)
        {
            sum += BestSegment(split.Room, BestTimes.Kept(split.Seconds - start), bestSegments);
            start = split.Seconds;
        }
        return BestTimes.Kept(sum);
    }

    /// <summary>A room's best segment, given one run's segment there: the stored best when faster, else the run's own.</summary>
    public static double BestSegment(string room, double own, IReadOnlyDictionary<string, double>? bestSegments) =>
        bestSegments != null && bestSegments.TryGetValue(room, out var best) ? Math.Min(best, own) : own;
}
