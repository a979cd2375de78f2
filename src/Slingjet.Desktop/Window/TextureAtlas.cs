using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Slingjet.Desktop.Window;

/// <summary>Where an image landed in the atlas: the page texture and the image's top-left corner in it.</summary>
public sealed class AtlasImage
{
    internal AtlasImage(Texture2D page, int x, int y, int width, int height)
    {
        Page = page;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Texture2D Page { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
}

/// <summary>
/// Packs every sprite sheet and font page into a few large textures, so a frame switches textures (and so issues
/// draw calls) only when it has to. The art is small pixel art: one page holds all of it. Images are stored with
/// premultiplied alpha, which is what the batch blends with.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    public const int PageSize = 1024;
    // Transparent gap around each image, so rotated sprites never sample their neighbours.
    private const int Padding = 2;
    private const int WhiteSize = 4;
    // Rows cleared per upload of a new page (16 rows of 1024 pixels: 64 KB, below the large-object heap).
    private const int ClearRows = 16;

    private readonly GraphicsDevice device;
    private readonly List<Page> pages = new();
    private readonly Dictionary<string, AtlasImage> byPath = new(StringComparer.Ordinal);

    private sealed class Page
    {
        public required Texture2D Texture;
        public int ShelfX, ShelfY, ShelfHeight;
    }

    public TextureAtlas(GraphicsDevice device)
    {
        this.device = device;
        var white = new byte[WhiteSize * WhiteSize * 4];
        Array.Fill(white, (byte)255);
        White = Add("<white>", white, WhiteSize, WhiteSize);
    }

    /// <summary>A small opaque white block: untextured quads (solid fills, plain particles) sample its centre.</summary>
    public AtlasImage White { get; }

    public int PageCount => pages.Count;

    /// <summary>The image of a PNG file, decoded and packed on first use.</summary>
    public AtlasImage Load(string path)
    {
        if (byPath.TryGetValue(path, out var image)) return image;
        ImageResult decoded;
        using (var stream = File.OpenRead(path))
            decoded = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        Premultiply(decoded.Data);
        return Add(path, decoded.Data, decoded.Width, decoded.Height);
    }

    /// <summary>Packs raw RGBA (already premultiplied) pixels under a key.</summary>
    public AtlasImage Add(string key, byte[] rgba, int width, int height)
    {
        if (byPath.TryGetValue(key, out var existing)) return existing;
        var (page, x, y) = Place(width, height);
        page.Texture.SetData(0, new Rectangle(x, y, width, height), rgba, 0, width * height * 4);
        var image = new AtlasImage(page.Texture, x, y, width, height);
        byPath[key] = image;
        return image;
    }

    private (Page Page, int X, int Y) Place(int width, int height)
    {
        int w = width + Padding, h = height + Padding;
        foreach (var page in pages)
            if (TryShelf(page, w, h, out int x, out int y)) return (page, x, y);
        // A page of its own for anything too large to share one.
        int size = Math.Max(PageSize, NextPowerOfTwo(Math.Max(w, h) + Padding));
        var fresh = new Page { Texture = NewPage(size), ShelfX = Padding, ShelfY = Padding };
        pages.Add(fresh);
        TryShelf(fresh, w, h, out int fx, out int fy);
        return (fresh, fx, fy);
    }

    private static bool TryShelf(Page page, int w, int h, out int x, out int y)
    {
        int size = page.Texture.Width;
        if (page.ShelfX + w > size)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfX = Padding;
            page.ShelfHeight = 0;
        }
        if (page.ShelfY + h > size || w > size) { x = y = 0; return false; }
        x = page.ShelfX;
        y = page.ShelfY;
        page.ShelfX += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        return true;
    }

    private Texture2D NewPage(int size)
    {
        var texture = new Texture2D(device, size, size, false, SurfaceFormat.Color);
        // GL leaves a new texture's memory undefined; the gaps must be transparent. Cleared in bands from one
        // small buffer: a page-sized array of zeros would be 4 MB of garbage at start-up.
        int rows = Math.Min(size, ClearRows);
        var zeros = new byte[size * rows * 4];
        for (int y = 0; y < size; y += rows)
        {
            int h = Math.Min(rows, size - y);
            texture.SetData(0, new Rectangle(0, y, size, h), zeros, 0, size * h * 4);
        }
        return texture;
    }

    internal static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    private static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Texture.Dispose();
        pages.Clear();
        byPath.Clear();
    }
}
