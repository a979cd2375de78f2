using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using Slingjet.Engine.Json;
using Slingjet.Engine;

namespace Slingjet.Game.Levels;

/// <summary>
/// Reads Tiled maps (.tmj, or .tmx through <see cref="TiledXml"/>) with their external tilesets (.tsj or .tsx) into a
/// <see cref="LevelMap"/> and checks them,
/// so that a bad map is refused with a message naming the file, the object and the problem before any scene exists.
/// Orthogonal, finite maps with 16-pixel tiles only; every path a map names must stay inside the content folder.
/// </summary>
public static class LevelMapLoader
{
    /// <summary>Art pixels per tile, and so per world unit.</summary>
    public const int TileSize = 16;

    /// <summary>
    /// The most tiles a map may hold (width × height, counted in 64 bits): 4 Mi, a 2048 × 2048 map. The largest
    /// shipped level holds a few thousand; the bound keeps a damaged size from asking for gigabytes.
    /// </summary>
    public const long MaxCells = 2048 * 2048;

    /// <summary>The most tiles one tileset may describe, and the largest margin or spacing, in pixels.</summary>
    public const int MaxTilesPerTileset = 65536, MaxTilesetPixels = 4096;

    /// <summary>The most points a polygon or polyline may have.</summary>
    public const int MaxPoints = 4096;

    public const string LevelsFolder = "levels";
    public const string MapExtension = ".tmj";
    /// <summary>Tiled's XML map format, read as well: a level may be saved in either.</summary>
    public const string XmlMapExtension = ".tmx";

