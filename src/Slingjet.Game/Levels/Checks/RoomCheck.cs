using System.Numerics;

namespace Slingjet.Game.Levels;

/// <summary>
/// The camera is confined to the room the player is in: rooms must not overlap (the camera could not tell which
/// one holds the player), every checkpoint needs a room to respawn into, and every open place the player can reach
/// should lie in some room.
/// </summary>
public static class RoomCheck
{
    public static void NoOverlap(LevelMap map, LevelCheckReport report)
    {
        var rooms = map.ObjectsOfClass(ObjectClasses.Room);
        for (int j = 1; j < rooms.Count; j++)
            for (int i = 0; i < j; i++)
                if (SharedCell(map, rooms[i], rooms[j]) is { } cell)
                {
                    report.Add(rooms[j], $"it overlaps room {rooms[i].Describe()} around {MapPlaces.Describe(map, MapPlaces.CentreOf(map, cell.Column, cell.Row))}; " +
                                         "rooms must not overlap, or the camera cannot tell which one the player is in");
                    break;
                }
    }

    /// <summary>The first cell (reading order) whose centre both rooms hold, or null: rooms that only touch share none.</summary>
    private static (int Column, int Row)? SharedCell(LevelMap map, MapObject a, MapObject b)
    {
        var (aMin, aMax) = a.WorldBounds;
        var (bMin, bMax) = b.WorldBounds;
        Vector2 min = Vector2.Max(aMin, bMin), max = Vector2.Min(aMax, bMax);
        if (min.X >= max.X || min.Y >= max.Y) return null;
        var (columnFrom, columnTo, rowFrom, rowTo) = MapPlaces.CellsUnder(map, min, max);
        for (int row = rowFrom; row < rowTo; row++)
            for (int column = columnFrom; column < columnTo; column++)
            {
                var centre = MapPlaces.CentreOf(map, column, row);
                if (LevelMapValidator.Contains(a, centre) && LevelMapValidator.Contains(b, centre)) return (column, row);
            }
        return null;
    }

    public static void CheckpointsInRooms(LevelMap map, LevelCheckReport report)
    {
        foreach (var checkpoint in map.ObjectsOfClass(ObjectClasses.Checkpoint))
        {
            if (LevelBuildContext.RoomAt(map, checkpoint.Position) != null) continue;
            report.Add(checkpoint, $"no Room holds it (at {MapPlaces.Describe(map, checkpoint.Position)}), so a player respawning there " +
                                   "has no room for the camera; move it into a room or draw a room over it");
        }
    }

    /// <summary>
    /// Walks the open cells from where the player appears (through anything not painted in a solid or deadly
    /// layer) and lists each patch of them no room covers.
    /// </summary>
    public static void ReachableInRooms(LevelMap map, LevelCheckReport report)
    {
        var rooms = map.ObjectsOfClass(ObjectClasses.Room);
        if (rooms.Count == 0) return;
        var covered = CoveredCells(map, rooms);
        var uncovered = new List<int>();
        foreach (int cell in MapPlaces.ReachableCells(map))
            if (!covered[cell]) uncovered.Add(cell);
        ReportPatches(map, report, uncovered);
    }

    /// <summary>One problem per connected patch of uncovered cells, named by its first cell in reading order.</summary>
    private static void ReportPatches(LevelMap map, LevelCheckReport report, List<int> uncovered)
    {
        if (uncovered.Count == 0) return;
        int w = map.Width;
        var open = new HashSet<int>(uncovered);
        uncovered.Sort();
        foreach (int first in uncovered)
        {
            if (!open.Remove(first)) continue;
            int count = 0;
            var stack = new Stack<int>();
            stack.Push(first);
            while (stack.Count > 0)
            {
                int cell = stack.Pop();
                count++;
                int c = cell % w, r = cell / w;
                foreach (int n in new[] { c + 1 < w ? cell + 1 : -1, c > 0 ? cell - 1 : -1, cell + w, cell - w })
                    if (n >= 0 && open.Remove(n)) stack.Push(n);
            }
            report.Add($"{count} open cell{(count == 1 ? "" : "s")} the player can reach lie in no Room, from column {first % w}, row {first / w}; " +
                       "the camera has no room there: extend a Room over them, or wall them off");
        }
    }

    private static bool[] CoveredCells(LevelMap map, List<MapObject> rooms)
    {
        var covered = new bool[map.Width * map.Height];
        foreach (var room in rooms)
        {
            var (min, max) = room.WorldBounds;
            var (columnFrom, columnTo, rowFrom, rowTo) = MapPlaces.CellsUnder(map, min, max);
            for (int row = rowFrom; row < rowTo; row++)
                for (int column = columnFrom; column < columnTo; column++)
                    if (LevelMapValidator.Contains(room, MapPlaces.CentreOf(map, column, row))) covered[row * map.Width + column] = true;
        }
        return covered;
    }
}
