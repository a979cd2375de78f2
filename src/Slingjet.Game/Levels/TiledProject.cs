using System.Globalization;
using System.Text;
using System.Xml;
using Slingjet.Engine.Json;

namespace Slingjet.Game.Levels;

/// <summary>
/// The files that teach Tiled the game's classes, written from the object kinds as the designer's guide is:
/// the project file content/slingjet.tiled-project, whose custom types Tiled 1.9 and later offer as object, layer and
/// map classes with their members; and for Tiled 1.8, which has no object classes in its projects, the object types
/// file content/objecttypes.xml with the same object classes, named by a project file of its own
/// (content/slingjet-tiled1.8.tiled-project: Tiled 1.9 would take the object types file over into its custom types
/// and rewrite the project). A test keeps all three equal to what the kinds declare.
///
/// A member's value is the default the loader fills in, so what Tiled shows greyed is what the game plays. Tiled
/// saves only values set on the object: a required property (a checkpoint's id, a conversation) gets a blank value
/// here, and the game still refuses the object until one is set. An optional property without default (a coin's
/// id, a checkpoint's respawn height) is left out: Tiled would show it as 0 and, exported with resolved properties,
/// write that 0 as if the designer had set it; it is added by hand where wanted. Object references show 0, which
/// both Tiled and the game take as none.
/// </summary>
public static class TiledProject
{
    public const string ProjectFileName = "slingjet.tiled-project";
    public const string Tiled18ProjectFileName = "slingjet-tiled1.8.tiled-project";
    public const string ObjectTypesFileName = "objecttypes.xml";

    /// <summary>The map class (Map ▸ Map Properties ▸ Class in Tiled 1.9+) holding the map's own properties.</summary>
    public const string MapClass = "Level";

    // Colours Tiled draws each class's objects in (#RRGGBB), by what they are to the player; others grey.
    private static readonly Dictionary<string, string> Colours = new(StringComparer.Ordinal)
    {
        [ObjectClasses.Room] = "#a0a0a4",
        [ObjectClasses.RoomEntrance] = "#5fa8ff",
        [ObjectClasses.Checkpoint] = "#3cc85a",
        [ObjectClasses.PlayerStart] = "#3cc85a",
        [ObjectClasses.Coin] = "#ffd23c",
        [ObjectClasses.MainCollectable] = "#ffa000",
        [ObjectClasses.JetpackPickup] = "#ffa000",
        [ObjectClasses.Fuel] = "#ff78c8",
        [ObjectClasses.DeadZone] = "#ff3c3c",
        [ObjectClasses.Swinging] = "#ff3c3c",
        [ObjectClasses.Rotator] = "#ff3c3c",
        [ObjectClasses.Booster] = "#00d2d2",
        [ObjectClasses.Cannon] = "#00d2d2",
        [ObjectClasses.Teleporter] = "#b45aff",
        [ObjectClasses.Finish] = "#ffffff",
        [ObjectClasses.FinishRocket] = "#ffffff",
    };

    private const string OtherColour = "#c8c8c8";

    /// <summary>What Tiled is told about one property: its type, value, and the enum its value comes from.</summary>
    private readonly record struct Member(string Name, string Type, object Value, string? Enum);

    private sealed record Enum(string Name, string[] Values);

    // ---- the project file (Tiled 1.9+) ------------------------------------------------------------------------

