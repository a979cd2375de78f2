/*
 * Turns each entry of the UI draw list into textured triangles recorded in a TriangleBatch. Draw
 * walks the list once, sending images to DrawImage, which picks a plain, nine-sliced, horizontal
 * or radial shape, and labels to DrawText, which hands them to a TextLayout. Nothing reaches the
 * target here: the caller begins the batch before Draw, then ends and submits it. UI rectangles
 * measure y upwards from the bottom of the screen while the batch measures downwards from the top,
 * so the helpers flip y with the screenHeight that Draw stores first.
 */
using Slingjet.Engine;
using Vector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Slingjet.Desktop.Window;

/// <summary>
/// Draws the engine's UI draw list at full screen resolution: images (tinted, nine-sliced, radially or
/// horizontally filled, aspect kept) and text labels, in the list's order, all from the shared atlas.
/// </summary>
public sealed class UiRenderer
{
    private readonly TriangleBatch batch;
    private readonly SheetTextures textures;
    private readonly PixelFonts fonts;
    // One layout per label, so each keeps its own broken lines from frame to frame; dropped with its label.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<UiText, TextLayout> layouts = new();
    /// <summary>
    /// Set at the start of each Draw; the helpers below rely on it for flipping y, so they are only
    /// valid during that call.
    /// </summary>
    private int screenHeight;

    public UiRenderer(TriangleBatch batch, SheetTextures textures, PixelFonts fonts)
    {
        this.batch = batch;
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>
    /// Starts again from zero on each Draw. An item counts once it has passed the early exits for a
    /// missing font, a missing patch or an empty rect, so an image with a fill of zero is still
    /// counted.
    /// </summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>Records the UI, to be drawn over the scaled world; the batch must be begun for the screen size.</summary>
    public void Draw(GameRuntime runtime, int screenHeight)
    {
        this.screenHeight = screenHeight;
        ItemsDrawn = 0;
        var list = runtime.Ui.BuildDrawList();
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            // The batch blends premultiplied colours, so the tint has to be premultiplied as well.
            var color = WorldRenderer.Premultiplied(item.Color);
            if (item.Graphic is UiImage image) DrawImage(image, item.ScreenRect, item.Scale, color);
            else if (item.Graphic is UiText text) DrawText(text, item.ScreenRect, item.Scale, color);
        }
    }

    private void DrawText(UiText text, RectF rect, int scale, XnaColor color)
    {
        var font = fonts.Get(text.FontName);
        if (font == null) return;
        ItemsDrawn++;
        if (!layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            layouts.Add(text, layout);
        }
        // A FontScale below 1 counts as 1, so the text scale never falls below the item's own
        // scale.
        int textScale = scale * Math.Max(1, text.FontScale);
        int maxLines = text.CutToFit ? TextLayout.LinesHeld(font, rect.Height, textScale) : 0;
        layout.Draw(batch, font, text.Text, rect, screenHeight, textScale, text.Alignment, text.WordWrap, color, maxLines);
    }

    private void DrawImage(UiImage image, RectF rect, int scale, XnaColor color)
    {
        TexturePatch patch;
        var sprite = image.Sprite;
        if (sprite == null) patch = textures.White;
        else if (!textures.TryGetPatch(sprite, out patch)) return;
        // Must come before FitAspect and DrawNineSlice, which divide by or scale to these sizes.
        if (rect.Width <= 0 || rect.Height <= 0) return;
        ItemsDrawn++;

        if (image.PreserveAspect && sprite != null) rect = FitAspect(rect, sprite.Rect.Width, sprite.Rect.Height);

        // Returns before the fill switch, so a nine-sliced image ignores its fill amount.
        if (image.IsNineSliced) { DrawNineSlice(patch, sprite!, rect, scale, color); return; }

        switch (image.FillMethod)
        {
            case ImageFillMethod.Radial360 when image.FillAmount < 1f:
                DrawRadial(patch, rect, image.FillAmount, image.FillClockwise, color);
                return;
            case ImageFillMethod.Horizontal when image.FillAmount < 1f:
                if (image.FillAmount <= 0f) return;
                float cut = image.FillAmount;
                var r = new RectF(rect.XMin, rect.YMin, rect.XMin + rect.Width * cut, rect.YMax);
                // U is cut by the same fraction as the width, so the picture is uncovered from the
                // left rather than squeezed: at 0.4, a rect 100 wide shows the first 40 pixels and
                // the first 40% of the patch.
                Rect(patch, r, patch.U0, patch.V0, patch.U0 + (patch.U1 - patch.U0) * cut, patch.V1, color);
                return;
            case ImageFillMethod.Radial360 or ImageFillMethod.Horizontal when image.FillAmount <= 0f:
                return;
        }
        Rect(patch, rect, patch.U0, patch.V0, patch.U1, patch.V1, color);
    }

