using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Slingjet.Engine.Json;

namespace Slingjet.Game.Levels;

/// <summary>
/// Turns a Tiled XML map (.tmx) or tileset (.tsx) into the JSON Tiled itself would write for it (.tmj, .tsj), so
/// both formats go through one reader and one set of checks, and a mistake reads the same whichever format the
/// designer saved. Attributes become numbers or true/false only where Tiled's JSON has them so and they are
/// written as such; anything else stays text, which the reader then refuses naming the member ("\"width\" is a
/// text; it must be a whole number"). Elements the game does not read (editor settings, wang sets, animations)
/// are left out, as the JSON reader ignores their JSON members. Read with DTDs refused and no external
/// resolution: a map can name no other file but its tilesets and images.
/// </summary>
internal static class TiledXml
{
    /// <summary>
    /// Deepest nesting of layer groups: what fits in the JSON reader's 64 levels with the objects, properties and
    /// points inside. Designers nest a few at most.
    /// </summary>
    public const int MaxGroupDepth = 24;

    private static readonly Regex JsonNumber = new(@"^-?(0|[1-9][0-9]*)(\.[0-9]+)?([eE][+-]?[0-9]+)?$", RegexOptions.CultureInvariant);

    // Attributes that Tiled's JSON writes as numbers, and those it writes as true or false ("0" and "1" in XML).
    private static readonly HashSet<string> Numbers = new(StringComparer.Ordinal)
    {
        "id", "width", "height", "tilewidth", "tileheight", "firstgid", "margin", "spacing", "tilecount", "columns",
        "x", "y", "rotation", "gid", "offsetx", "offsety", "opacity", "parallaxx", "parallaxy", "nextlayerid",
        "nextobjectid", "hexsidelength", "compressionlevel",
    };