    /// <summary>
    /// A project file's text: the folders Tiled lists, and every class and enum as a custom type; for Tiled 1.8
    /// (<paramref name="forTiled18"/>) it also names the object types file, the one place 1.8 takes object classes from.
    /// </summary>
    public static string ProjectFile(bool forTiled18 = false)
    {
        var enums = new List<Enum>();
        var classes = new List<(string Name, string Colour, string[] UseAs, Member[] Members)>();
        foreach (var spec in ObjectClasses.All)
            classes.Add((spec.Name, ColourOf(spec.Name), new[] { "object" }, Members(spec.Name, spec.Properties, enums)));
        foreach (var kind in System.Enum.GetNames<TileLayerKind>())
            classes.Add((kind, OtherColour, new[] { "layer" },
                kind == nameof(TileLayerKind.CrumblingGround) ? Members(kind, ObjectClasses.CrumblingGroundProperties, enums) : Array.Empty<Member>()));
        classes.Add((MapClass, OtherColour, new[] { "map" }, Members(MapClass, ObjectClasses.MapProperties, enums)));

        var w = new JsonWriter(indented: true, capacity: 32 << 10);
        w.WriteStartObject();
        w.WriteString("automappingRulesFile", "");
        w.WriteStartArray("commands");
        w.WriteEndArray();
        w.WriteString("extensionsPath", "extensions");
        w.WriteStartArray("folders");
        w.WriteStringValue("levels");
        w.WriteStringValue("tilesets");
        w.WriteEndArray();
        w.WriteString("objectTypesFile", forTiled18 ? ObjectTypesFileName : "");
        w.WriteStartArray("propertyTypes");
        int id = 1;
        foreach (var e in enums)
        {
            w.WriteStartObject();
            w.WriteNumber("id", id++);
            w.WriteString("name", e.Name);
            w.WriteString("storageType", "string");
            w.WriteString("type", "enum");
            w.WriteStartArray("values");
            foreach (var v in e.Values) w.WriteStringValue(v);
            w.WriteEndArray();
            w.WriteBoolean("valuesAsFlags", false);
            w.WriteEndObject();
        }
        foreach (var (name, colour, useAs, members) in classes)
        {
            w.WriteStartObject();
            w.WriteString("color", "#ff" + colour[1..]);
            w.WriteBoolean("drawFill", true);
            w.WriteNumber("id", id++);
            w.WriteStartArray("members");
            foreach (var m in members)
            {
                w.WriteStartObject();
                w.WriteString("name", m.Name);
                if (m.Enum != null) w.WriteString("propertyType", m.Enum);
                w.WriteString("type", m.Type);
                w.WritePropertyName("value");
                switch (m.Value)
                {
                    case int i: w.WriteNumberValue(i); break;
                    case float f: w.WriteNumberValue(f); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    default: w.WriteStringValue((string)m.Value); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteString("name", name);
            w.WriteString("type", "class");
            w.WriteStartArray("useAs");
            foreach (var u in useAs) w.WriteStringValue(u);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        return w.ToString() + "\n";
    }

    // ---- the object types file (Tiled 1.8) --------------------------------------------------------------------

    /// <summary>
    /// The object types file's text: each object class with its properties and their defaults (View ▸ Object Types
    /// Editor in Tiled 1.8). A property with fixed choices is a plain string here (1.8 types no enum in this file).
    /// </summary>
    public static string ObjectTypesFile()
    {
        var text = new StringBuilder();
        var settings = new XmlWriterSettings { Indent = true, IndentChars = " ", Encoding = new UTF8Encoding(false), NewLineChars = "\n" };
        using (var xml = XmlWriter.Create(new StringWriter(text, CultureInfo.InvariantCulture), settings))
        {
            xml.WriteStartDocument();
            xml.WriteStartElement("objecttypes");
            foreach (var spec in ObjectClasses.All)
            {
                xml.WriteStartElement("objecttype");
                xml.WriteAttributeString("name", spec.Name);
                xml.WriteAttributeString("color", ColourOf(spec.Name));
                foreach (var m in Members(spec.Name, spec.Properties, new List<Enum>()))
                {
                    xml.WriteStartElement("property");
                    xml.WriteAttributeString("name", m.Name);
                    xml.WriteAttributeString("type", m.Type);
                    xml.WriteAttributeString("default", ValueText(m.Value));
                    xml.WriteEndElement();
                }
                xml.WriteEndElement();
            }
            xml.WriteEndElement();
            xml.WriteEndDocument();
        }
        // The writer declares UTF-16 for a string; the file is UTF-8, as Tiled writes it.
        return text.ToString().Replace("encoding=\"utf-16\"", "encoding=\"UTF-8\"", StringComparison.Ordinal) + "\n";
    }

    // ---- members ----------------------------------------------------------------------------------------------

    /// <summary>The properties Tiled is told of, in the class's order; the enums their choices need are added to <paramref name="enums"/>.</summary>
    private static Member[] Members(string owner, IReadOnlyList<PropertySpec> specs, List<Enum> enums)
    {
        var members = new List<Member>();
        foreach (var s in specs)
        {
            if (!s.Required && s.Default == null && s.Type != MapPropertyType.Object) continue;
            string? enumName = null;
            if (s.Choices != null)
            {
                enumName = owner + char.ToUpperInvariant(s.Name[0]) + s.Name[1..];
                enums.Add(new Enum(enumName, s.Choices));
            }
            object value = s.Default ?? s.Type switch
            {
                MapPropertyType.Int or MapPropertyType.Object => 0,
                MapPropertyType.Float => 0f,
                MapPropertyType.Bool => false,
                // An enum's blank is its first value (Tiled shows no empty choice).
                _ => s.Choices?[0] ?? "",
            };
            members.Add(new Member(s.Name, MapProperty.TypeName(s.Type), value, enumName));
        }
        return members.ToArray();
    }

    private static string ColourOf(string className) => Colours.TryGetValue(className, out var c) ? c : OtherColour;

    private static string ValueText(object value) => value switch
    {
        float f => f.ToString(CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => (string)value,
    };
}
