using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using Slingjet.Engine;

namespace Slingjet.Game.Levels;

/// <summary>
/// Reads Tiled JSON maps (.tmj) with their external tilesets (.tsj) into a <see cref="LevelMap"/> and checks them,
/// so that a bad map is refused with a message naming the file, the object and the problem before any scene exists.
/// Orthogonal, finite maps with 16-pixel tiles only; every path a map names must stay inside the content folder.
/// </summary>
public static class LevelMapLoader
{
    /// <summary>Art pixels per tile, and so per world unit.</summary>
    public const int TileSize = 16;

    public const string LevelsFolder = "levels";
    public const string MapExtension = ".tmj";

    /// <summary>Reads and checks a map file (a full path, or a path relative to the content folder).</summary>
    /// <param name="factories">Decides which reserved classes are available; the shipped game's table when null.</param>
    public static LevelMap Load(GamePaths paths, string file, LevelFactoryTable? factories = null)
    {
        string full = Path.IsPathRooted(file) ? Path.GetFullPath(file) : Path.GetFullPath(Path.Combine(paths.ContentFolder, file));
        var root = ContentRootFor(paths, full);
        string shown = Display(root, full);
        string text;
        try { text = File.ReadAllText(full); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new MapException(shown, $"cannot read the map ({ex.Message})");
        }
        return Parse(root, full, text, factories);
    }

    /// <summary>Reads and checks map text as if it were the file <paramref name="file"/> (for references and messages).</summary>
    public static LevelMap Parse(GamePaths paths, string file, string json, LevelFactoryTable? factories = null)
    {
        string full = Path.GetFullPath(file);
        var reader = new Reader(paths, full);
        var map = reader.ReadMap(json);
        var table = factories ?? GameDefinition.Shipped.Objects;
        LevelMapValidator.Validate(map, reader.Shown, table.IsRegistered);
        return map;
    }

    /// <summary>
    /// The folder a map's paths must stay inside: the game's content folder when the map lies in it; otherwise the
    /// nearest enclosing folder named "content" (a designer's checkout), or else the map's own folder.
    /// </summary>
    internal static GamePaths ContentRootFor(GamePaths paths, string fullFile)
    {
        if (IsInside(paths.ContentFolder, fullFile)) return paths;
        for (var dir = Path.GetDirectoryName(fullFile); dir != null; dir = Path.GetDirectoryName(dir))
            if (string.Equals(Path.GetFileName(dir), "content", StringComparison.Ordinal))
                return new GamePaths(paths.DataFolder, paths.ConfigFolder, dir);
        return new GamePaths(paths.DataFolder, paths.ConfigFolder, Path.GetDirectoryName(fullFile) ?? paths.ContentFolder);
    }

