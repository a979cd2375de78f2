using System.Linq;
using System.Globalization;
using System.Text;

namespace Slingjet.Game.Levels;

/// <summary>
/// The object classes' part of the level designer's guide (content/README.md), written from the object kinds
/// themselves: each class's heading with its shapes, its guide text and its property table with the defaults the
/// loader fills in. The guide holds it between <see cref="Begin"/> and <see cref="End"/>; a test keeps the two equal.
/// </summary>
public static class DesignersGuide
{
    public const string Begin = "<!-- object classes: written from the object kinds (src/Slingjet.Game/Templates); do not edit by hand -->";
    public const string End = "<!-- end of object classes -->";

    /// <summary>The Markdown between the markers, for the game's kinds and reserved classes.</summary>
    public static string ObjectClassesSection() => Render(ObjectKinds.All, ObjectClasses.All.Where(c => c.Reserved).ToList());

    public static string Render(IReadOnlyList<ObjectKind> kinds, IReadOnlyList<ObjectClassSpec> reserved)
    {
        var md = new StringBuilder();
        foreach (var kind in kinds)
        {
            var spec = kind.Class;
            md.Append("### `").Append(spec.Name).Append("` (").Append(ShapesOf(spec.Shapes)).Append(")\n");
            md.Append(kind.Guide.Trim()).Append('\n');
            if (spec.Properties.Length == 0) md.Append("No properties.\n");
            else
            {
                md.Append("\n| Property | Type | Required | Meaning |\n|---|---|---|---|\n");
                foreach (var p in spec.Properties)
                    md.Append("| `").Append(p.Name).Append("` | ").Append(MapProperty.TypeName(p.Type)).Append(" | ")
                      .Append(Required(p)).Append(" | ").Append(p.Help).Append(" |\n");
            }
            md.Append('\n');
        }
        if (reserved.Count > 0)
        {
            md.Append("### Reserved for later\n");
            md.Append("These classes are planned; until the game supports them a map using one is refused with \"… is not supported yet\".\n");
            md.Append("Their properties are fixed already:\n\n| Class | Shape | Properties (type, default) |\n|---|---|---|\n");
            foreach (var r in reserved)
            {
                var props = r.Properties.Length == 0 ? "none"
                    : string.Join(", ", r.Properties.Select(p => $"`{p.Name}` ({MapProperty.TypeName(p.Type)}, {(p.Required ? "required" : Show(p.Default) ?? "no default")})"));
                md.Append("| `").Append(r.Name).Append("` | ").Append(ShapesOf(r.Shapes)).Append(" | ").Append(props).Append(" |\n");
            }
            md.Append('\n');
        }
        return md.ToString().TrimEnd('\n') + "\n";
    }

    /// <summary>The guide's text with its object classes' part replaced by <paramref name="section"/>; null without the markers.</summary>
    public static string? WithSection(string guide, string section)
    {
        int begin = guide.IndexOf(Begin, StringComparison.Ordinal);
        int end = guide.IndexOf(End, StringComparison.Ordinal);
        if (begin < 0 || end < begin) return null;
        return guide[..(begin + Begin.Length)] + "\n" + section + guide[end..];
    }

    private static string ShapesOf(MapShape[] shapes)
    {
        if (shapes.SequenceEqual(MapShapes.Spot)) return "spot";
        if (shapes.SequenceEqual(MapShapes.Area)) return "area";
        var names = shapes.Select(ObjectClasses.ShapeName).ToArray();
        return names.Length == 1 ? names[0] : string.Join(", ", names[..^1]) + " or " + names[^1];
    }

    private static string Required(PropertySpec p) =>
        p.Required ? "yes" : Show(p.Default) is { } shown ? $"no ({shown})" : "no";

    private static string? Show(object? value) => value switch
    {
        null => null,
        float f => f.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        string s => $"`{s}`",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture),
    };
}
