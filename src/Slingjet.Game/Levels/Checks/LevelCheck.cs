namespace Slingjet.Game.Levels;

/// <summary>How much a problem a check finds matters.</summary>
public enum LevelProblemSeverity
{
    /// <summary>The level is refused: it cannot be played as it stands.</summary>
    Error,
    /// <summary>The level plays, but a designer should look: listed by the check command and written to the log.</summary>
    Warning,
}

/// <summary>
/// One rule a readable map must follow before it is played (a Finish to reach, pickups the player can touch, a
/// room for every place the camera may go). <see cref="Run"/> reports what it finds to the report; it never throws.
/// </summary>
/// <param name="Name">What the check looks at, in a few words (the guide's list of checks).</param>
/// <param name="Severity">What its problems do to the level: refuse it, or warn.</param>
public sealed record LevelCheck(string Name, LevelProblemSeverity Severity, Action<LevelMap, LevelCheckReport> Run);

/// <summary>A problem a check found, in the loader's words: file, object (when one is at fault), what to change.</summary>
/// <param name="Check">The check that found it; null for a problem that stopped the loader reading the map.</param>
public sealed record LevelProblem(LevelProblemSeverity Severity, string File, string Problem, string? ObjectName = null, int? ObjectId = null, LevelCheck? Check = null)
{
    public MapException ToException() => new(File, Problem, ObjectName, ObjectId);

    /// <summary>A map the loader refused: its one problem.</summary>
    public static LevelProblem Of(MapException refused) =>
        new(LevelProblemSeverity.Error, refused.File, refused.Problem, refused.ObjectName, refused.ObjectId);

    /// <summary>The one-line message, as the loader would refuse the map with it.</summary>
    public string Message => ToException().Message;

    public override string ToString() => Message;
}

/// <summary>Where the checks of one map write what they find; each problem carries its check's severity.</summary>
public sealed class LevelCheckReport
{
    private readonly List<LevelProblem> problems = new();

    public LevelCheckReport(string shownFile) => ShownFile = shownFile;

    /// <summary>The map file as messages name it.</summary>
    public string ShownFile { get; }

    /// <summary>The check now running.</summary>
    internal LevelCheck? Check { get; set; }

    private LevelProblemSeverity Severity => Check?.Severity ?? LevelProblemSeverity.Error;

    public IReadOnlyList<LevelProblem> Problems => problems;

    /// <summary>A problem of the map as a whole (or of its tiles).</summary>
    public void Add(string problem) => problems.Add(new LevelProblem(Severity, ShownFile, problem, Check: Check));

    /// <summary>A problem of one map object.</summary>
    public void Add(MapObject obj, string problem) => problems.Add(new LevelProblem(Severity, ShownFile, problem, obj.Name, obj.Id, Check));

    public LevelProblem? FirstError
    {
        get
        {
            foreach (var p in problems) if (p.Severity == LevelProblemSeverity.Error) return p;
            return null;
        }
    }
}