    internal static bool IsInside(string folder, string fullPath)
    {
        var root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>How a file is named in messages: from the content folder when inside one, else in full.</summary>
    internal static string Display(GamePaths paths, string fullFile) =>
        IsInside(paths.ContentFolder, fullFile) && Path.GetFileName(paths.ContentFolder) == "content"
            ? Path.Combine("content", Path.GetRelativePath(paths.ContentFolder, fullFile)).Replace('\\', '/')
            : fullFile;

    private sealed class Reader
    {
        private readonly GamePaths paths;
        private readonly string file;
        private LevelMap map = null!;

        public Reader(GamePaths paths, string file)
        {
            this.paths = paths;
            this.file = file;
            Shown = Display(paths, file);
        }

        public string Shown { get; }

        private MapException Fail(string problem) => new(Shown, problem);
        private MapException Fail(MapObject obj, string problem) => MapException.ForObject(Shown, obj, problem);

        public LevelMap ReadMap(string json)
        {
            using var doc = ParseJson(json, Shown);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Fail("the file is not a Tiled JSON map (expected an object)");
            string type = Str(root, "type", "map");
            if (type != "map") throw Fail($"the file is a Tiled \"{type}\", not a map");
            string orientation = Str(root, "orientation", "");
            if (orientation != "orthogonal")
                throw Fail($"the map is {(orientation.Length == 0 ? "of no orientation" : orientation)}; only orthogonal maps can be played (Map ▸ Map Properties ▸ Orientation)");
            if (BoolOf(root, "infinite"))
                throw Fail("the map is infinite; levels must be finite (Map ▸ Map Properties ▸ uncheck Infinite)");
            int width = Int(root, "width", "map"), height = Int(root, "height", "map");
            if (width <= 0 || height <= 0) throw Fail($"the map has a size of {width} × {height} tiles");
            int tw = Int(root, "tilewidth", "map"), th = Int(root, "tileheight", "map");
            if (tw != TileSize || th != TileSize)
                throw Fail($"the map's tiles are {tw} × {th} pixels; the game's tiles are {TileSize} × {TileSize}");

            map = new LevelMap(file, width, height, tw, th);
            if (root.TryGetProperty("tilesets", out var tilesets))
            {
                if (tilesets.ValueKind != JsonValueKind.Array) throw Fail("\"tilesets\" must be an array");
                int i = 0;
                foreach (var ts in tilesets.EnumerateArray()) map.Tilesets.Add(ReadTilesetRef(ts, i++));
                map.Tilesets.Sort(static (a, b) => a.FirstGid.CompareTo(b.FirstGid));
            }
            map.Properties = ReadProperties(root, "the map");
            if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array)
                throw Fail("the map has no \"layers\" array");
            ReadLayers(layers, 0, 0);
            ResolveReferences();
            return map;
        }

        // ---- tilesets ----------------------------------------------------------------------------------------

        private MapTileset ReadTilesetRef(JsonElement e, int index)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail($"tileset {index} is not an object");
            int firstGid = Int(e, "firstgid", $"tileset {index}");
            if (firstGid < 1) throw Fail($"tileset {index} has firstgid {firstGid}; it must be 1 or more");
            if (!e.TryGetProperty("source", out var source)) return ReadTileset(e, firstGid, file, Shown, $"tileset {index}");

            string relative = source.GetString() ?? "";
            string tsFile = ResolveInsideContent(file, relative, $"tileset {index}'s source");
            string tsShown = Display(paths, tsFile);
            if (string.Equals(Path.GetExtension(tsFile), ".tsx", StringComparison.OrdinalIgnoreCase))
                throw Fail($"tileset {index} is the XML file \"{relative}\"; export it as JSON (.tsj) and point the map at that");
            string text;
            try { text = File.ReadAllText(tsFile); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw Fail($"tileset {index} (\"{relative}\") cannot be read ({ex.Message})");
            }
            using var doc = ParseJson(text, tsShown);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new MapException(tsShown, "the file is not a Tiled JSON tileset");
            var tileset = ReadTileset(doc.RootElement, firstGid, tsFile, tsShown, "the tileset");
            tileset.SourceFile = tsFile;
            return tileset;
        }