    /// <summary>Reads and checks a map file (a full path, or a path relative to the content folder).</summary>
    /// <param name="factories">Decides which reserved classes are available; the shipped game's table when null.</param>
    public static LevelMap Load(GamePaths paths, string file, LevelFactoryTable? factories = null)
    {
        string full = Path.IsPathRooted(file) ? Path.GetFullPath(file) : Path.GetFullPath(Path.Combine(paths.ContentFolder, file));
        var root = ContentRootFor(paths, full);
        // A player's own level may also name the game's tilesets and pictures, as the shipped maps do.
        var gameContent = IsCustomLevel(paths, full) ? paths : null;
        string shown = Display(root, full);
        string text;
        try
        {
            text = IsXml(full)
                ? TiledXml.ToJson(ContentFile.ReadAllBytes(full, ContentFile.MaxMapBytes), shown)
                : ContentFile.ReadAllText(full, ContentFile.MaxMapBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new MapException(shown, $"cannot read the map ({ex.Message})");
        }
        return Parse(root, full, text, factories, gameContent);
    }

    /// <summary>The folder of players' own levels: "levels" in the data folder.</summary>
    public static string CustomLevelsFolder(GamePaths paths) => Path.Combine(paths.DataFolder, LevelsFolder);

    /// <summary>Whether a map is one of the players' own levels (in the data folder's "levels", outside the game's content).</summary>
    public static bool IsCustomLevel(GamePaths paths, string fullFile) =>
        IsInside(CustomLevelsFolder(paths), fullFile) && !IsInside(paths.ContentFolder, fullFile);

    /// <summary>True for Tiled's XML files (.tmx maps, .tsx tilesets), read through <see cref="TiledXml"/>.</summary>
    public static bool IsXml(string file) =>
        Path.GetExtension(file) is var ext && (ext.Equals(XmlMapExtension, StringComparison.OrdinalIgnoreCase) || ext.Equals(".tsx", StringComparison.OrdinalIgnoreCase));

    /// <summary>Reads and checks map text (Tiled's JSON) as if it were the file <paramref name="file"/> (for references and messages).</summary>
    public static LevelMap Parse(GamePaths paths, string file, string json, LevelFactoryTable? factories = null) =>
        Parse(paths, file, json, factories, gameContent: null);

    /// <param name="gameContent">For a player's own level: the game's content, which its paths may also name.</param>
    private static LevelMap Parse(GamePaths paths, string file, string json, LevelFactoryTable? factories, GamePaths? gameContent)
    {
        string full = Path.GetFullPath(file);
        var reader = new Reader(paths, full, gameContent);
        var map = reader.ReadMap(json);
        var table = factories ?? GameDefinition.Shipped.Objects;
        LevelMapValidator.Validate(map, reader.Shown, table.IsRegistered);
        var report = LevelChecks.Run(map, reader.Shown);
        if (report.FirstError is { } error)
        {
            var refused = error.ToException();
            refused.Checked = report.Problems;
            throw refused;
        }
        map.Warnings = report.Problems;
        return map;
    }

    /// <summary>
    /// Every problem of a map file, for the designer's check: the one that stops the loader reading it, or all
    /// that the level checks find (errors and warnings, in check order). Empty for a good map.
    /// </summary>
    public static IReadOnlyList<LevelProblem> Examine(GamePaths paths, string file, LevelFactoryTable? factories = null)
    {
        try
        {
            var map = Load(paths, file, factories);
            return map.Warnings;
        }
        catch (MapException refused) when (refused.Checked is { } all) { return all; }
        catch (MapException refused) { return new[] { LevelProblem.Of(refused) }; }
    }

    /// <summary>
    /// The folder a map's paths must stay inside: the game's content folder when the map lies in it; otherwise the
    /// nearest enclosing folder named "content" (a designer's checkout), or else the map's own folder.
    /// </summary>
    internal static GamePaths ContentRootFor(GamePaths paths, string fullFile)
    {
        if (IsInside(paths.ContentFolder, fullFile)) return paths;
        // Climbs from the map's own folder, so the innermost match wins:
        // /a/content/b/content/levels/m.tmj gives /a/content/b/content. The name must match in
        // case, and the loop ends when GetDirectoryName returns null at the root of the disk.
        for (var dir = Path.GetDirectoryName(fullFile); dir != null; dir = Path.GetDirectoryName(dir))
            if (string.Equals(Path.GetFileName(dir), "content", StringComparison.Ordinal))
                return new GamePaths(paths.DataFolder, paths.ConfigFolder, dir);
        // With no folder named "content" above it, a lone map may use files beside it or in
        // folders below it.
        return new GamePaths(paths.DataFolder, paths.ConfigFolder, Path.GetDirectoryName(fullFile) ?? paths.ContentFolder);
    }

    /// <summary>
    /// Compares text only, so both paths must be full and already normalised, and letter case
    /// counts. The separator added to the folder keeps /game/content from matching
    /// /game/content-old/a.tmj.
    /// </summary>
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
        private readonly GamePaths? gameContent;
        /// <summary>
        /// Full path of the map; relative tileset paths, and the images of embedded tilesets, start
        /// from its folder.
        /// </summary>
        private readonly string file;
        /// <summary>
        /// Null until ReadMap has accepted the header. Tile lookup, layer reading and Place all use
        /// it, so none of them may run before that.
        /// </summary>
        private LevelMap map = null!;

        public Reader(GamePaths paths, string file, GamePaths? gameContent = null)
        {
            this.paths = paths;
            this.gameContent = gameContent;
            this.file = file;
            Shown = Display(paths, file);
        }

        public string Shown { get; }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw Fail(...)", which
        /// also works after ?? and inside switch expressions and tells the compiler that the path
        /// ends there.
        /// </summary>
        private MapException Fail(string problem) => new(Shown, problem);
        private MapException Fail(MapObject obj, string problem) => MapException.ForObject(Shown, obj, problem);

        /// <summary>
        /// Checks run from the cheapest to the most costly: kind of file, orientation and size are
        /// settled before any tileset is opened or any cell array is allocated.
        /// </summary>
        public LevelMap ReadMap(string json)
        {
            var doc = ParseJson(json, Shown);
            var root = new MapJson(doc.Root, Shown, "");
            if (!root.IsObject) throw Fail("the file is not a Tiled JSON map (expected an object)");
            root = root.At("the map");
            // A missing "type" passes as a map, while a missing orientation reads as empty text
            // and is refused below.
            string type = root.StrOr("type", "map");
            if (type != "map") throw Fail($"the file is a Tiled \"{type}\", not a map");
            string orientation = root.StrOr("orientation", "");
            if (orientation != "orthogonal")
                throw Fail($"the map is {(orientation.Length == 0 ? "of no orientation" : orientation)}; only orthogonal maps can be played (Map ▸ Map Properties ▸ Orientation)");
            if (root.BoolOr("infinite", false))
                throw Fail("the map is infinite; levels must be finite (Map ▸ Map Properties ▸ uncheck Infinite)");
            int width = root.Int("width"), height = root.Int("height");
            if (width <= 0 || height <= 0) throw Fail($"the map has a size of {width} × {height} tiles");
            // The cast matters: 65536 × 65536 wraps to 0 in 32 bits and would pass the bound.
            // Later code relies on this check when it multiplies width by height as plain ints.
            if ((long)width * height > MaxCells)
                throw Fail($"the map is {width} × {height} tiles; the game plays maps of up to {MaxCells} tiles (for example 2048 × 2048)");
            int tw = root.Int("tilewidth"), th = root.Int("tileheight");
            // Equal width and height let PixelsPerUnit, which is just the tile width, serve for
            // both axes in Place.
            if (tw != TileSize || th != TileSize)
                throw Fail($"the map's tiles are {tw} × {th} pixels; the game's tiles are {TileSize} × {TileSize}");

            map = new LevelMap(file, width, height, tw, th);
            if (root.TryArray("tilesets", out var tilesets))
            {
                int i = 0;
                foreach (var ts in tilesets.At("").Items("tileset")) map.Tilesets.Add(ReadTilesetRef(ts, i++));
                // TilesetOf walks this list and keeps the last tileset that starts at or below an
                // id, so the list must be in ascending order before any layer is read.
                map.Tilesets.Sort(static (a, b) => a.FirstGid.CompareTo(b.FirstGid));
            }
            map.Properties = ReadProperties(root);
            // The array must be there but may be empty; what a level must contain is not decided
            // here.
            if (!root.Has("layers") || !root.TryArray("layers", out var layers))
                throw Fail("the map has no \"layers\" array");
            ReadLayers(layers.At(""), 0, 0);
            // Runs only after all layers are read, since a property may name an object further
            // down the file or in another layer.
            ResolveReferences();
            return map;
        }

        // ---- tilesets ----------------------------------------------------------------------------------------

        private MapTileset ReadTilesetRef(MapJson e, int index)
        {
            if (!e.IsObject) throw Fail($"tileset {index} is not an object");
            int firstGid = e.Int("firstgid");
            if (firstGid < 1) throw Fail($"tileset {index} has firstgid {firstGid}; it must be 1 or more");
            if (!e.TryGet("source", out var source)) return ReadTileset(e, firstGid, file);

            string relative = source.AsString("source");
            string tsFile = ResolveInsideContent(file, relative, $"tileset {index}'s source");
            string tsShown = Display(paths, tsFile);
            string text;
            try
            {
                text = IsXml(tsFile)
                    ? TiledXml.ToJson(ContentFile.ReadAllBytes(tsFile, ContentFile.MaxTilesetBytes), tsShown)
                    : ContentFile.ReadAllText(tsFile, ContentFile.MaxTilesetBytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw Fail($"tileset {index} (\"{relative}\") cannot be read ({ex.Message})");
            }
            var doc = ParseJson(text, tsShown);
            var tsRoot = new MapJson(doc.Root, tsShown, "the tileset");
            if (!tsRoot.IsObject) throw new MapException(tsShown, "the file is not a Tiled JSON tileset");
            var tileset = ReadTileset(tsRoot, firstGid, tsFile);
            tileset.SourceFile = tsFile;
            return tileset;
        }

        /// <summary>
        /// Serves embedded and external tilesets alike. The owner file is the base for the image
        /// path and also gives the name when none is written: tiles/metal.tsj becomes "metal".
        /// </summary>
        private MapTileset ReadTileset(MapJson e, int firstGid, string ownerFile)
        {
            string type = e.StrOr("type", "tileset");
            if (type != "tileset") throw e.Fail($"it is a Tiled \"{type}\", not a tileset");
            var ts = new MapTileset(firstGid, e.StrOr("name", Path.GetFileNameWithoutExtension(ownerFile)));
            if (!e.TryGet("image", out var image) || !image.IsString)
                throw e.Fail("it has no single image; collections of separate images are not supported (use one tile sheet)");
            // Missing numbers read as 0 here and below. For tile size, columns, tile count and
            // image size the later checks then refuse the tileset; margin and spacing may really
            // be 0.
            ts.TileWidth = e.IntOr("tilewidth", 0);
            ts.TileHeight = e.IntOr("tileheight", 0);
            if (ts.TileWidth != TileSize || ts.TileHeight != TileSize)
                throw e.Fail($"its tiles are {ts.TileWidth} × {ts.TileHeight} pixels; the game's tiles are {TileSize} × {TileSize}");
            ts.ImageWidth = e.IntOr("imagewidth", 0);
            ts.ImageHeight = e.IntOr("imageheight", 0);
            ts.Margin = e.IntOr("margin", 0);
            ts.Spacing = e.IntOr("spacing", 0);
            ts.Columns = e.IntOr("columns", 0);
            ts.TileCount = e.IntOr("tilecount", 0);
            // Must come before the row count below, which divides by the number of columns.
            if (ts.Columns <= 0 || ts.TileCount <= 0) throw e.Fail("it needs \"columns\" and \"tilecount\" above 0");
            if (ts.TileCount > MaxTilesPerTileset || ts.Margin < 0 || ts.Spacing < 0 || ts.Margin > MaxTilesetPixels || ts.Spacing > MaxTilesetPixels)
                throw e.Fail($"it has {ts.TileCount} tiles, margin {ts.Margin} and spacing {ts.Spacing}; the game takes up to {MaxTilesPerTileset} tiles and margins up to {MaxTilesetPixels} pixels");
            // In 64 bits: an absurd column count must not wrap round to a size the image seems to hold.
            long rows = ((long)ts.TileCount + ts.Columns - 1) / ts.Columns;
            // Worked example: 20 tiles in 8 columns with margin 1 and spacing 2 make (20 + 8 - 1)
            // / 8 = 3 rows. The image must then be at least 2 + 128 + 14 = 144 pixels wide and 2 +
            // 48 + 4 = 54 high. A larger image is accepted.
            if (ts.ImageWidth < ts.Margin * 2L + (long)ts.Columns * ts.TileWidth + (ts.Columns - 1L) * ts.Spacing ||
                ts.ImageHeight < ts.Margin * 2L + rows * ts.TileHeight + (rows - 1) * ts.Spacing)
                throw e.Fail($"its image of {ts.ImageWidth} × {ts.ImageHeight} pixels cannot hold {ts.TileCount} tiles in {ts.Columns} columns");
            string imageText = image.AsString("image");
            // The path was written in the tileset, so faults are placed at the tileset's file
            // (e.File) and not at the map.
            ts.ImagePath = ResolveInsideContent(ownerFile, imageText, $"{e.Where}'s image", e.File);
            if (!File.Exists(ts.ImagePath)) throw e.Fail($"its image \"{imageText}\" does not exist");
            ts.Properties = ReadProperties(e);
            if (e.TryArray("tiles", out var tiles))
            {
                foreach (var t in tiles.Objects("tile"))
                {
                    int id = t.IntOr("id", -1);
                    // Local ids run from 0 to TileCount - 1. A tile without an id reads as -1 and
                    // is refused too.
                    if (id < 0 || id >= ts.TileCount) throw e.Fail($"it describes tile {id}, which is not among its {ts.TileCount} tiles");
                    var tile = t.At($"{e.Where}'s tile {id}");
                    var info = new MapTilesetTile(id)
                    {
                        Class = ClassOf(tile),
                        Properties = ReadProperties(tile),
                        Collision = ReadTileCollision(tile),
                    };
                    ts.AddTile(info);
                }
            }
            return ts;
        }

        /// <summary>
        /// Gives the collision boxes drawn on one tile, in the numbers the file holds; nothing is
        /// converted to world units here. A tile without shapes gets an empty list, not null.
        /// </summary>
        private static IReadOnlyList<TileRect> ReadTileCollision(MapJson tile)
        {
            if (!tile.TryObject("objectgroup", out var group) || !group.TryArray("objects", out var objects))
                return Array.Empty<TileRect>();
            var rects = new List<TileRect>();
            foreach (var o in objects.At($"{tile.Where}'s collision").Objects("shape"))
            {
                // Only rectangles: the tile-map collider is made of boxes.
                if (o.Has("polygon") || o.Has("polyline") || o.BoolOr("ellipse", false) || o.BoolOr("point", false)) continue;
                float w = o.FloatOr("width", 0), h = o.FloatOr("height", 0);
                // A missing width or height reads as 0, so a shape without area is skipped rather
                // than refused.
                if (w <= 0 || h <= 0) continue;
                rects.Add(new TileRect(o.FloatOr("x", 0), o.FloatOr("y", 0), w, h));
            }
            return rects;
        }

        // ---- layers --------------------------------------------------------------------------------------------

        private void ReadLayers(MapJson layers, float offsetX, float offsetY)
        {
            foreach (var item in layers.Items("layer"))
            {
                if (!item.IsObject) throw Fail("a layer is not an object");
                string name = item.StrOr("name", "");
                var layer = item.At($"layer \"{name}\"");
                string type = layer.StrOr("type", "");
                // Offsets add up through nested groups: a layer moved by 8 pixels inside a group
                // moved by 16 ends at 24. They stay in map pixels with y down.
                float ox = offsetX + layer.FloatOr("offsetx", 0), oy = offsetY + layer.FloatOr("offsety", 0);
                switch (type)
                {
                    case "tilelayer": map.TileLayers.Add(ReadTileLayer(layer, name, ox, oy)); break;
                    case "objectgroup": map.ObjectLayers.Add(ReadObjectLayer(layer, name, ox, oy)); break;
                    case "group":
                        // Groups are flattened: their layers join the map's lists in file order,
                        // and only the group's offset is carried over. A group without layers adds
                        // nothing.
                        if (layer.TryArray("layers", out var inner)) ReadLayers(inner.At(""), ox, oy);
                        break;
                    case "imagelayer":
                        throw Fail($"layer \"{name}\" is an image layer; draw backgrounds as a tile layer named \"Background\"");
                    default:
                        throw Fail($"layer \"{name}\" is of unknown type \"{type}\"");
                }
            }
        }

        private MapTileLayer ReadTileLayer(MapJson e, string name, float offsetX, float offsetY)
        {
            // The class when there is one (Tiled 1.9+); else the name, which every Tiled version keeps: Tiled 1.8
            // has no layer classes and drops one it reads.
            string cls = ClassOf(e);
            if (!(cls.Length > 0 ? TryKind(cls, out var kind, nameMayGoOn: false) : TryKind(name, out kind, nameMayGoOn: true)))
                throw Fail($"tile layer \"{name}\" is neither named nor classed as one of {string.Join(", ", Enum.GetNames<TileLayerKind>())} " +
                           "(a name may go on after the kind, as in \"Ground 2\"); the game cannot tell what its tiles are");
            int width = e.Int("width"), height = e.Int("height");
            if (width != map.Width || height != map.Height)
                throw Fail($"tile layer \"{name}\" is {width} × {height} tiles, but the map is {map.Width} × {map.Height}");
            // The map's own size passed the bound, so this count fits.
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
            return new MapTileLayer(e.IntOr("id", 0), name, kind, width, height, tiles)
            {
                Visible = e.BoolOr("visible", true),
                Opacity = e.FloatOr("opacity", 1),
                OffsetX = offsetX,
                OffsetY = offsetY,
                Properties = ReadProperties(e),
            };
        }

        /// <summary>
        /// The kind <paramref name="text"/> names, in any case. With <paramref name="nameMayGoOn"/> a layer's name may
        /// go on after the kind with anything but a letter ("Ground 2", "CrumblingGround (bridge)", "Metal copy"), so
        /// several layers of one kind can be told apart without classes; "Groundwork" names none.
        /// </summary>
        internal static bool TryKind(string text, out TileLayerKind kind, bool nameMayGoOn)
        {
            foreach (var k in Enum.GetValues<TileLayerKind>())
            {
                string kindName = k.ToString();
                if (!text.StartsWith(kindName, StringComparison.OrdinalIgnoreCase)) continue;
                if (text.Length == kindName.Length || (nameMayGoOn && !char.IsLetter(text[kindName.Length]))) { kind = k; return true; }
            }
            kind = default;
            return false;
        }

        /// <summary>
        /// Returns exactly count raw ids with their flip flags still in them, or throws. A JSON
        /// array and base64 text are the two forms accepted.
        /// </summary>
        private uint[] ReadLayerData(MapJson e, string name, int count)
        {
            if (e.Has("chunks")) throw Fail($"tile layer \"{name}\" is stored in chunks (an infinite map)");
            if (!e.TryGet("data", out var data)) throw Fail($"tile layer \"{name}\" has no \"data\"");
            uint[] raw;
            if (data.IsArray)
            {
                // Counted before anything is kept: a list of the wrong length is refused without reading it.
                if (data.Length != count) throw Fail($"tile layer \"{name}\" has {data.Length} cells; a {map.Width} × {map.Height} map needs {count}");
                raw = new uint[count];
                int i = 0;
                foreach (var v in data.Items("cell"))
                {
                    // Read as unsigned because a flip flag in the top bit makes the id larger than
                    // an int can hold.
                    if (!v.TryUInt32(out raw[i]))
                        throw Fail($"tile layer \"{name}\" has a cell ({i}) that is not a tile id");
                    i++;
                }
            }
            else if (data.IsString) raw = DecodeBase64(e, data.AsString("data"), name, count);
            else throw Fail($"tile layer \"{name}\" has \"data\" that is neither an array nor a string");
            return raw;
        }

        private uint[] DecodeBase64(MapJson e, string text, string name, int count)
        {
            // A missing encoding counts as "csv", which Tiled writes as an array, so text without
            // the word base64 is refused.
            if (e.StrOr("encoding", "csv") != "base64") throw Fail($"tile layer \"{name}\" has text data without base64 encoding");
            // Each id takes four bytes: a 20 × 10 layer must come to 800.
            long expected = count * 4L;
            byte[] bytes;
            try
            {
                // Broken base64 raises FormatException and a broken packed stream
                // InvalidDataException; the catch below reports both as damaged data.
                bytes = Convert.FromBase64String(text);
                string compression = e.StrOr("compression", "");
                if (compression is "zlib" or "gzip")
                {
                    using var input = new MemoryStream(bytes);
                    using Stream unpack = compression == "zlib" ? new ZLibStream(input, CompressionMode.Decompress) : new GZipStream(input, CompressionMode.Decompress);
                    bytes = UnpackExactly(unpack, expected, name);
                }
                else if (compression.Length > 0)
                    throw Fail($"tile layer \"{name}\" is compressed with {compression}; save layers as CSV (Map ▸ Map Properties ▸ Tile Layer Format)");
            }
            catch (Exception ex) when (ex is FormatException or InvalidDataException)
            {
                throw Fail($"tile layer \"{name}\" has damaged base64 data ({ex.Message})");
            }
            // Matters for uncompressed data, which arrives here at whatever length the text had;
            // unpacked data already has the expected length. Whole ids are checked first so that
            // the cell count in the next message is exact.
            if (bytes.Length % 4 != 0) throw Fail($"tile layer \"{name}\" has base64 data of {bytes.Length} bytes, not whole tile ids");
            if (bytes.Length != expected) throw Fail($"tile layer \"{name}\" has {bytes.Length / 4} cells; a {map.Width} × {map.Height} map needs {count}");
            var raw = new uint[bytes.Length / 4];
            // The format fixes little-endian order, so the bytes are read that way whatever the
            // machine's own order is.
            for (int i = 0; i < raw.Length; i++) raw[i] = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4));
            return raw;
        }

