namespace Slingjet.Game.Levels;

/// <summary>Where a level begins and ends: at most one player start, and a Finish to reach.</summary>
public static class StartAndFinishCheck
{
    public static void OneStart(LevelMap map, LevelCheckReport report)
    {
        var starts = map.ObjectsOfClass(ObjectClasses.PlayerStart);
        if (starts.Count > 1) report.Add(starts[1], $"the map has {starts.Count} player starts; it may have one");
    }

    public static void HasFinish(LevelMap map, LevelCheckReport report)
    {
        if (map.FirstOfClass(ObjectClasses.Finish) != null) return;
        report.Add("the map has no Finish, so the level can never be finished; draw a rectangle of class Finish where it ends");
    }
}
