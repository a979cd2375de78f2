using Microsoft.Xna.Framework.Graphics;
using Slingjet.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Slingjet.Desktop.Window;

/// <summary>
/// Lays text out in a rectangle with a pixel font at a whole-number scale: lines break at newlines and, when
/// wrapping, at spaces; glyphs land on whole screen pixels so every font pixel stays square. Reuses its buffers,
/// so drawing a label allocates nothing. Given a number of lines, a longer text is cut after the last whole word
/// that leaves room for "…" on the last of them.
/// </summary>
public sealed class TextLayout
{
    private struct Line
    {
        public int Start, End, Width;
        /// <summary>The text goes on past this line, which the layout cut: "…" follows it.</summary>
        public bool Cut;
    }

    /// <summary>The sign a cut text ends with; fonts without it get three full stops.</summary>
    public const char Ellipsis = '\u2026';

    private readonly List<Line> lines = new(16);

    // What the lines were last broken for: a label drawn again unchanged (a dialog line shown for many frames)
    // reuses them instead of measuring every glyph each frame.
    private PixelFont? brokenFont;
    private string? brokenText;
    private int brokenWidth = -1;
    private int brokenLines = -1;

    /// <summary>
    /// Width and height in font pixels of a text laid out within a width (font pixels; 0 or less = no wrap) and,
    /// when <paramref name="maxLines"/> is above 0, cut to that many lines.
    /// </summary>
    public (int Width, int Height) Measure(PixelFont font, string text, int maxWidth, int maxLines = 0)
    {
        Break(font, text, maxWidth, maxLines);
        int w = 0;
        for (int i = 0; i < lines.Count; i++) w = Math.Max(w, lines[i].Width);
        return (w, lines.Count * font.LineHeight);
    }

    /// <summary>The number of lines of the last layout.</summary>
    public int LineCount => lines.Count;

    /// <summary>Whole lines of a font at a scale that a rect this many screen pixels high holds (one at the least).</summary>
    public static int LinesHeld(PixelFont font, float rectHeight, int scale) =>
        Math.Max(1, (int)MathF.Floor(rectHeight / Math.Max(1, font.LineHeight * scale)));

