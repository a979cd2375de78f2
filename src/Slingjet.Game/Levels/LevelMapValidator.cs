/*
 * Checks a map against the level rules and stops at the first breach by throwing a MapException
 * that carries the shown text and the reason. Validate goes from the map's own properties to each
 * object by itself, then the tile layers, and last to rules that span several objects. That order
 * matters, because the later steps read object properties without testing them for null. Nothing
 * is changed or returned, so a normal return means the rules hold. Contains is separate geometry
 * that only answers yes or no.
 */
using System.Numerics;

namespace Slingjet.Game.Levels;

/// <summary>
/// The rules a map must follow beyond being readable: known classes with the right shapes and properties,
/// unique checkpoint and collectable ids, rooms with their initial checkpoint, the map's own properties.
/// </summary>
public static class LevelMapValidator
{
    /// <param name="isAvailable">Whether a reserved class has a factory now (then maps may use it).</param>
    public static void Validate(LevelMap map, string shown, Func<string, bool> isAvailable)
    {
        // CheckProperties returns null when all is well and otherwise the problem's text, so the
        // pattern matches only on a problem.
        if (ObjectClasses.CheckProperties(map.Properties, ObjectClasses.MapProperties, "the map") is { } mapProblem)
            throw new MapException(shown, mapProblem + " (Map ▸ Map Properties)");

        // Has to come before the teleporter and room checks, which dereference "pair" and
        // "initialCheckpoint" and rely on the property checks made here.
        foreach (var obj in map.Objects) CheckObject(obj, shown, isAvailable);
        CheckTileLayers(map, shown);

        CheckUniqueIds(map, ObjectClasses.Checkpoint, "checkpoint", shown);
        CheckUniqueIds(map, ObjectClasses.MainCollectable, "main collectable", shown);
        CheckUniqueIds(map, ObjectClasses.Coin, "coin", shown);

        var jetpacks = map.ObjectsOfClass(ObjectClasses.JetpackPickup);
        // No jetpack is fine; with several, the error points at the second one found.
        if (jetpacks.Count > 1)
            throw MapException.ForObject(shown, jetpacks[1], $"the map has {jetpacks.Count} jetpack pickups; it may have one");
        CheckTeleporterPairs(map, shown);

        var rooms = map.ObjectsOfClass(ObjectClasses.Room);
        if (rooms.Count == 0) throw new MapException(shown, "the map has no Room; every level needs at least one room for the camera");
        foreach (var room in rooms)
        {
            var checkpoint = room.Properties.GetObject("initialCheckpoint")!;
            if (!Contains(room, checkpoint.Position))
                throw MapException.ForObject(shown, room, $"its initial checkpoint {checkpoint.Describe()} lies outside the room");
        }
    }

    private static void CheckObject(MapObject obj, string shown, Func<string, bool> isAvailable)
    {
        // Decides classless objects first, since every check below needs the class's spec.
        if (obj.Class.Length == 0)
        {
            // Tiles placed as objects without a class are decoration; anything else is a forgotten class.
            if (obj.Shape == MapShape.Tile && obj.Properties.Count == 0) return;
            throw MapException.ForObject(shown, obj, $"it has no class; give it one of {KnownClasses()}");
        }
        var spec = ObjectClasses.Find(obj.Class)
            ?? throw MapException.ForObject(shown, obj, $"unknown class \"{obj.Class}\"; the classes are {KnownClasses()}");
        // isAvailable is asked only about reserved classes; the others pass without a factory.
        if (spec.Reserved && !isAvailable(spec.Name))
            throw MapException.ForObject(shown, obj, $"{spec.Name} is not supported yet");
        if (Array.IndexOf(spec.Shapes, obj.Shape) < 0)
            throw MapException.ForObject(shown, obj,
                $"a {spec.Name} is a {ShapeNames(spec.Shapes)}, not a {ObjectClasses.ShapeName(obj.Shape)}");
        // A polygon is judged by its number of points instead of its width and height. A rectangle
        // of 64 × 0 pixels fails here.
        if (obj.HasArea && obj.Shape != MapShape.Polygon && (obj.Width <= 0 || obj.Height <= 0))
            throw MapException.ForObject(shown, obj, $"the {ObjectClasses.ShapeName(obj.Shape)} has no area ({obj.Width} × {obj.Height} pixels)");
        if (obj.Shape == MapShape.Polygon && obj.Points.Count < 3)
            throw MapException.ForObject(shown, obj, $"the polygon has {obj.Points.Count} points; it needs at least 3");
        // LevelSceneBuilder applies only FlipX and FlipY when it draws a tile, so a diagonal flip
        // would be lost on screen.
        if (obj.Shape == MapShape.Tile && obj.Tile.FlipDiagonal)
            throw MapException.ForObject(shown, obj, "its tile is rotated by 90°; tiles can be flipped but not rotated");
        if (ObjectClasses.CheckProperties(obj.Properties, spec.Properties, $"the {spec.Name}") is { } problem)
            throw MapException.ForObject(shown, obj, problem);
    }

