using Microsoft.Xna.Framework.Graphics;
using Slingjet.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Slingjet.Desktop.Window;

/// <summary>
/// Lays text out in a rectangle with a pixel font at a whole-number scale: lines break at newlines and, when
/// wrapping, at spaces; glyphs land on whole screen pixels so every font pixel stays square. Reuses its buffers,
/// so drawing a label allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private struct Line
    {
        public int Start, End, Width;
    }

    private readonly List<Line> lines = new(16);

    // What the lines were last broken for: a label drawn again unchanged (a dialog line shown for many frames)
    // reuses them instead of measuring every glyph each frame.
    private PixelFont? brokenFont;
    private string? brokenText;
    private int brokenWidth = -1;

    /// <summary>Width and height in font pixels of a text laid out within a width (font pixels; 0 or less = no wrap).</summary>
    public (int Width, int Height) Measure(PixelFont font, string text, int maxWidth)
    {
        Break(font, text, maxWidth);
        int w = 0;
        for (int i = 0; i < lines.Count; i++) w = Math.Max(w, lines[i].Width);
        return (w, lines.Count * font.LineHeight);
    }

    /// <summary>The number of lines of the last layout.</summary>
    public int LineCount => lines.Count;

    /// <summary>Draws a text in a screen rectangle (bottom-left origin) on a target of the given height.</summary>
    public void Draw(TriangleBatch batch, PixelFont font, string text, RectF rect, int targetHeight, int scale,
                     TextAlignment alignment, bool wrap, XnaColor color)
    {
        if (string.IsNullOrEmpty(text) || scale <= 0) return;
        int maxWidth = wrap ? (int)MathF.Floor(rect.Width / scale) : 0;
        Break(font, text, maxWidth);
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

    private static int Advance(PixelFont font, string text, int i, Glyph glyph) =>
        font.Advance(glyph, i + 1 < text.Length ? text[i + 1] : -1);

    private static int Advance(PixelFont font, string text, int i)
    {
        var glyph = font.Find(text[i]);
        return glyph == null ? 0 : Advance(font, text, i, glyph);
    }

    private void Break(PixelFont font, string text, int maxWidth)
    {
        if (ReferenceEquals(font, brokenFont) && maxWidth == brokenWidth && string.Equals(text, brokenText, StringComparison.Ordinal)) return;
        brokenFont = font;
        brokenText = text;
        brokenWidth = maxWidth;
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
    }
}