        /// <summary>
        /// Unpacks no more than the layer needs: a small file that would unpack to gigabytes is refused after
        /// <paramref name="expected"/> + 1 bytes, and one that unpacks short is refused too.
        /// </summary>
        private byte[] UnpackExactly(Stream unpack, long expected, string name)
        {
            // The map size bound keeps this at 16 MiB or less (4 Mi cells of 4 bytes), so an int
            // is enough to count the bytes filled.
            var bytes = new byte[expected];
            int filled = 0;
            while (filled < bytes.Length)
            {
                // A decompressing stream may return fewer bytes than asked for before it ends, so
                // one call is not enough; only 0 means the end.
                int n = unpack.Read(bytes, filled, bytes.Length - filled);
                if (n == 0) break;
                filled += n;
            }
            if (filled < expected)
                throw Fail($"tile layer \"{name}\" unpacks to {filled} bytes; a {map.Width} × {map.Height} map needs {expected}");
            // The loop stops once the array is full and cannot tell whether more follows. Asking
            // for one more byte settles it without unpacking the rest.
            Span<byte> probe = stackalloc byte[1];
            if (unpack.Read(probe) > 0)
                throw Fail($"tile layer \"{name}\" unpacks to more than the {expected} bytes a {map.Width} × {map.Height} map needs");
            return bytes;
        }