        private MapTileset ReadTileset(JsonElement e, int firstGid, string ownerFile, string ownerShown, string what)
        {
            MapException Bad(string problem) => new(ownerShown, $"{what}: {problem}");
            string type = Str(e, "type", "tileset");
            if (type != "tileset") throw Bad($"it is a Tiled \"{type}\", not a tileset");
            var ts = new MapTileset(firstGid, Str(e, "name", Path.GetFileNameWithoutExtension(ownerFile)));
            if (!e.TryGetProperty("image", out var image) || image.ValueKind != JsonValueKind.String)
                throw Bad("it has no single image; collections of separate images are not supported (use one tile sheet)");
            ts.TileWidth = IntOr(e, "tilewidth", 0);
            ts.TileHeight = IntOr(e, "tileheight", 0);
            if (ts.TileWidth != TileSize || ts.TileHeight != TileSize)
                throw Bad($"its tiles are {ts.TileWidth} × {ts.TileHeight} pixels; the game's tiles are {TileSize} × {TileSize}");
            ts.ImageWidth = IntOr(e, "imagewidth", 0);
            ts.ImageHeight = IntOr(e, "imageheight", 0);
            ts.Margin = IntOr(e, "margin", 0);
            ts.Spacing = IntOr(e, "spacing", 0);
            ts.Columns = IntOr(e, "columns", 0);
            ts.TileCount = IntOr(e, "tilecount", 0);
            if (ts.Columns <= 0 || ts.TileCount <= 0) throw Bad("it needs \"columns\" and \"tilecount\" above 0");
            int rows = (ts.TileCount + ts.Columns - 1) / ts.Columns;
            if (ts.ImageWidth < ts.Margin * 2 + ts.Columns * ts.TileWidth + (ts.Columns - 1) * ts.Spacing ||
                ts.ImageHeight < ts.Margin * 2 + rows * ts.TileHeight + (rows - 1) * ts.Spacing)
                throw Bad($"its image of {ts.ImageWidth} × {ts.ImageHeight} pixels cannot hold {ts.TileCount} tiles in {ts.Columns} columns");
            ts.ImagePath = ResolveInsideContent(ownerFile, image.GetString() ?? "", $"{what}'s image", ownerShown);
            if (!File.Exists(ts.ImagePath)) throw Bad($"its image \"{image.GetString()}\" does not exist");
            ts.Properties = ReadProperties(e, what, ownerShown);
            if (e.TryGetProperty("tiles", out var tiles) && tiles.ValueKind == JsonValueKind.Array)
            {
                foreach (var t in tiles.EnumerateArray())
                {
                    int id = IntOr(t, "id", -1);
                    if (id < 0 || id >= ts.TileCount) throw Bad($"it describes tile {id}, which is not among its {ts.TileCount} tiles");
                    var info = new MapTilesetTile(id)
                    {
                        Class = ClassOf(t),
                        Properties = ReadProperties(t, $"{what}'s tile {id}", ownerShown),
                        Collision = ReadTileCollision(t),
                    };
                    ts.AddTile(info);
                }
            }
            return ts;
        }

        private static IReadOnlyList<TileRect> ReadTileCollision(JsonElement tile)
        {
            if (!tile.TryGetProperty("objectgroup", out var group) || !group.TryGetProperty("objects", out var objects) ||
                objects.ValueKind != JsonValueKind.Array) return Array.Empty<TileRect>();
            var rects = new List<TileRect>();
            foreach (var o in objects.EnumerateArray())
            {
                // Only rectangles: the tile-map collider is made of boxes.
                if (o.TryGetProperty("polygon", out _) || o.TryGetProperty("polyline", out _) || BoolOf(o, "ellipse") || BoolOf(o, "point")) continue;
                float w = FloatOr(o, "width", 0), h = FloatOr(o, "height", 0);
                if (w <= 0 || h <= 0) continue;
                rects.Add(new TileRect(FloatOr(o, "x", 0), FloatOr(o, "y", 0), w, h));
            }
            return rects;
        }

        // ---- layers --------------------------------------------------------------------------------------------

        private void ReadLayers(JsonElement layers, float offsetX, float offsetY)
        {
            foreach (var layer in layers.EnumerateArray())
            {
                if (layer.ValueKind != JsonValueKind.Object) throw Fail("a layer is not an object");
                string type = Str(layer, "type", "");
                string name = Str(layer, "name", "");
                float ox = offsetX + FloatOr(layer, "offsetx", 0), oy = offsetY + FloatOr(layer, "offsety", 0);
                switch (type)
                {
                    case "tilelayer": map.TileLayers.Add(ReadTileLayer(layer, name, ox, oy)); break;
                    case "objectgroup": map.ObjectLayers.Add(ReadObjectLayer(layer, name, ox, oy)); break;
                    case "group":
                        if (layer.TryGetProperty("layers", out var inner) && inner.ValueKind == JsonValueKind.Array) ReadLayers(inner, ox, oy);
                        break;
                    case "imagelayer":
                        throw Fail($"layer \"{name}\" is an image layer; draw backgrounds as a tile layer named \"Background\"");
                    default:
                        throw Fail($"layer \"{name}\" is of unknown type \"{type}\"");
                }
            }
        }

