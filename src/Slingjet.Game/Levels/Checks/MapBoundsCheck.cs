using System.Globalization;

namespace Slingjet.Game.Levels;

/// <summary>Objects the map's edges leave out: the player can never reach them, and the HUD would still count them.</summary>
public static class MapBoundsCheck
{
    /// <summary>How far past the edge a room may reach before it counts, world units (a rounding, not a design).</summary>
    private const float EdgeTolerance = 1f / 16f;

    public static void ObjectsInside(LevelMap map, LevelCheckReport report)
    {
        foreach (var obj in map.Objects)
        {
            // Tiles without a class are decoration: wherever they lie, nothing counts them.
            if (obj.Class.Length == 0) continue;
            var p = obj.Position;
            if (p.X >= 0 && p.Y >= 0 && p.X <= map.Width && p.Y <= map.Height) continue;
            report.Add(obj, $"it lies outside the map, at {MapPlaces.Describe(map, p)}, but the map is {map.Width} × {map.Height} tiles; " +
                            "move it inside, or enlarge the map (Map ▸ Resize Map)");
        }
    }

    public static void RoomsInside(LevelMap map, LevelCheckReport report)
    {
        foreach (var room in map.ObjectsOfClass(ObjectClasses.Room))
        {
            var (min, max) = room.WorldBounds;
            if (min.X >= -EdgeTolerance && min.Y >= -EdgeTolerance && max.X <= map.Width + EdgeTolerance && max.Y <= map.Height + EdgeTolerance) continue;
            report.Add(room, string.Create(CultureInfo.InvariantCulture,
                $"the room reaches past the map's edge (columns {min.X:0.#} to {max.X:0.#}, rows {map.Height - max.Y:0.#} to {map.Height - min.Y:0.#}; " +
                $"the map is {map.Width} × {map.Height} tiles), so its camera shows nothing beyond; keep rooms inside the map"));
        }
    }
}
