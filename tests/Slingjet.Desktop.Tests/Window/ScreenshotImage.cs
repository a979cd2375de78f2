using Slingjet.Engine;
using StbImageSharp;

namespace Slingjet.Desktop.Tests;

/// <summary>A decoded PNG (a screenshot or a sprite sheet) read as packed RGBA pixels.</summary>
public sealed class ScreenshotImage
{
    private readonly byte[] rgba;

    private ScreenshotImage(byte[] rgba, int width, int height)
    {
        this.rgba = rgba;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public static ScreenshotImage Load(string path)
    {
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new ScreenshotImage(image.Data, image.Width, image.Height);
    }

    /// <summary>0xRRGGBBAA at a pixel, origin top-left.</summary>
    public uint At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (uint)rgba[i] << 24 | (uint)rgba[i + 1] << 16 | (uint)rgba[i + 2] << 8 | rgba[i + 3];
    }

    public static uint Pack(Color c) =>
        (uint)MathF.Round(c.R * 255) << 24 | (uint)MathF.Round(c.G * 255) << 16 | (uint)MathF.Round(c.B * 255) << 8 | (uint)MathF.Round(c.A * 255);

    public int DistinctColours()
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++) seen.Add(At(x, y));
        return seen.Count;
    }

    /// <summary>How many pixels of a rectangle have exactly a colour.</summary>
    public int Count(uint colour, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            if (At(x, y) == colour) n++;
        return n;
    }

    /// <summary>The colour of a sprite's texel at a point given as fractions of its frame (top-left origin).</summary>
    public static uint SpriteTexel(string sheetName, string frame, float u, float v)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "content", "sprites");
        var sheet = SpriteSheetLoader.Load(sheetName, Path.Combine(folder, sheetName + ".json"));
        var r = sheet.Frame(frame).Rect;
        return Load(sheet.ImagePath).At(r.X + (int)(u * r.Width), r.Y + (int)(v * r.Height));
    }

    /// <summary>The opaque colours of a sprite's frame (its inner part when a border is given), as the art has them.</summary>
    public static HashSet<uint> SpriteColours(string sheetName, string frame, int inset = 0)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "content", "sprites");
        var sheet = SpriteSheetLoader.Load(sheetName, Path.Combine(folder, sheetName + ".json"));
        var image = Load(sheet.ImagePath);
        var r = sheet.Frame(frame).Rect;
        var colours = new HashSet<uint>();
        for (int y = r.Y + inset; y < r.Y + r.Height - inset; y++)
        for (int x = r.X + inset; x < r.X + r.Width - inset; x++)
        {
            uint c = image.At(x, y);
            if ((c & 0xFF) == 0xFF) colours.Add(c);
        }
        return colours;
    }
}