        private MapTileLayer ReadTileLayer(JsonElement e, string name, float offsetX, float offsetY)
        {
            string cls = ClassOf(e);
            string kindName = cls.Length > 0 ? cls : name;
            if (!TryKind(kindName, out var kind))
                throw Fail($"tile layer \"{name}\" is neither named nor classed as one of {string.Join(", ", Enum.GetNames<TileLayerKind>())}; " +
                           "the game cannot tell what its tiles are");
            if (kind == TileLayerKind.CrumblingGround)
                throw Fail($"tile layer \"{name}\" is crumbling ground, which is not supported yet");
            int width = Int(e, "width", $"layer \"{name}\""), height = Int(e, "height", $"layer \"{name}\"");
            if (width != map.Width || height != map.Height)
                throw Fail($"tile layer \"{name}\" is {width} × {height} tiles, but the map is {map.Width} × {map.Height}");
            var raw = ReadLayerData(e, name, width * height);
            var tiles = new MapTile[raw.Length];
            for (int i = 0; i < raw.Length; i++)
            {
                if (raw[i] == 0) continue;
                var (gid, fx, fy, fd) = MapTile.Decode(raw[i]);
                var ts = TilesetOf(gid) ?? throw Fail(
                    $"tile layer \"{name}\" has tile id {gid} at column {i % width}, row {i / width}, which no tileset of the map holds");
                tiles[i] = new MapTile(gid, ts, fx, fy, fd);
            }
            return new MapTileLayer(IntOr(e, "id", 0), name, kind, width, height, tiles)
            {
                Visible = BoolOr(e, "visible", true),
                Opacity = FloatOr(e, "opacity", 1),
                OffsetX = offsetX,
                OffsetY = offsetY,
                Properties = ReadProperties(e, $"layer \"{name}\""),
            };
        }

        private static bool TryKind(string name, out TileLayerKind kind)
        {
            foreach (var k in Enum.GetValues<TileLayerKind>())
                if (string.Equals(k.ToString(), name, StringComparison.OrdinalIgnoreCase)) { kind = k; return true; }
            kind = default;
            return false;
        }

