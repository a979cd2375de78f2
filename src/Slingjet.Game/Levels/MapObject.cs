using System.Numerics;

namespace Slingjet.Game.Levels;

/// <summary>The shape of a Tiled object.</summary>
public enum MapShape
{
    Rectangle,
    Ellipse,
    Point,
    Polygon,
    Polyline,
    /// <summary>A tile placed as an object (it has a gid).</summary>
    Tile,
    Text,
}

/// <summary>
/// An object of an object layer. Tiled's own values (pixels, y down, rotation clockwise) are kept as read; the
/// world values (units, y up, rotation counter-clockwise) are what scene code uses.
/// </summary>
public sealed class MapObject
{
    public MapObject(int id, string name, string className, MapShape shape)
    {
        Id = id;
        Name = name;
        Class = className;
        Shape = shape;
    }

    public int Id { get; }
    public string Name { get; }
    /// <summary>The object's class (Tiled 1.9+ "class", earlier "type"); empty when unset.</summary>
    public string Class { get; }
    public MapShape Shape { get; }

    /// <summary>Name of the object layer the object is on.</summary>
    public string LayerName { get; init; } = "";
    public bool Visible { get; init; } = true;

    // Tiled's values, in pixels: (X, Y) is the top-left corner for rectangles and ellipses, the bottom-left for tiles,
    // the origin of the points for polygons and polylines, and the point itself for points.
    public float X { get; init; }
    public float Y { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    /// <summary>Degrees, clockwise on screen, about (X, Y).</summary>
    public float Rotation { get; init; }
    /// <summary>Polygon or polyline points relative to (X, Y), pixels, y down.</summary>
    public IReadOnlyList<Vector2> Points { get; init; } = Array.Empty<Vector2>();

    /// <summary>The tile of a tile object (with its flips); empty for other shapes.</summary>
    public MapTile Tile { get; init; }

    public MapProperties Properties { get; internal set; } = MapProperties.Empty;

    // World values, in units, y up.

    /// <summary>
    /// Where the object's scene object goes: the centre of a rectangle, ellipse or tile, the point of a point,
    /// the origin of a polygon or polyline.
    /// </summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Width and height in world units (zero for points, polygons and polylines).</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Degrees, counter-clockwise, about <see cref="Position"/>.</summary>
    public float WorldRotation => -Rotation;

    /// <summary>Polygon or polyline points relative to <see cref="Position"/>, in the object's own frame, units, y up.</summary>
    public IReadOnlyList<Vector2> LocalPoints { get; internal set; } = Array.Empty<Vector2>();

    /// <summary>Bottom-left and top-right corners of the object's outline in the world.</summary>
    public (Vector2 Min, Vector2 Max) WorldBounds { get; internal set; }

    /// <summary>True for a shape with an area a collider can cover (rectangle, ellipse, polygon, tile).</summary>
    public bool HasArea => Shape is MapShape.Rectangle or MapShape.Ellipse or MapShape.Polygon or MapShape.Tile;

    /// <summary>The object as a designer finds it in Tiled, for messages: its name or class, and its id.</summary>
    public string Describe() => string.IsNullOrEmpty(Name) ? $"{(Class.Length > 0 ? Class : "object")} (id {Id})" : $"\"{Name}\" (id {Id})";

    public override string ToString() => Describe();
}
