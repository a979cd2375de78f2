namespace Slingjet.Game.Levels;

/// <summary>
/// The checks every map passes before it is played, in the order their problems are listed. A new check is one
/// file in this folder and one line here: it then runs when a level loads (errors refuse the map with the first
/// problem; warnings go to the log), in the designer's check command (one line per problem) and in the tests of
/// the shipped levels.
/// </summary>
public static class LevelChecks
{
    /// <summary>
    /// A warning, not an error: a level being built is tried long before it has its end. Whatever must reach the
    /// finish (the solver) refuses a map this check finds fault with.
    /// </summary>
    public static readonly LevelCheck Finish = new("a Finish", LevelProblemSeverity.Warning, StartAndFinishCheck.HasFinish);

    public static readonly IReadOnlyList<LevelCheck> All = new LevelCheck[]
    {
        new("one player start", LevelProblemSeverity.Error, StartAndFinishCheck.OneStart),
        Finish,
        new("objects inside the map", LevelProblemSeverity.Error, MapBoundsCheck.ObjectsInside),
        new("rooms inside the map", LevelProblemSeverity.Warning, MapBoundsCheck.RoomsInside),
        new("rooms that do not overlap", LevelProblemSeverity.Error, RoomCheck.NoOverlap),
        new("checkpoints inside a room", LevelProblemSeverity.Error, RoomCheck.CheckpointsInRooms),
        new("every open place the player reaches inside a room", LevelProblemSeverity.Warning, RoomCheck.ReachableInRooms),
        new("pickups clear of solid tiles", LevelProblemSeverity.Error, SolidTilesCheck.PickupsClear),
        new("stars and the finish in view from where the player stands", LevelProblemSeverity.Warning, ViewCheck.StarsAndFinishInView),
        new("pickups clear of the pause button", LevelProblemSeverity.Warning, ViewCheck.PickupsClearOfThePauseButton),
    };

    /// <summary>Runs every check on a map that has been read and validated; the problems in check order.</summary>
    public static LevelCheckReport Run(LevelMap map, string shownFile, IReadOnlyList<LevelCheck>? checks = null)
    {
        var report = new LevelCheckReport(shownFile);
        foreach (var check in checks ?? All)
        {
            report.Check = check;
            check.Run(map, report);
        }
        return report;
    }
}