        private uint[] ReadLayerData(JsonElement e, string name, int count)
        {
            if (e.TryGetProperty("chunks", out _)) throw Fail($"tile layer \"{name}\" is stored in chunks (an infinite map)");
            if (!e.TryGetProperty("data", out var data)) throw Fail($"tile layer \"{name}\" has no \"data\"");
            uint[] raw;
            if (data.ValueKind == JsonValueKind.Array)
            {
                raw = new uint[data.GetArrayLength()];
                int i = 0;
                foreach (var v in data.EnumerateArray())
                {
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetUInt32(out raw[i]))
                        throw Fail($"tile layer \"{name}\" has a cell ({i}) that is not a tile id");
                    i++;
                }
            }
            else if (data.ValueKind == JsonValueKind.String) raw = DecodeBase64(e, data.GetString() ?? "", name);
            else throw Fail($"tile layer \"{name}\" has \"data\" that is neither an array nor a string");
            if (raw.Length != count) throw Fail($"tile layer \"{name}\" has {raw.Length} cells; a {map.Width} × {map.Height} map needs {count}");
            return raw;
        }

        private uint[] DecodeBase64(JsonElement e, string text, string name)
        {
            if (Str(e, "encoding", "csv") != "base64") throw Fail($"tile layer \"{name}\" has text data without base64 encoding");
            byte[] bytes;
            try
            {
                bytes = Convert.FromBase64String(text);
                string compression = Str(e, "compression", "");
                if (compression is "zlib" or "gzip")
                {
                    using var input = new MemoryStream(bytes);
                    using Stream unpack = compression == "zlib" ? new ZLibStream(input, CompressionMode.Decompress) : new GZipStream(input, CompressionMode.Decompress);
                    using var output = new MemoryStream();
                    unpack.CopyTo(output);
                    bytes = output.ToArray();
                }
                else if (compression.Length > 0)
                    throw Fail($"tile layer \"{name}\" is compressed with {compression}; save layers as CSV (Map ▸ Map Properties ▸ Tile Layer Format)");
            }
            catch (Exception ex) when (ex is FormatException or InvalidDataException)
            {
                throw Fail($"tile layer \"{name}\" has damaged base64 data ({ex.Message})");
            }
            if (bytes.Length % 4 != 0) throw Fail($"tile layer \"{name}\" has base64 data of {bytes.Length} bytes, not whole tile ids");
            var raw = new uint[bytes.Length / 4];
            for (int i = 0; i < raw.Length; i++) raw[i] = BitConverter.ToUInt32(bytes, i * 4);
            if (!BitConverter.IsLittleEndian)
                for (int i = 0; i < raw.Length; i++) raw[i] = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(raw[i]);
            return raw;
        }

        private MapTileset? TilesetOf(int gid)
        {
            MapTileset? found = null;
            foreach (var ts in map.Tilesets) if (ts.FirstGid <= gid) found = ts;
            return found != null && found.Contains(gid) ? found : null;
        }

        private MapObjectLayer ReadObjectLayer(JsonElement e, string name, float offsetX, float offsetY)
        {
            var objects = new List<MapObject>();
            if (e.TryGetProperty("objects", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var o in list.EnumerateArray())
                {
                    var obj = ReadObject(o, name, offsetX, offsetY);
                    if (!map.AddObject(obj)) throw Fail(obj, "another object has the same id (the map file is damaged)");
                    objects.Add(obj);
                }
            return new MapObjectLayer(IntOr(e, "id", 0), name, objects)
            {
                Class = ClassOf(e),
                Visible = BoolOr(e, "visible", true),
                Properties = ReadProperties(e, $"layer \"{name}\""),
            };
        }

        private MapObject ReadObject(JsonElement e, string layer, float offsetX, float offsetY)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail($"layer \"{layer}\" holds an object that is not a JSON object");
            int id = IntOr(e, "id", 0);
            string name = Str(e, "name", "");
            if (id <= 0) throw new MapException(Shown, "the object has no id (the map file is damaged)", name);
            string cls = ClassOf(e);
            if (e.TryGetProperty("template", out _))
                throw new MapException(Shown, "the object comes from an object template, which is not supported; detach it (right click ▸ Detach)", name, id);

            var shape = MapShape.Rectangle;
            var points = Array.Empty<Vector2>();
            MapTile tile = default;
            if (BoolOf(e, "point")) shape = MapShape.Point;
            else if (BoolOf(e, "ellipse")) shape = MapShape.Ellipse;
            else if (e.TryGetProperty("polygon", out var poly)) { shape = MapShape.Polygon; points = ReadPoints(poly, id, name); }
            else if (e.TryGetProperty("polyline", out var line)) { shape = MapShape.Polyline; points = ReadPoints(line, id, name); }
            else if (e.TryGetProperty("text", out _)) shape = MapShape.Text;
            else if (e.TryGetProperty("gid", out var gidElement))
            {
                shape = MapShape.Tile;
                if (!gidElement.TryGetUInt32(out uint rawGid)) throw new MapException(Shown, "its tile id is not a number", name, id);
                var (gid, fx, fy, fd) = MapTile.Decode(rawGid);
                var ts = TilesetOf(gid) ?? throw new MapException(Shown, $"it shows tile id {gid}, which no tileset of the map holds", name, id);
                tile = new MapTile(gid, ts, fx, fy, fd);
            }

            var obj = new MapObject(id, name, cls, shape)
            {
                LayerName = layer,
                Visible = BoolOr(e, "visible", true),
                X = FloatOr(e, "x", 0) + offsetX,
                Y = FloatOr(e, "y", 0) + offsetY,
                Width = FloatOr(e, "width", 0),
                Height = FloatOr(e, "height", 0),
                Rotation = FloatOr(e, "rotation", 0),
                Points = points,
                Tile = tile,
            };
            obj.Properties = ReadProperties(e, $"object {obj.Describe()}");
            Place(obj);
            return obj;
        }

        private Vector2[] ReadPoints(JsonElement list, int id, string name)
        {
            if (list.ValueKind != JsonValueKind.Array) throw new MapException(Shown, "its points are not an array", name, id);
            var points = new Vector2[list.GetArrayLength()];
            int i = 0;
            foreach (var p in list.EnumerateArray()) points[i++] = new Vector2(FloatOr(p, "x", 0), FloatOr(p, "y", 0));
            return points;
        }

        /// <summary>World placement of an object: Tiled rotates about (X, Y), clockwise on a y-down screen.</summary>
        private void Place(MapObject obj)
        {
            float ppu = map.PixelsPerUnit;
            float r = obj.Rotation * MathF.PI / 180f;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            Vector2 Rotate(Vector2 d) => new(d.X * c - d.Y * s, d.X * s + d.Y * c);
            var origin = new Vector2(obj.X, obj.Y);
            Vector2 centre = obj.Shape switch
            {
                MapShape.Rectangle or MapShape.Ellipse or MapShape.Text => origin + Rotate(new Vector2(obj.Width, obj.Height) * 0.5f),
                MapShape.Tile => origin + Rotate(new Vector2(obj.Width * 0.5f, -obj.Height * 0.5f)),
                _ => origin,
            };
            obj.Position = map.ToWorld(centre.X, centre.Y);
            bool sized = obj.Shape is MapShape.Rectangle or MapShape.Ellipse or MapShape.Tile or MapShape.Text;
            obj.Size = sized ? new Vector2(obj.Width, obj.Height) / ppu : Vector2.Zero;

            var local = new Vector2[obj.Points.Count];
            for (int i = 0; i < local.Length; i++) local[i] = new Vector2(obj.Points[i].X, -obj.Points[i].Y) / ppu;
            obj.LocalPoints = local;

            // Bounds from the outline's corners turned as the object is.
            Vector2[] outline;
            if (sized)
            {
                var h = obj.Size * 0.5f;
                outline = new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) };
            }
            else outline = local.Length > 0 ? local : new[] { Vector2.Zero };
            float wr = obj.WorldRotation * MathF.PI / 180f, wc = MathF.Cos(wr), ws = MathF.Sin(wr);
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var p in outline)
            {
                var w = obj.Position + new Vector2(p.X * wc - p.Y * ws, p.X * ws + p.Y * wc);
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }
            obj.WorldBounds = (min, max);
        }

        // ---- properties and references --------------------------------------------------------------------------

        private MapProperties ReadProperties(JsonElement e, string owner, string? shownFile = null)
        {
            if (!e.TryGetProperty("properties", out var list)) return new MapProperties();
            MapException Bad(string problem) => new(shownFile ?? Shown, $"{owner}: {problem}");
            if (list.ValueKind != JsonValueKind.Array) throw Bad("\"properties\" must be an array (a map saved by Tiled 1.2 or later)");
            var props = new MapProperties();
            foreach (var p in list.EnumerateArray())
            {
                string name = Str(p, "name", "");
                if (name.Length == 0) throw Bad("a property has no name");
                string type = Str(p, "type", "string");
                p.TryGetProperty("value", out var v);
                MapProperty prop;
                try
                {
                    prop = type switch
                    {
                        "string" => new MapProperty(name, MapPropertyType.String) { StringValue = v.ValueKind == JsonValueKind.String ? v.GetString()! : "" },
                        "int" => new MapProperty(name, MapPropertyType.Int) { IntValue = v.GetInt32() },
                        "float" => new MapProperty(name, MapPropertyType.Float) { FloatValue = v.GetSingle() },
                        "bool" => new MapProperty(name, MapPropertyType.Bool) { BoolValue = v.GetBoolean() },
                        "object" => new MapProperty(name, MapPropertyType.Object) { ObjectId = v.ValueKind == JsonValueKind.Undefined ? 0 : v.GetInt32() },
                        "color" => new MapProperty(name, MapPropertyType.Color) { StringValue = v.ValueKind == JsonValueKind.String ? v.GetString()! : "" },
                        "file" => new MapProperty(name, MapPropertyType.File) { StringValue = v.ValueKind == JsonValueKind.String ? v.GetString()! : "" },
                        "class" => throw Bad($"property \"{name}\" is of a custom class type, which the game does not read; use plain properties"),
                        _ => throw Bad($"property \"{name}\" has unknown type \"{type}\""),
                    };
                }
                catch (Exception ex) when (ex is InvalidOperationException or FormatException)
                {
                    throw Bad($"property \"{name}\" says it is {type} but its value is not");
                }
                if (!props.Add(prop)) throw Bad($"property \"{name}\" appears twice");
            }
            return props;
        }

        private void ResolveReferences()
        {
            Resolve(map.Properties, null);
            foreach (var obj in map.Objects) Resolve(obj.Properties, obj);
        }

        private void Resolve(MapProperties props, MapObject? owner)
        {
            foreach (var p in props.All)
            {
                if (p.Type != MapPropertyType.Object || p.ObjectId == 0) continue;
                p.ObjectValue = map.FindObject(p.ObjectId);
                if (p.ObjectValue != null) continue;
                string problem = $"property \"{p.Name}\" refers to object id {p.ObjectId}, which is not in the map";
                throw owner == null ? Fail($"the map's {problem}") : Fail(owner, problem);
            }
        }

        // ---- paths ---------------------------------------------------------------------------------------------

        /// <summary>A path written in a content file, relative to that file, refused when it leads outside the content folder.</summary>
        private string ResolveInsideContent(string fromFile, string relative, string what, string? fromShown = null)
        {
            if (string.IsNullOrWhiteSpace(relative)) throw new MapException(fromShown ?? Shown, $"{what} is empty");
            if (Path.IsPathRooted(relative))
                throw new MapException(fromShown ?? Shown, $"{what} \"{relative}\" is an absolute path; paths in maps must be relative and stay inside the content folder");
            string combined = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(fromFile) ?? paths.ContentFolder, relative));
            try { return paths.ResolveContent(Path.GetRelativePath(paths.ContentFolder, combined)); }
            catch (ContentException)
            {
                throw new MapException(fromShown ?? Shown, $"{what} \"{relative}\" leads outside the content folder ({paths.ContentFolder})");
            }
        }

        // ---- JSON helpers --------------------------------------------------------------------------------------

        private static JsonDocument ParseJson(string text, string shown)
        {
            try { return JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
            catch (JsonException ex)
            {
                throw new MapException(shown, $"the file is not valid JSON (line {(ex.LineNumber ?? 0) + 1}): {ex.Message}");
            }
        }

        private int Int(JsonElement e, string name, string owner)
        {
            if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
            throw Fail($"{owner} needs a whole number \"{name}\"");
        }

        private static int IntOr(JsonElement e, string name, int fallback) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

        private static float FloatOr(JsonElement e, string name, float fallback) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

        private static bool BoolOr(JsonElement e, string name, bool fallback) =>
            e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

        private static bool BoolOf(JsonElement e, string name) => BoolOr(e, name, false);

        private static string Str(JsonElement e, string name, string fallback) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

        /// <summary>Tiled 1.9 writes "class"; earlier versions (and 1.10+ for objects and tiles) write "type".</summary>
        private static string ClassOf(JsonElement e)
        {
            string cls = Str(e, "class", "");
            if (cls.Length > 0) return cls;
            // Layers and tilesets carry "type" as their own kind ("tilelayer", "tileset"), never as a class.
            if (e.TryGetProperty("layers", out _) || e.TryGetProperty("data", out _) || e.TryGetProperty("objects", out _)) return "";
            return Str(e, "type", "");
        }
    }
}
