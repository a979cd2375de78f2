using System.Globalization;
using Slingjet.Desktop.Runner;
using Slingjet.Engine;
using Slingjet.Game.Progression;
using Step = Slingjet.Desktop.Runner.InputScript.Step;

namespace Slingjet.Solver;

/// <summary>Writes a run as a replay (the "--input" format with its header) and plays one back to check it.</summary>
public static class ReplayFile
{
    public static void Write(string path, ReplayHeader header, IEnumerable<string> comments, IReadOnlyList<Step> steps)
    {
        var lines = new List<string>();
        foreach (var c in comments) lines.Add("# " + c);
        lines.AddRange(header.Lines());
        lines.AddRange(InputScript.Format(steps));
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.WriteAllText(path, string.Join("\n", lines) + "\n");
    }

    /// <summary>
    /// Puts <paramref name="comments"/> in place of the replay's opening comment lines, leaving every other line (the
    /// header and the steps) as it was: a par refreshed without touching the run.
    /// </summary>
    public static void ReplaceComments(string path, IEnumerable<string> comments)
    {
        string text = File.ReadAllText(path);
        int start = 0;
        while (start < text.Length && text[start] == '#')
        {
            int end = text.IndexOf('\n', start);
            start = end < 0 ? text.Length : end + 1;
        }
        string refreshed = string.Concat(comments.Select(c => "# " + c + "\n")) + text[start..];
        if (refreshed != text) AtomicFile.WriteAllText(path, refreshed);
    }

    /// <summary>What playing a replay gave.</summary>
    /// <param name="Deaths">Deaths over the whole run.</param>
    /// <param name="DeathsBeforeLastMain">Deaths before the last main collectable was taken: a star taken only by dying
    /// on the way (or after a grab that leads into a hazard) is not a route a player can follow.</param>
    public sealed record Check(bool Finished, int Mains, int MainTotal, long Frames, double ParSeconds, int Deaths = 0, int DeathsBeforeLastMain = 0)
    {
        public bool Complete => Finished && Mains == MainTotal && DeathsBeforeLastMain == 0;

        public override string ToString()
        {
            string run = Finished
                ? string.Create(CultureInfo.InvariantCulture, $"finished at frame {Frames} ({ParTimes.AsClockShows(ParSeconds):0.00} s on the speedrun timer) with {Mains}/{MainTotal} main collectables")
                : string.Create(CultureInfo.InvariantCulture, $"did not finish in {Frames} frames ({Mains}/{MainTotal} main collectables taken)");
            if (Deaths == 0) return run;
            return string.Create(CultureInfo.InvariantCulture, $"{run}, dying {Deaths} times ({DeathsBeforeLastMain} before its last main collectable)");
        }
    }

    /// <summary>Frames played past the last input before a replay counts as not finishing.</summary>
    public const int GraceFrames = 60 * 8;

    /// <summary>
    /// Plays a replay headless on its level (or on <paramref name="level"/> when given: a changed copy) until the
    /// finish fires or the input has run out for a while.
    /// </summary>
    public static Check Play(string path, Workspace workspace, LevelTarget? level = null)
    {
        var script = InputScript.Load(path);
        var header = script.Header;
        level ??= header.Map != null ? LevelTarget.ForMap(workspace, header.Map)
            : LevelTarget.ForScene(workspace, header.Scene ?? throw new UsageException($"{path}: the replay names no scene or map"));
        return Play(level, script.Steps.ToList(), header);
    }

    /// <summary>Plays <paramref name="steps"/> (owned from now on) headless on a level until the finish fires or the input has run out for a while.</summary>
    public static Check Play(LevelTarget level, List<Step> steps, ReplayHeader header)
    {
        long end = (steps.Count > 0 ? steps[^1].Frame : 0) + GraceFrames;
        var pilot = Pilot.Start(level, steps, header);
        int mains = 0, deathsAtLastMain = 0;
        while (pilot.Frame < end && !pilot.Finished)
        {
            pilot.Step();
            int taken = System.Numerics.BitOperations.PopCount((uint)pilot.MainMask);
            if (taken > mains)
            {
                mains = taken;
                deathsAtLastMain = pilot.Deaths;
            }
        }
        return new Check(pilot.Finished, System.Numerics.BitOperations.PopCount((uint)pilot.MainMask), pilot.MainTotal, pilot.Frame,
            pilot.Finished ? pilot.TimerSeconds : 0, pilot.Deaths, deathsAtLastMain);
    }
}
