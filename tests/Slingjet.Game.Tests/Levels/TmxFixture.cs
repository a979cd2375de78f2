/*
 * Converts a JSON map held as a JsonObject into the text of a .tmx file, for tests that compare
 * the loader's two readers. ToTmx builds the root, its properties and tilesets, then Layers goes
 * through the layers and calls Data for cells and Object for objects. Attributes, Properties and
 * Text are shared by these steps and turn JSON members into XML text without checking them.
 * Nothing is kept between calls, and the map passed in is only read.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml.Linq;

namespace Slingjet.Game.Tests.Levels;

/// <summary>
/// Writes a test's JSON map as Tiled writes the same map in XML (as Tiled 1.8 saves the shipped levels): members
/// become attributes (true and false as 1 and 0), properties a &lt;properties&gt; list, points, ellipses and polygons
/// child elements, and cells CSV, base64 (optionally zlib or gzip) or one &lt;tile&gt; each. Anything the JSON holds
/// is carried over, a wrong one included, so a broken JSON map becomes the same broken XML map.
/// </summary>
public static class TmxFixture
{
    public enum Cells { Csv, Base64, Zlib, Gzip, TileElements }

    public static string ToTmx(JsonObject map, Cells cells = Cells.Csv)
    {
        var root = new XElement("map", new XAttribute("version", "1.8"), new XAttribute("tiledversion", "1.8.2"));
        // The members left out are written as child elements, except type, which in XML is the
        // element's name.
        Attributes(root, map, "type", "tilesets", "layers", "properties");
        Properties(root, map);
        if (map["tilesets"] is JsonArray tilesets)
            foreach (var ts in tilesets)
            {
                var e = new XElement("tileset");
                // Attributes copies plain values only, which covers a tileset's firstgid and
                // source; nested lists are not written.
                Attributes(e, ts!.AsObject());
                root.Add(e);
            }
        Layers(root, map, cells);
        // XElement's text has no XML declaration, so it is put in front by hand.
        return new XDocument(new XDeclaration("1.0", "UTF-8", null), root).Declaration + "\n" + root;
    }

    /// <summary>
    /// Calls itself for layers nested in a group; an owner with no layers array ends the recursion.
    /// </summary>
    private static void Layers(XElement parent, JsonObject owner, Cells cells)
    {
        if (owner["layers"] is not JsonArray layers) return;
        foreach (var node in layers)
        {
            var layer = node!.AsObject();
            string type = (string?)layer["type"] ?? "";
            // Only tilelayer is renamed; objectgroup, for example, keeps its name. A missing type
            // becomes "unknown", as an element cannot have an empty name.
            var e = new XElement(type switch { "tilelayer" => "layer", "" => "unknown", _ => type });
            // Encoding and compression are left out because Data writes its own, by the form asked
            // for.
            Attributes(e, layer, "type", "data", "objects", "layers", "properties", "encoding", "compression", "x", "y");
            Properties(e, layer);
            if (layer["data"] is JsonArray data) e.Add(Data(data, cells));
            if (layer["objects"] is JsonArray objects)
                foreach (var o in objects) e.Add(Object(o!.AsObject()));
            Layers(e, layer, cells);
            parent.Add(e);
        }
    }

    private static XElement Data(JsonArray data, Cells cells)
    {
        // Empty cells become a tile element without a gid, since XElement ignores null content.
        // Gid reads each cell here, so the cells must be numbers.
        if (cells == Cells.TileElements)
            return new XElement("data", data.Select(c => new XElement("tile", Gid(c) == 0 ? null : new XAttribute("gid", Text(c!)))));
        // Bytes cannot hold a cell that is not a number, so such a layer falls back to CSV, which
        // carries the wrong value through to the loader.
        if (cells == Cells.Csv || data.Any(c => c!.GetValueKind() != JsonValueKind.Number))
            return new XElement("data", new XAttribute("encoding", "csv"), "\n" + string.Join(",", data.Select(c => Text(c!))) + "\n");
        // Four bytes for each cell: on a little-endian machine gid 1 becomes 01 00 00 00.
        var bytes = data.SelectMany(c => BitConverter.GetBytes(Gid(c))).ToArray();
        string? compression = cells switch { Cells.Zlib => "zlib", Cells.Gzip => "gzip", _ => null };
        if (compression != null)
        {
            using var packed = new MemoryStream();
            // The compressor writes its last bytes when disposed, so packed may be read only after
            // this using ends.
            using (Stream z = cells == Cells.Zlib ? new ZLibStream(packed, CompressionLevel.Optimal, true) : new GZipStream(packed, CompressionLevel.Optimal, true))
                z.Write(bytes);
            bytes = packed.ToArray();
        }
        return new XElement("data", new XAttribute("encoding", "base64"), compression == null ? null : new XAttribute("compression", compression),
            "\n   " + Convert.ToBase64String(bytes) + "\n  ");
    }

    /// <summary>
    /// Goes by way of long because flip bits take a gid past int's range: 2147483649 is 0x80000001,
    /// the top bit and gid 1.
    /// </summary>
    private static uint Gid(JsonNode? cell) => (uint)(long)cell!;

    private static XElement Object(JsonObject o)
    {
        var e = new XElement("object");
        Attributes(e, o, "properties", "point", "ellipse", "polygon", "polyline", "text");
        Properties(e, o);
        // XML marks a point by the element's presence, so false writes nothing.
        if (o["point"] is JsonValue p && (bool)p) e.Add(new XElement("point"));
        if (o["ellipse"] is JsonValue el && (bool)el) e.Add(new XElement("ellipse"));
        // Points are joined into one attribute, such as "0,0 32.25,0 0,-16".
        foreach (var shape in new[] { "polygon", "polyline" })
            if (o[shape] is JsonArray points)
                e.Add(new XElement(shape, new XAttribute("points", string.Join(" ", points.Select(pt => $"{Text(pt!["x"]!)},{Text(pt!["y"]!)}")))));
        return e;
    }

    private static void Properties(XElement e, JsonObject owner)
    {
        if (owner["properties"] is not JsonArray props) return;
        var list = new XElement("properties");
        foreach (var node in props)
        {
            var p = node!.AsObject();
            var pe = new XElement("property", new XAttribute("name", (string?)p["name"] ?? ""));
            string type = (string?)p["type"] ?? "string";
            // A property without a type is a string in the XML format, so that type is not
            // written.
            if (type != "string") pe.Add(new XAttribute("type", type));
            // Booleans are words here, unlike the 1 and 0 of Attributes. A property without a
            // value gets no value attribute.
            if (p["value"] is { } v) pe.Add(new XAttribute("value", v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? ((bool)v ? "true" : "false") : Text(v)));
            list.Add(pe);
        }
        e.Add(list);
    }

    private static void Attributes(XElement e, JsonObject owner, params string[] except)
    {
        foreach (var (name, value) in owner)
        {
            // Arrays, objects and JSON nulls are not a JsonValue and are skipped.
            if (except.Contains(name) || value is not JsonValue v) continue;
            e.Add(new XAttribute(name, v.GetValueKind() switch
            {
                JsonValueKind.True => "1",
                JsonValueKind.False => "0",
                _ => Text(v),
            }));
        }
    }

    /// <summary>
    /// Strings lose their quotes; anything else keeps its JSON text, so numbers have a decimal
    /// point whatever the culture.
    /// </summary>
    private static string Text(JsonNode v) => v.GetValueKind() switch
    {
        JsonValueKind.String => (string)v!,
        JsonValueKind.Number => v.ToJsonString(),
        _ => v.ToJsonString(),
    };
}