    private static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "infinite", "visible", "locked" };

    // Attributes of an <image> that the JSON tileset carries under its own names.
    private static readonly Dictionary<string, string> ImageMembers = new(StringComparer.Ordinal)
    {
        ["source"] = "image", ["width"] = "imagewidth", ["height"] = "imageheight", ["trans"] = "transparentcolor",
    };

    /// <summary>The JSON form of a map or tileset file's XML; a <see cref="MapException"/> naming <paramref name="shown"/> when it is no XML.</summary>
    public static string ToJson(byte[] xml, string shown)
    {
        var root = Parse(xml, shown);
        var w = new JsonWriter(indented: false, capacity: xml.Length + 1024);
        switch (root.Name.LocalName)
        {
            case "map": WriteMap(w, root, shown); break;
            case "tileset": WriteTileset(w, root, embedded: false); break;
            default:
                // The reader names the kind of file it was given ("the file is a Tiled \"template\", not a map").
                w.WriteStartObject();
                w.WriteString("type", root.Name.LocalName);
                w.WriteEndObject();
                break;
        }
        return w.ToString();
    }

    private static XElement Parse(byte[] xml, string shown)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            MaxCharactersFromEntities = 0,
            CloseInput = true,
        };
        try
        {
            // From the bytes: the reader decodes by the file's own declaration and refuses bytes that are no text.
            using var reader = XmlReader.Create(new MemoryStream(xml, writable: false), settings);
            var doc = XDocument.Load(reader, LoadOptions.None);
            return doc.Root ?? throw new MapException(shown, "the file holds no XML element");
        }
        catch (XmlException ex)
        {
            // A JSON map under an XML name is a common slip when saving from Tiled.
            string hint = xml.AsSpan().TrimStart(" \t\r\n\uFEFF"u8).StartsWith("{"u8) ? "; it is JSON: name a Tiled JSON map .tmj (a tileset .tsj)" : "";
            string place = ex.LineNumber > 0 ? $" (line {ex.LineNumber}, column {ex.LinePosition})" : "";
            throw new MapException(shown, $"the file is not valid XML{place}: {Problem(ex)}{hint}");
        }
    }

    /// <summary>The XML reader's message without the place it appends (already given as line and column).</summary>
    private static string Problem(XmlException ex)
    {
        string m = ex.Message;
        // The runtime's own wording tells a programmer how to allow it; a designer needs to know what to remove.
        if (m.Contains("DTD", StringComparison.Ordinal))
            return "it declares a document type (<!DOCTYPE ...>), which the game does not read (Tiled never writes one)";
        int at = m.LastIndexOf(" Line ", StringComparison.Ordinal);
        return at > 0 ? m[..at] : m;
    }

    // ---- map --------------------------------------------------------------------------------------------------

    private static void WriteMap(JsonWriter w, XElement map, string shown)
    {
        w.WriteStartObject();
        w.WriteString("type", "map");
        WriteAttributes(w, map);
        WriteProperties(w, map);
        w.WriteStartArray("tilesets");
        foreach (var ts in map.Elements("tileset"))
        {
            if (ts.Attribute("source") != null)
            {
                w.WriteStartObject();
                WriteAttributes(w, ts);
                w.WriteEndObject();
            }
            else WriteTileset(w, ts, embedded: true);
        }
        w.WriteEndArray();
        WriteLayers(w, map, 0, shown);
        w.WriteEndObject();
    }

    /// <summary>The layers of a map or group in file order, as the JSON "layers" list.</summary>
    private static void WriteLayers(JsonWriter w, XElement parent, int depth, string shown)
    {
        if (depth > MaxGroupDepth) throw new MapException(shown, $"layer groups nest deeper than {MaxGroupDepth}, more than the game reads");
        w.WriteStartArray("layers");
        foreach (var e in parent.Elements())
        {
            string? type = e.Name.LocalName switch
            {
                "layer" => "tilelayer",
                "objectgroup" => "objectgroup",
                "imagelayer" => "imagelayer",
                "group" => "group",
                _ => null,
            };
            if (type == null) continue;
            w.WriteStartObject();
            w.WriteString("type", type);
            WriteAttributes(w, e);
            WriteProperties(w, e);
            switch (type)
            {
                case "tilelayer": WriteLayerData(w, e); break;
                case "objectgroup": WriteObjects(w, e); break;
                case "group": WriteLayers(w, e, depth + 1, shown); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// A tile layer's cells: CSV becomes the JSON list of ids (a cell that is no number stays text, which the reader
    /// refuses by its place), base64 stays text with its encoding and compression, the old one-element-per-tile
    /// form becomes the list too; chunks (an infinite map) are kept as such for the reader to refuse.
    /// </summary>
    private static void WriteLayerData(JsonWriter w, XElement layer)
    {
        var data = layer.Element("data");
        if (data == null) return;
        string encoding = (string?)data.Attribute("encoding") ?? "";
        if (data.Element("chunk") != null)
        {
            w.WriteStartArray("chunks");
            w.WriteEndArray();
            return;
        }
        var compression = data.Attribute("compression");
        if (encoding.Length > 0) w.WriteString("encoding", encoding);
        if (compression != null) w.WriteString("compression", compression.Value);
        switch (encoding)
        {
            case "csv":
                w.WriteStartArray("data");
                string text = data.Value;
                if (text.AsSpan().Trim().Length > 0)
                    foreach (var cell in text.Split(','))
                        WriteCell(w, cell.Trim());
                w.WriteEndArray();
                break;
            case "":
                w.WriteStartArray("data");
                foreach (var tile in data.Elements("tile")) WriteCell(w, (string?)tile.Attribute("gid") ?? "0");
                w.WriteEndArray();
                break;
            default:
                w.WriteString("data", data.Value.Trim());
                break;
        }
    }

    private static void WriteCell(JsonWriter w, string cell)
    {
        if (cell.Length > 0 && cell.Length <= 10 && IsDigits(cell)) w.WriteRawValue(Encoding.ASCII.GetBytes(cell));
        else w.WriteStringValue(cell);
    }

    private static bool IsDigits(string s)
    {
        foreach (char c in s) if (c is < '0' or > '9') return false;
        return true;
    }

    // ---- objects ----------------------------------------------------------------------------------------------

    private static void WriteObjects(JsonWriter w, XElement group)
    {
        w.WriteStartArray("objects");
        foreach (var o in group.Elements("object")) WriteObject(w, o);
        w.WriteEndArray();
    }

    private static void WriteObject(JsonWriter w, XElement o)
    {
        w.WriteStartObject();
        WriteAttributes(w, o);
        WriteProperties(w, o);
        if (o.Element("point") != null) w.WriteBoolean("point", true);
        if (o.Element("ellipse") != null) w.WriteBoolean("ellipse", true);
        if (o.Element("polygon") is { } polygon) WritePoints(w, "polygon", polygon);
        if (o.Element("polyline") is { } polyline) WritePoints(w, "polyline", polyline);
        if (o.Element("text") is { } text)
        {
            w.WriteStartObject("text");
            w.WriteString("text", text.Value);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>"x,y x,y ..." as the JSON list of points; a pair that is not two numbers keeps its parts as text.</summary>
    private static void WritePoints(JsonWriter w, string name, XElement shape)
    {
        w.WriteStartArray(name);
        string points = (string?)shape.Attribute("points") ?? "";
        foreach (var pair in points.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            int comma = pair.IndexOf(',');
            w.WriteStartObject();
            w.WritePropertyName("x");
            WriteNumberOrText(w, comma < 0 ? pair : pair[..comma]);
            w.WritePropertyName("y");
            WriteNumberOrText(w, comma < 0 ? "" : pair[(comma + 1)..]);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    // ---- tilesets ---------------------------------------------------------------------------------------------

    private static void WriteTileset(JsonWriter w, XElement ts, bool embedded)
    {
        w.WriteStartObject();
        if (!embedded) w.WriteString("type", "tileset");
        WriteAttributes(w, ts);
        if (ts.Element("image") is { } image)
            foreach (var a in image.Attributes())
                if (ImageMembers.TryGetValue(a.Name.LocalName, out var member)) WriteAttribute(w, member, a.Value, a.Name.LocalName);
        WriteProperties(w, ts);
        if (ts.Element("tile") != null)
        {
            w.WriteStartArray("tiles");
            foreach (var tile in ts.Elements("tile"))
            {
                w.WriteStartObject();
                WriteAttributes(w, tile);
                WriteProperties(w, tile);
                if (tile.Element("image") != null) w.WriteString("image", (string?)tile.Element("image")!.Attribute("source") ?? "");
                if (tile.Element("objectgroup") is { } collision)
                {
                    w.WriteStartObject("objectgroup");
                    w.WriteString("type", "objectgroup");
                    WriteAttributes(w, collision);
                    WriteObjects(w, collision);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    // ---- properties and attributes ----------------------------------------------------------------------------

    /// <summary>
    /// A &lt;properties&gt; child as the JSON "properties" list. A value is the attribute "value", or the element's
    /// text for a string of several lines; typed values are written as Tiled's JSON types them.
    /// </summary>
    private static void WriteProperties(JsonWriter w, XElement owner)
    {
        var props = owner.Element("properties");
        if (props == null) return;
        w.WriteStartArray("properties");
        foreach (var p in props.Elements("property"))
        {
            w.WriteStartObject();
            string type = (string?)p.Attribute("type") ?? "string";
            if (p.Attribute("name") is { } name) w.WriteString("name", name.Value);
            w.WriteString("type", type);
            if (p.Attribute("propertytype") is { } custom) w.WriteString("propertytype", custom.Value);
            string? value = (string?)p.Attribute("value");
            if (value == null && type != "class") value = p.Value;
            if (value != null)
            {
                w.WritePropertyName("value");
                switch (type)
                {
                    case "int" or "float" or "object": WriteNumberOrText(w, value); break;
                    case "bool" when value is "true" or "false": w.WriteBooleanValue(value == "true"); break;
                    default: w.WriteStringValue(value); break;
                }
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteAttributes(JsonWriter w, XElement e)
    {
        foreach (var a in e.Attributes())
        {
            if (a.IsNamespaceDeclaration) continue;
            string name = a.Name.LocalName;
            WriteAttribute(w, name, a.Value, name);
        }
    }

    private static void WriteAttribute(JsonWriter w, string member, string value, string attribute)
    {
        w.WritePropertyName(member);
        if (Numbers.Contains(attribute)) WriteNumberOrText(w, value);
        else if (Flags.Contains(attribute) && value is "0" or "1") w.WriteBooleanValue(value == "1");
        else w.WriteStringValue(value);
    }

    /// <summary>A number as written, when it is written as JSON writes numbers; otherwise the text, for the reader to refuse.</summary>
    private static void WriteNumberOrText(JsonWriter w, string value)
    {
        string v = value.Trim();
        if (v.Length <= 64 && JsonNumber.IsMatch(v)) w.WriteRawValue(Encoding.ASCII.GetBytes(v));
        else w.WriteStringValue(value);
    }
}
