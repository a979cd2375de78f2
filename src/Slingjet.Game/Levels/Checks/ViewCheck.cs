using System.Numerics;

namespace Slingjet.Game.Levels;

/// <summary>
/// What the camera shows. It follows the player, held inside the player's room, so from each place the player can
/// stand there is one view: every star and the finish must be seen from at least one such place in their room (a
/// player cannot aim at what was never on screen), and no pickup may sit under the pause button in a view the
/// player stands and looks at. Views are those of a 1280 × 720 window (20 × 11.25 tiles), the one the game opens
/// with and the tests and the solver play in; a larger window shows the same, a smaller one more.
/// </summary>
public static class ViewCheck
{
    /// <summary>Half the view in world units at 1280 × 720: 64 screen pixels a tile.</summary>
    public static readonly Vector2 HalfView = new(10f, 5.625f);

    /// <summary>
    /// The pause button, from the view's top-right corner inwards (world units): 8 to 32 interface pixels at the
    /// interface's scale of 2, in a 64-pixel tile.
    /// </summary>
    public const float PauseButtonNear = 0.25f, PauseButtonFar = 1f;

    /// <summary>How much of a pickup (half its picture, world units) must show inside the view to count as seen.</summary>
    public const float SeenMargin = 0.5f;

    /// <summary>How near the pause button a pickup's centre may come (world units): a third of it under the button hides it.</summary>
    public const float CoveredMargin = 0.3f;

    private static readonly string[] Pickups =
    {
        ObjectClasses.MainCollectable, ObjectClasses.Coin, ObjectClasses.Fuel, ObjectClasses.JetpackPickup, ObjectClasses.FinishRocket,
    };

    public static void StarsAndFinishInView(LevelMap map, LevelCheckReport report)
    {
        var places = StandingPlaces(map);
        foreach (var obj in map.Objects)
        {
            if (obj.Class != ObjectClasses.MainCollectable && obj.Class != ObjectClasses.Finish) continue;
            var room = LevelBuildContext.RoomAt(map, obj.Position);
            if (room == null) continue;
            bool seen = false;
            foreach (var place in places)
            {
                if (!LevelMapValidator.Contains(room, place)) continue;
                if (Inside(ViewFrom(place, room), obj.Position, SeenMargin)) { seen = true; break; }
            }
            if (seen) continue;
            report.Add(obj, $"it is out of the camera's view from every place the player can stand in room {room.Describe()} " +
                            $"(at {MapPlaces.Describe(map, obj.Position)}; the view is {HalfView.X * 2:0.##} × {HalfView.Y * 2:0.##} tiles " +
                            "around the player, held inside the room); move it nearer a floor, or give the room a floor it can be seen from");
        }
    }

    public static void PickupsClearOfThePauseButton(LevelMap map, LevelCheckReport report)
    {
        var places = StandingPlaces(map);
        foreach (var obj in map.Objects)
        {
            if (Array.IndexOf(Pickups, obj.Class) < 0) continue;
            var room = LevelBuildContext.RoomAt(map, obj.Position);
            if (room == null) continue;
            foreach (var place in places)
            {
                if (!LevelMapValidator.Contains(room, place)) continue;
                if (!UnderPauseButton(ViewFrom(place, room), obj.Position)) continue;
                report.Add(obj, $"it lies under the pause button (at {MapPlaces.Describe(map, obj.Position)}) while the player stands at " +
                                $"{MapPlaces.Describe(map, place)}; keep pickups more than 1.3 tiles from the top-right corner of what the camera shows there");
                break;
            }
        }
    }

    /// <summary>The view's lower-left and upper-right corners with the player standing at a place in a room.</summary>
    public static (Vector2 Min, Vector2 Max) ViewFrom(Vector2 player, MapObject room)
    {
        var (min, max) = room.WorldBounds;
        var centre = new Vector2(Confine(player.X, HalfView.X, min.X, max.X), Confine(player.Y, HalfView.Y, min.Y, max.Y));
        return (centre - HalfView, centre + HalfView);
    }

    // As the camera holds its view inside the room: centred where the room is smaller than the view.
    private static float Confine(float c, float half, float min, float max) =>
        max - min <= half * 2 ? (min + max) / 2f : Math.Clamp(c, min + half, max - half);

    private static bool Inside((Vector2 Min, Vector2 Max) view, Vector2 p, float margin) =>
        p.X >= view.Min.X + margin && p.X <= view.Max.X - margin && p.Y >= view.Min.Y + margin && p.Y <= view.Max.Y - margin;

    public static bool UnderPauseButton((Vector2 Min, Vector2 Max) view, Vector2 p)
    {
        float fromRight = view.Max.X - p.X, fromTop = view.Max.Y - p.Y;
        return fromRight >= PauseButtonNear - CoveredMargin && fromRight <= PauseButtonFar + CoveredMargin &&
               fromTop >= PauseButtonNear - CoveredMargin && fromTop <= PauseButtonFar + CoveredMargin;
    }

    /// <summary>
    /// Where the player's centre is when standing on safe ground it can reach: every open cell, reached through open
    /// cells from the start, over a cell of ground or crumbling ground.
    /// </summary>
    public static List<Vector2> StandingPlaces(LevelMap map)
    {
        var places = new List<Vector2>();
        int w = map.Width, h = map.Height;
        var safe = SafeCells(map);
        foreach (int cell in MapPlaces.ReachableCells(map))
        {
            int c = cell % w, r = cell / w;
            if (r + 1 < h && safe[cell + w]) places.Add(MapPlaces.CentreOf(map, c, r));
        }
        return places;
    }

    private static bool[] SafeCells(LevelMap map) =>
        MapPlaces.PaintedCells(map, static kind => kind is TileLayerKind.Ground or TileLayerKind.CrumblingGround);
}