        private MapTileset? TilesetOf(int gid)
        {
            MapTileset? found = null;
            // With tilesets starting at 1 and 101, id 120 picks the second and id 90 the first.
            // Contains then decides whether the id really belongs to the one picked, so an id in a
            // gap gives null.
            foreach (var ts in map.Tilesets) if (ts.FirstGid <= gid) found = ts;
            return found != null && found.Contains(gid) ? found : null;
        }

        private MapObjectLayer ReadObjectLayer(MapJson e, string name, float offsetX, float offsetY)
        {
            var objects = new List<MapObject>();
            if (e.TryArray("objects", out var list))
                foreach (var o in list.Items("object"))
                {
                    var obj = ReadObject(o, name, offsetX, offsetY);
                    // Ids must be unique across the whole map, not just within a layer, because
                    // references find their object by id alone.
                    if (!map.AddObject(obj)) throw Fail(obj, "another object has the same id (the map file is damaged)");
                    objects.Add(obj);
                }
            return new MapObjectLayer(e.IntOr("id", 0), name, objects)
            {
                Class = ClassOf(e),
                Visible = e.BoolOr("visible", true),
                Properties = ReadProperties(e),
            };
        }

        private MapObject ReadObject(MapJson item, string layer, float offsetX, float offsetY)
        {
            if (!item.IsObject) throw Fail($"layer \"{layer}\" holds an object that is not a JSON object");
            int id = item.IntOr("id", 0);
            string name = item.StrOr("name", "");
            // A missing id reads as 0 and is refused. Object properties use 0 for "no reference",
            // so no object may have it.
            if (id <= 0) throw new MapException(Shown, "the object has no id (the map file is damaged)", name);
            var e = item.AsObjectNamed(name, id);
            string cls = ClassOf(e);
            if (e.Has("template"))
                throw e.Fail("the object comes from an object template, which is not supported; detach it (right click ▸ Detach)");

            // Tiled writes no marker for a rectangle, so this stands when none of the tests below
            // match. Those are tried in order and the first match decides.
            var shape = MapShape.Rectangle;
            var points = Array.Empty<Vector2>();
            MapTile tile = default;
            if (e.BoolOr("point", false)) shape = MapShape.Point;
            else if (e.BoolOr("ellipse", false)) shape = MapShape.Ellipse;
            else if (e.TryGet("polygon", out var poly)) { shape = MapShape.Polygon; points = ReadPoints(poly.At("its polygon")); }
            else if (e.TryGet("polyline", out var line)) { shape = MapShape.Polyline; points = ReadPoints(line.At("its polyline")); }
            else if (e.Has("text")) shape = MapShape.Text;
            else if (e.TryGet("gid", out var gidElement))
            {
                shape = MapShape.Tile;
                if (!gidElement.TryUInt32(out uint rawGid)) throw e.Fail("its tile id (\"gid\") is not a number");
                var (gid, fx, fy, fd) = MapTile.Decode(rawGid);
                // The tilesets are already sorted at this point, so a tile object finds its
                // tileset in the same way as a layer cell.
                var ts = TilesetOf(gid) ?? throw e.Fail($"it shows tile id {gid}, which no tileset of the map holds");
                tile = new MapTile(gid, ts, fx, fy, fd);
            }

            // X, Y, Width and Height stay in map pixels with y down, with the layer's offset
            // included; Place works out the world values from them.
            var obj = new MapObject(id, name, cls, shape)
            {
                LayerName = layer,
                Visible = e.BoolOr("visible", true),
                X = e.FloatOr("x", 0) + offsetX,
                Y = e.FloatOr("y", 0) + offsetY,
                Width = e.FloatOr("width", 0),
                Height = e.FloatOr("height", 0),
                Rotation = e.FloatOr("rotation", 0),
                Points = points,
                Tile = tile,
            };
            obj.Properties = ReadProperties(e);
            // Place reads shape, position, size, rotation and points, so it must come after all of
            // them are set.
            Place(obj);
            return obj;
        }

