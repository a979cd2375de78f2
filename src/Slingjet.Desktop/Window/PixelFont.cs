using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Slingjet.Desktop.Window;

/// <summary>One character of a pixel font: its picture in the atlas, where that is drawn from the pen, and how far the pen then moves.</summary>
public sealed class Glyph
{
    public int Codepoint { get; init; }
    /// <summary>The atlas page holding the picture (null for a glyph with nothing to draw, or in tests).</summary>
    public Texture2D? Texture { get; init; }
    /// <summary>The picture's place on the page, in texels.</summary>
    public Rectangle Source { get; init; }
    /// <summary>From the pen (top-left of the line) to the picture's top-left, in font pixels.</summary>
    public Point Offset { get; init; }
    public int Advance { get; init; }
    public bool IsEmpty => Source.Width == 0 || Source.Height == 0;
}

/// <summary>
/// A pixel font in BMFont's text format (a .fnt file with "common", "page", "char" and "kerning" lines, its pages
/// PNG pictures beside it). A damaged file throws <see cref="InvalidDataException"/> naming the line at fault.
/// </summary>
public sealed class PixelFont
{
    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly Dictionary<long, int> kernings = new();

    public PixelFont(int lineHeight)
    {
        if (lineHeight <= 0) throw new ArgumentOutOfRangeException(nameof(lineHeight), "a line must be at least one pixel high");
        LineHeight = lineHeight;
    }

    /// <summary>From one line's top to the next one's, in font pixels.</summary>
    public int LineHeight { get; }

    /// <summary>Drawn for a character the font does not have (when it has this one).</summary>
    public int? DefaultCharacter { get; set; }

    public void Add(Glyph glyph) => glyphs[glyph.Codepoint] = glyph;

    public void SetKerning(int first, int second, int amount) => kernings[Pair(first, second)] = amount;

    /// <summary>The glyph of a character, the default character's when the font lacks it, or null.</summary>
    public Glyph? Find(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var glyph)) return glyph;
        if (DefaultCharacter is int fallback && glyphs.TryGetValue(fallback, out glyph)) return glyph;
        return null;
    }

    /// <summary>The pen's move after <paramref name="glyph"/> when <paramref name="next"/> follows (-1: nothing does).</summary>
    public int Advance(Glyph glyph, int next)
    {
        int advance = glyph.Advance;
        if (next >= 0 && kernings.Count > 0 && kernings.TryGetValue(Pair(glyph.Codepoint, next), out int kern)) advance += kern;
        return advance;
    }

    private static long Pair(int first, int second) => ((long)first << 32) | (uint)second;

    /// <summary>
    /// Reads a font from its .fnt text; <paramref name="page"/> gives each page file's picture: the texture it is in
    /// and where on it the page starts.
    /// </summary>
    public static PixelFont Read(string text, Func<string, (Texture2D? Texture, Point Offset)> page)
    {
        PixelFont? font = null;
        var pages = new Dictionary<int, (Texture2D? Texture, Point Offset)>();
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        int number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            string line = raw.TrimEnd('\r');
            string tag = Fields(line, fields, number);
            switch (tag)
            {
                case "common":
                    font = new PixelFont(Number(fields, "lineHeight", number, min: 1));
                    break;
                case "page":
                    int id = Number(fields, "id", number);
                    if (!fields.TryGetValue("file", out var file) || file.Length == 0) throw Bad(number, "a page without its \"file\"");
                    pages[id] = page(file);
                    break;
                case "char":
                    if (font == null) throw Bad(number, "a character before the \"common\" line");
                    int pageId = Number(fields, "page", number, fallback: 0);
                    int width = Number(fields, "width", number), height = Number(fields, "height", number);
                    (Texture2D? Texture, Point Offset) where = default;
                    if (width > 0 && height > 0 && !pages.TryGetValue(pageId, out where)) throw Bad(number, $"a character on page {pageId}, which the font does not list");
                    font.Add(new Glyph
                    {
                        Codepoint = Number(fields, "id", number),
                        Texture = where.Texture,
                        Source = new Rectangle(Number(fields, "x", number) + where.Offset.X, Number(fields, "y", number) + where.Offset.Y, width, height),
                        Offset = new Point(Number(fields, "xoffset", number, min: int.MinValue), Number(fields, "yoffset", number, min: int.MinValue)),
                        Advance = Number(fields, "xadvance", number, min: int.MinValue),
                    });
                    break;
                case "kerning":
                    if (font == null) throw Bad(number, "a kerning before the \"common\" line");
                    font.SetKerning(Number(fields, "first", number), Number(fields, "second", number), Number(fields, "amount", number, min: int.MinValue));
                    break;
            }
        }
        return font ?? throw new InvalidDataException("it has no \"common\" line (not a BMFont text file)");
    }

    /// <summary>Splits a line into its tag and its key=value fields (values may be quoted); returns the tag.</summary>
    private static string Fields(string line, Dictionary<string, string> fields, int number)
    {
        fields.Clear();
        int i = 0;
        while (i < line.Length && line[i] == ' ') i++;
        int tagStart = i;
        while (i < line.Length && line[i] != ' ') i++;
        string tag = line[tagStart..i];
        while (i < line.Length)
        {
            while (i < line.Length && line[i] == ' ') i++;
            if (i >= line.Length) break;
            int keyStart = i;
            while (i < line.Length && line[i] != '=' && line[i] != ' ') i++;
            if (i >= line.Length || line[i] != '=') throw Bad(number, $"\"{line[keyStart..i]}\" has no value");
            string key = line[keyStart..i++];
            string value;
            if (i < line.Length && line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw Bad(number, $"the value of \"{key}\" has no closing quote");
                value = line[(i + 1)..end];
                i = end + 1;
            }
            else
            {
                int start = i;
                while (i < line.Length && line[i] != ' ') i++;
                value = line[start..i];
            }
            fields[key] = value;
        }
        return tag;
    }

    private static int Number(Dictionary<string, string> fields, string key, int line, int min = 0, int? fallback = null)
    {
        if (!fields.TryGetValue(key, out var text))
            return fallback ?? throw Bad(line, $"\"{key}\" is missing");
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value < min)
            throw Bad(line, $"\"{key}\" is \"{text}\", not {(min >= 0 ? "a whole number of " + min + " or more" : "a whole number")}");
        return value;
    }

    private static InvalidDataException Bad(int line, string what) => new($"line {line}: {what}");
}