    /// <summary>Draws a text in a screen rectangle (bottom-left origin) on a target of the given height.</summary>
    public void Draw(TriangleBatch batch, PixelFont font, string text, RectF rect, int targetHeight, int scale,
                     TextAlignment alignment, bool wrap, XnaColor color, int maxLines = 0)
    {
        if (string.IsNullOrEmpty(text) || scale <= 0) return;
        int maxWidth = wrap ? (int)MathF.Floor(rect.Width / scale) : 0;
        Break(font, text, maxWidth, maxLines);
        int lineHeight = font.LineHeight * scale;
        int blockHeight = lines.Count * lineHeight;

        float top = targetHeight - rect.YMax;
        float bottom = targetHeight - rect.YMin;
        float y = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => top,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => bottom - blockHeight,
            _ => (top + bottom - blockHeight) * 0.5f,
        };
        y = MathF.Round(y);

        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            int width = line.Width * scale;
            float x = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => rect.XMin,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.XMax - width,
                _ => (rect.XMin + rect.XMax - width) * 0.5f,
            };
            x = MathF.Round(x);
            for (int i = line.Start; i < line.End; i++)
            {
                if (text[i] == '\r') continue;
                var glyph = font.Find(text[i]);
                if (glyph == null) continue;
                if (!glyph.IsEmpty && glyph.Texture != null) DrawGlyph(batch, glyph, x, y, scale, color);
                x += Advance(font, text, i, glyph) * scale;
            }
            if (line.Cut) DrawEllipsis(batch, font, x, y, scale, color);
            y += lineHeight;
        }
    }

    private static void DrawGlyph(TriangleBatch batch, Glyph glyph, float x, float y, int scale, XnaColor color)
    {
        Texture2D texture = glyph.Texture!;
        var src = glyph.Source;
        float inverseW = 1f / texture.Width, inverseH = 1f / texture.Height;
        float x0 = x + glyph.Offset.X * scale, y0 = y + glyph.Offset.Y * scale;
        batch.Rect(texture, x0, y0, x0 + src.Width * scale, y0 + src.Height * scale,
                   src.X * inverseW, src.Y * inverseH, (src.X + src.Width) * inverseW, (src.Y + src.Height) * inverseH, color);
    }

    private static void DrawEllipsis(TriangleBatch batch, PixelFont font, float x, float y, int scale, XnaColor color)
    {
        var (glyph, count) = EllipsisGlyph(font);
        if (glyph == null) return;
        for (int n = 0; n < count; n++)
        {
            if (!glyph.IsEmpty && glyph.Texture != null) DrawGlyph(batch, glyph, x, y, scale, color);
            x += glyph.Advance * scale;
        }
    }

    /// <summary>The glyph "…" is drawn with, and how many times: the font's own once, or its full stop three times.</summary>
    private static (Glyph? Glyph, int Count) EllipsisGlyph(PixelFont font)
    {
        var own = font.Find(Ellipsis);
        if (own != null && own.Codepoint == Ellipsis) return (own, 1);
        var stop = font.Find('.');
        return stop != null && stop.Codepoint == '.' ? (stop, 3) : (null, 0);
    }

    private static int EllipsisWidth(PixelFont font)
    {
        var (glyph, count) = EllipsisGlyph(font);
        return glyph == null ? 0 : glyph.Advance * count;
    }

    private static int Advance(PixelFont font, string text, int i, Glyph glyph) =>
        font.Advance(glyph, i + 1 < text.Length ? text[i + 1] : -1);

    private static int Advance(PixelFont font, string text, int i)
    {
        var glyph = font.Find(text[i]);
        return glyph == null ? 0 : Advance(font, text, i, glyph);
    }

    private void Break(PixelFont font, string text, int maxWidth, int maxLines)
    {
        if (ReferenceEquals(font, brokenFont) && maxWidth == brokenWidth && maxLines == brokenLines
            && string.Equals(text, brokenText, StringComparison.Ordinal)) return;
        brokenFont = font;
        brokenText = text;
        brokenWidth = maxWidth;
        brokenLines = maxLines;
        lines.Clear();
        int start = 0, width = 0, lastSpace = -1, widthAtSpace = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r') continue;
            if (c == '\n')
            {
                lines.Add(new Line { Start = start, End = i, Width = width });
                start = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            int advance = Advance(font, text, i);
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (maxWidth > 0 && width + advance > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    lines.Add(new Line { Start = start, End = lastSpace, Width = widthAtSpace });
                    start = lastSpace + 1;
                    width = 0;
                    for (int k = start; k < i; k++) width += Advance(font, text, k);
                }
                else
                {
                    // One word longer than the line: break inside it.
                    lines.Add(new Line { Start = start, End = i, Width = width });
                    start = i;
                    width = 0;
                }
                lastSpace = -1;
            }
            width += advance;
        }
        lines.Add(new Line { Start = start, End = text.Length, Width = width });
        if (maxLines > 0 && lines.Count > maxLines) Cut(font, text, maxWidth, maxLines);
    }

    /// <summary>
    /// Keeps the first lines, the last of them shortened to whole words (no dangling comma or colon) with room for
    /// "…" after them; a single word too long for that is cut inside it.
    /// </summary>
    private void Cut(PixelFont font, string text, int maxWidth, int maxLines)
    {
        lines.RemoveRange(maxLines, lines.Count - maxLines);
        var last = lines[maxLines - 1];
        int room = maxWidth > 0 ? maxWidth - EllipsisWidth(font) : int.MaxValue;
        int end = last.End;
        int width = Width(font, text, last.Start, end);
        while (width > room && end > last.Start)
        {
            int space = text.LastIndexOf(' ', end - 1, end - last.Start);
            // No space left in the line: the one word is cut letter by letter instead.
            end = space > last.Start ? space : end - 1;
            width = Width(font, text, last.Start, end);
        }
        while (end > last.Start && IsTrailing(text[end - 1])) end--;
        lines[maxLines - 1] = new Line { Start = last.Start, End = end, Width = Width(font, text, last.Start, end) + EllipsisWidth(font), Cut = true };
    }

    private static bool IsTrailing(char c) => c is ' ' or ',' or ';' or ':' or '-' or '(' or '\r';

    private static int Width(PixelFont font, string text, int start, int end)
    {
        int width = 0;
        for (int i = start; i < end; i++) width += Advance(font, text, i);
        return width;
    }
}