        private static Vector2[] ReadPoints(MapJson list)
        {
            if (!list.IsArray) throw list.Fail("its points are not an array");
            // Checked before the array is allocated, so an overlong list costs nothing.
            if (list.Length > MaxPoints) throw list.Fail($"it has {list.Length} points; the game takes up to {MaxPoints}");
            var points = new Vector2[list.Length];
            int i = 0;
            foreach (var p in list.Objects("point")) points[i++] = new Vector2(p.FloatOr("x", 0), p.FloatOr("y", 0));
            return points;
        }

        /// <summary>World placement of an object: Tiled rotates about (X, Y), clockwise on a y-down screen.</summary>
        private void Place(MapObject obj)
        {
            float ppu = map.PixelsPerUnit;
            float r = obj.Rotation * MathF.PI / 180f;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            // With y pointing down, this formula turns clockwise on screen: at 90 degrees (16, 0)
            // becomes (0, 16), from right to down.
            Vector2 Rotate(Vector2 d) => new(d.X * c - d.Y * s, d.X * s + d.Y * c);
            var origin = new Vector2(obj.X, obj.Y);
            // Tiled anchors a rectangle at its top-left corner but a tile object at its
            // bottom-left, hence the minus. For a 32 × 16 object at (32, 16), unrotated, the
            // centre is (48, 24) as a rectangle and (48, 8) as a tile. Points, polygons and
            // polylines keep their anchor as Position.
            Vector2 centre = obj.Shape switch
            {
                MapShape.Rectangle or MapShape.Ellipse or MapShape.Text => origin + Rotate(new Vector2(obj.Width, obj.Height) * 0.5f),
                MapShape.Tile => origin + Rotate(new Vector2(obj.Width * 0.5f, -obj.Height * 0.5f)),
                _ => origin,
            };
            // ToWorld flips y: on a map 10 tiles high, pixel (48, 24) becomes (3, 8.5).
            obj.Position = map.ToWorld(centre.X, centre.Y);
            bool sized = obj.Shape is MapShape.Rectangle or MapShape.Ellipse or MapShape.Tile or MapShape.Text;
            obj.Size = sized ? new Vector2(obj.Width, obj.Height) / ppu : Vector2.Zero;

            var local = new Vector2[obj.Points.Count];
            // Points are measured from the object's anchor, which is its Position for these
            // shapes. They are flipped to y up and scaled, but not rotated, so users must still
            // apply WorldRotation.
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
            // WorldRotation is used here instead of Rotation because the outline is now in world
            // units with y up.
            float wr = obj.WorldRotation * MathF.PI / 180f, wc = MathF.Cos(wr), ws = MathF.Sin(wr);
            // Starting from the opposite extremes lets the first corner set both. The outline has
            // at least one point, so the bounds cannot stay inverted.
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (var p in outline)
            {
                // Each corner is turned and moved before it is compared, so the box fits the
                // rotated shape: a 2 × 1 rectangle turned by 90 degrees gets bounds 1 wide and 2
                // high.
                var w = obj.Position + new Vector2(p.X * wc - p.Y * ws, p.X * ws + p.Y * wc);
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }
            obj.WorldBounds = (min, max);
        }