    private static RectF FitAspect(RectF rect, int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0) return rect;
        float aspect = (float)pixelWidth / pixelHeight;
        float w = rect.Width, h = rect.Height;
        // The side that is too long shrinks and the centre stays: a square sprite in a 200 by 100
        // rect gives w / h = 2 > 1, so w becomes 100 with 50 free on either side.
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        var c = rect.Center;
        return new RectF(c.X - w * 0.5f, c.Y - h * 0.5f, c.X + w * 0.5f, c.Y + h * 0.5f);
    }

    private void Rect(TexturePatch patch, RectF rect, float u0, float v0, float u1, float v1, XnaColor color)
    {
        // The flip swaps the edges, YMax becoming the top: on a screen 1080 high, a rect from y
        // 100 to 150 is drawn from 930 to 980.
        batch.Rect(patch.Texture, rect.XMin, screenHeight - rect.YMax, rect.XMax, screenHeight - rect.YMin, u0, v0, u1, v1, color);
    }

    /// <summary>Corners keep their size (in UI pixels), edges stretch one way, the centre both ways.</summary>
    private void DrawNineSlice(TexturePatch patch, Sprite sprite, RectF rect, int scale, XnaColor color)
    {
        var border = sprite.Border;
        // Texture coordinates per sprite pixel, since borders are given in sprite pixels. The UV
        // cuts use the unscaled borders, so a squeezed corner still shows its whole picture.
        float texel = (patch.U1 - patch.U0) / sprite.Rect.Width;
        float texelV = (patch.V1 - patch.V0) / sprite.Rect.Height;
        float left = border.Left * scale, right = border.Right * scale, top = border.Top * scale, bottom = border.Bottom * scale;
        // A rect smaller than its borders squeezes them evenly rather than overlapping.
        float fitX = left + right > rect.Width ? rect.Width / (left + right) : 1f;
        float fitY = top + bottom > rect.Height ? rect.Height / (top + bottom) : 1f;
        // Borders of 8 at scale 3 are 24 each; in a rect 36 wide fitX is 36 / 48 = 0.75, so both
        // become 18 and the middle column has no width.
        left *= fitX; right *= fitX; top *= fitY; bottom *= fitY;

        float x0 = rect.XMin, x1 = rect.XMin + left, x2 = rect.XMax - right, x3 = rect.XMax;
        float y0 = screenHeight - rect.YMax, y1 = y0 + top, y3 = screenHeight - rect.YMin, y2 = y3 - bottom;
        float u0 = patch.U0, u1 = patch.U0 + border.Left * texel, u2 = patch.U1 - border.Right * texel, u3 = patch.U1;
        float v0 = patch.V0, v1 = patch.V0 + border.Top * texelV, v2 = patch.V1 - border.Bottom * texelV, v3 = patch.V1;

        Span<float> xs = stackalloc float[] { x0, x1, x2, x3 };
        Span<float> ys = stackalloc float[] { y0, y1, y2, y3 };
        Span<float> us = stackalloc float[] { u0, u1, u2, u3 };
        Span<float> vs = stackalloc float[] { v0, v1, v2, v3 };
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            // Skips cells without area, such as those of a zero border or a squeezed-out centre.
            if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row]) continue;
            batch.Rect(patch.Texture, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row], us[col + 1], vs[row + 1], color);
        }
    }

    private void DrawRadial(TexturePatch patch, RectF rect, float amount, bool clockwise, XnaColor color)
    {
        Span<Vector2> outline = stackalloc Vector2[RadialFill.MaxPoints];
        int n = RadialFill.Build(amount, clockwise, outline);
        if (n < 3) return;
        Span<XnaVector2> points = stackalloc XnaVector2[n];
        Span<XnaVector2> uvs = stackalloc XnaVector2[n];
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            points[i] = new XnaVector2(rect.XMin + p.X * rect.Width, screenHeight - (rect.YMin + p.Y * rect.Height));
            // Outline points are fractions of the rect with y upwards, while V grows downwards, so
            // V is counted back from V1: p = (0, 1) is the rect's top-left corner and samples U0,
            // V0.
            uvs[i] = new XnaVector2(patch.U0 + (patch.U1 - patch.U0) * p.X, patch.V1 - (patch.V1 - patch.V0) * p.Y);
        }
        batch.Polygon(patch.Texture, points, uvs, color);
    }
}