    /// <summary>Each teleporter names the other end of its pair, and that end names it back.</summary>
    private static void CheckTeleporterPairs(LevelMap map, string shown)
    {
        foreach (var end in map.ObjectsOfClass(ObjectClasses.Teleporter))
        {
            var other = end.Properties.GetObject("pair")!;
            // Must precede the test below, which a teleporter naming itself would pass.
            if (other == end) throw MapException.ForObject(shown, end, "its \"pair\" is itself; point it at the teleporter at the other end");
            var back = other.Properties.GetObject("pair");
            // A missing pair on the other end fails too, as null differs from this end. If A names
            // B but B names C, the check of A throws.
            if (back != end)
                throw MapException.ForObject(shown, end,
                    $"its pair {other.Describe()} names {back?.Describe() ?? "no teleporter"} as its own pair; the two ends must name each other");
        }
    }

    private static void CheckTileLayers(LevelMap map, string shown)
    {
        foreach (var layer in map.TileLayers)
            if (layer.Kind == TileLayerKind.CrumblingGround &&
                ObjectClasses.CheckProperties(layer.Properties, ObjectClasses.CrumblingGroundProperties, $"crumbling-ground layer \"{layer.Name}\"") is { } problem)
                throw new MapException(shown, problem + " (Layer ▸ Layer Properties)");
        // Tiles are stored row by row, so in a layer 10 wide index 23 is column 3, row 2, both
        // counted from zero.
        foreach (var layer in map.TileLayers)
            for (int i = 0; i < layer.Tiles.Length; i++)
                if (layer.Tiles[i].FlipDiagonal)
                    throw new MapException(shown,
                        $"tile layer \"{layer.Name}\" has a tile rotated by 90° at column {i % layer.Width}, row {i / layer.Width}; " +
                        "tiles can be flipped but not rotated (use the tileset's turned variants)");
    }

    private static void CheckUniqueIds(LevelMap map, string className, string what, string shown)
    {
        // Ids are compared within one class only, so a coin and a checkpoint may share a number.
        // Objects without an id are skipped.
        var seen = new Dictionary<int, MapObject>();
        foreach (var obj in map.Objects)
        {
            if (obj.Class != className || !obj.Properties.TryGet("id", out var id)) continue;
            if (seen.TryGetValue(id.IntValue, out var first))
                throw MapException.ForObject(shown, obj, $"duplicate {what} id {id.IntValue}: {first.Describe()} has it too");
            seen.Add(id.IntValue, obj);
        }
    }

    private static string KnownClasses()
    {
        var names = new List<string>();
        foreach (var c in ObjectClasses.All)
            if (!c.Reserved) names.Add(c.Name);
        return ObjectClasses.Join(names, ", ");
    }

    private static string ShapeNames(MapShape[] shapes)
    {
        var names = new string[shapes.Length];
        for (int i = 0; i < names.Length; i++) names[i] = ObjectClasses.ShapeName(shapes[i]);
        return ObjectClasses.Join(names, " or ");
    }

    /// <summary>Whether a world point lies inside an object's outline (rectangles turned as the object is).</summary>
    public static bool Contains(MapObject obj, Vector2 point)
    {
        // Turning the offset back by the object's rotation lets the tests below ignore it. For an
        // object at the origin turned 90°, the point (0, 2) becomes (2, 0).
        float r = -obj.WorldRotation * MathF.PI / 180f;
        var d = point - obj.Position;
        var local = new Vector2(d.X * MathF.Cos(r) - d.Y * MathF.Sin(r), d.X * MathF.Sin(r) + d.Y * MathF.Cos(r));
        if (obj.Shape == MapShape.Polygon)
        {
            // Counts the edges crossed to the right of the point; an odd count means inside. For
            // the square (0,0) to (4,4) and the point (1,1), only the edge at x = 4 counts.
            bool inside = false;
            var pts = obj.LocalPoints;
            // j trails i and starts at the last point, which closes the outline. The first
            // condition skips horizontal edges, so the division never meets a zero height.
            for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
                if ((pts[i].Y > local.Y) != (pts[j].Y > local.Y) &&
                    local.X < (pts[j].X - pts[i].X) * (local.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                    inside = !inside;
            return inside;
        }
        // Position is taken as the centre and the border counts as inside: with a size of 10 × 6,
        // local (5, 3) is in and (5.1, 0) is out.
        var h = obj.Size * 0.5f;
        return MathF.Abs(local.X) <= h.X && MathF.Abs(local.Y) <= h.Y;
    }
}