        // ---- properties and references --------------------------------------------------------------------------

        /// <summary>The "properties" list of a map, layer, tileset, tile or object; messages are placed at <paramref name="owner"/>.</summary>
        private static MapProperties ReadProperties(MapJson owner)
        {
            // No list at all is normal and gives an empty set, so callers never get null.
            if (!owner.Has("properties")) return new MapProperties();
            if (!owner.TryArray("properties", out var list))
                throw owner.Fail("\"properties\" must be an array (a map saved by Tiled 1.2 or later)");
            var props = new MapProperties();
            foreach (var p in list.Items("property"))
            {
                if (!p.IsObject) throw owner.Fail("a property is not an object");
                string name = p.StrOr("name", "");
                if (name.Length == 0) throw owner.Fail("a property has no name");
                var at = p.At(owner.Where.Length == 0 ? $"property \"{name}\"" : $"{owner.Where}: property \"{name}\"");
                string type = at.StrOr("type", "string");
                bool has = at.TryGet("value", out var v);
                MapException NotOfType() => owner.Fail($"property \"{name}\" says it is {type} but its value is not");
                // Text values are lenient about absence: a missing or null value reads as "". A
                // number or any other kind is refused.
                string Text() => !has || v.Kind == JsonKind.Null ? "" : v.IsString ? v.AsString("value") : throw NotOfType();
                // Int, float and bool need a value of the right JSON kind, while an object
                // property without one gets id 0, meaning no reference. Colours and file names are
                // kept as the text written; no path is resolved here.
                MapProperty prop = type switch
                {
                    "string" => new MapProperty(name, MapPropertyType.String) { StringValue = Text() },
                    "int" => new MapProperty(name, MapPropertyType.Int) { IntValue = has && v.Kind == JsonKind.Number && v.TryInt(out int i) ? i : throw NotOfType() },
                    "float" => new MapProperty(name, MapPropertyType.Float) { FloatValue = has && v.Kind == JsonKind.Number ? v.AsFloat("value") : throw NotOfType() },
                    "bool" => new MapProperty(name, MapPropertyType.Bool) { BoolValue = has && v.Kind is JsonKind.True or JsonKind.False ? v.AsBool("value") : throw NotOfType() },
                    "object" => new MapProperty(name, MapPropertyType.Object) { ObjectId = !has ? 0 : v.Kind == JsonKind.Number && v.TryInt(out int o) ? o : throw NotOfType() },
                    "color" => new MapProperty(name, MapPropertyType.Color) { StringValue = Text() },
                    "file" => new MapProperty(name, MapPropertyType.File) { StringValue = Text() },
                    "class" => throw owner.Fail($"property \"{name}\" is of a custom class type, which the game does not read; use plain properties"),
                    _ => throw owner.Fail($"property \"{name}\" has unknown type \"{type}\""),
                };
                // Add returns false for a name already present, so a repeated property is refused
                // instead of one value silently winning.
                if (!props.Add(prop)) throw owner.Fail($"property \"{name}\" appears twice");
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
            // Turns the stored id into the object itself. Id 0 is skipped and leaves ObjectValue
            // null, which LevelBuildContext.Resolve answers with null; any other id must exist in
            // the map.
            foreach (var p in props.All)
            {
                if (p.Type != MapPropertyType.Object || p.ObjectId == 0) continue;
                p.ObjectValue = map.FindObject(p.ObjectId);
                if (p.ObjectValue != null) continue;
                string problem = $"property \"{p.Name}\" refers to object id {p.ObjectId}, which is not in the map";
                // With no owner the property belongs to the map itself, so the message has no
                // object to name.
                throw owner == null ? Fail($"the map's {problem}") : Fail(owner, problem);
            }
        }

        // ---- paths ---------------------------------------------------------------------------------------------

        /// <summary>A path written in a content file, relative to that file, refused when it leads outside the content folder.</summary>
        private string ResolveInsideContent(string fromFile, string relative, string what, string? fromShown = null)
        {
            if (string.IsNullOrWhiteSpace(relative)) throw new MapException(fromShown ?? Shown, $"{what} is empty");
            // Shown escaped: a control character is the fault, and printing it raw would hide it.
            if (relative.AsSpan().ContainsAnyInRange('\0', '\u001f') || relative.AsSpan().ContainsAnyInRange('\u007f', '\u009f'))
                throw new MapException(fromShown ?? Shown, $"{what} \"{JsonWriter.Escape(relative)}\" holds a control character; it is no file name");
            if (Path.IsPathRooted(relative))
                throw new MapException(fromShown ?? Shown, $"{what} \"{relative}\" is an absolute path; paths in maps must be relative and stay inside the content folder");
            string combined = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(fromFile) ?? paths.ContentFolder, relative));
            var root = paths;
            if (gameContent != null)
            {
                // A file of the game's content names what lies beside it there; a player's level names its own
                // folder's files, or else the game's as a map in content/levels/ would (a copied shipped map works).
                if (IsInside(gameContent.ContentFolder, fromFile)) root = gameContent;
                else if (!IsInside(paths.ContentFolder, combined))
                {
                    combined = Path.GetFullPath(Path.Combine(gameContent.ContentFolder, LevelsFolder, relative));
                    root = gameContent;
                }
            }
            try { return root.ResolveContent(Path.GetRelativePath(root.ContentFolder, combined)); }
            catch (ContentException ex)
            {
                // Nothing of the target is shown: the message names the path as written, never what lies there.
                string where = gameContent == null
                    ? $"the content folder ({paths.ContentFolder})"
                    : $"the level's own folder ({paths.ContentFolder}) and the game's content ({gameContent.ContentFolder})";
                string problem = ex.Problem switch
                {
                    GamePaths.TextLeadsOutside => $"leads outside {where}",
                    GamePaths.LinkLeadsOutside => root == gameContent
                        ? $"leads outside the game's content ({gameContent!.ContentFolder}) through a link"
                        : $"leads outside {(gameContent == null ? where : $"the level's own folder ({paths.ContentFolder})")} through a link",
                    _ => ex.Problem,
                };
                throw new MapException(fromShown ?? Shown, $"{what} \"{relative}\" {problem}");
            }
        }

        // ---- JSON helpers --------------------------------------------------------------------------------------

        private static JsonDocument ParseJson(string text, string shown)
        {
            try { return JsonDocument.Parse(text, JsonReadOptions.Lenient); }
            catch (JsonReadException ex)
            {
                // An XML map under a JSON name is a common slip when saving from Tiled.
                string hint = ex.Line == 1 && ex.Column == 1 && text.StartsWith('<') ? "; it is XML: name a Tiled XML map .tmx (a tileset .tsx)" : "";
                throw new MapException(shown, $"the file is not valid JSON (line {ex.Line}, column {ex.Column}): {ex.Problem}{hint}");
            }
        }

        /// <summary>Tiled 1.9 writes "class"; earlier versions (and 1.10+ for objects and tiles) write "type".</summary>
        private static string ClassOf(MapJson e)
        {
            string cls = e.StrOr("class", "");
            if (cls.Length > 0) return cls;
            // Layers and tilesets carry "type" as their own kind ("tilelayer", "tileset"), never as a class.
            if (e.Has("layers") || e.Has("data") || e.Has("chunks") || e.Has("objects")) return "";
            return e.StrOr("type", "");
        }
    }
}
