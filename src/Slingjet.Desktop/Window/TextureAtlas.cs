using Slingjet.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;

namespace Slingjet.Desktop.Window;

/// <summary>Where an image landed in the atlas: the page texture and the image's top-left corner in it.</summary>
public sealed record AtlasImage(Texture2D Page, int X, int Y, int Width, int Height);

/// <summary>
/// Places rectangles on a page along a skyline: each goes as high up as it can (then as far left), resting on
/// what is below it, so short pictures fill the room beside tall ones instead of leaving it empty. Given the
/// rectangles tallest first it wastes little; a rectangle that fits nowhere leaves the page as it was.
/// </summary>
public sealed class SkylinePacker
{
    private readonly int width, height;
    // The top edge of what is placed, left to right: segment i starts at x[i] and is w[i] wide at depth y[i].
    // Plain arrays: this runs once at start-up, where every generic list of a new element type costs compiling.
    private int[] x = new int[16], y = new int[16], w = new int[16];
    private int count;

    /// <param name="margin">Space kept free along the page's top and left edges.</param>
    public SkylinePacker(int width, int height, int margin = 0)
    {
        this.width = width;
        this.height = height;
        x[0] = margin;
        y[0] = margin;
        w[0] = width - margin;
        count = 1;
    }

    public bool TryPlace(int rectWidth, int rectHeight, out int placedX, out int placedY)
    {
        placedX = placedY = 0;
        int best = -1, bestY = int.MaxValue;
        for (int i = 0; i < count; i++)
        {
            int at = RestingDepth(i, rectWidth);
            if (at < 0 || at + rectHeight > height || at >= bestY) continue;
            best = i;
            bestY = at;
        }
        if (best < 0) return false;
        placedX = x[best];
        placedY = bestY;
        Raise(best, placedX, bestY + rectHeight, rectWidth);
        return true;
    }

    /// <summary>How deep a rectangle of width <paramref name="rectWidth"/> starting at segment <paramref name="i"/> rests, or -1 when it runs off the page.</summary>
    private int RestingDepth(int i, int rectWidth)
    {
        int left = x[i];
        if (left + rectWidth > width) return -1;
        int depth = 0;
        for (int j = i; j < count && x[j] < left + rectWidth; j++) depth = Math.Max(depth, y[j]);
        return depth;
    }

    private void Raise(int i, int left, int depth, int rectWidth)
    {
        Insert(i, left, depth, rectWidth);
        int right = left + rectWidth;
        // Segments now under the new one are cut back or removed.
        while (i + 1 < count && x[i + 1] < right)
        {
            int nextRight = x[i + 1] + w[i + 1];
            if (nextRight <= right) { RemoveAt(i + 1); continue; }
            w[i + 1] = nextRight - right;
            x[i + 1] = right;
            break;
        }
        // Neighbours at the same depth become one segment.
        for (int k = count - 1; k > 0; k--)
        {
            if (y[k - 1] != y[k]) continue;
            w[k - 1] += w[k];
            RemoveAt(k);
        }
    }

    private void Insert(int i, int left, int depth, int rectWidth)
    {
        if (count == x.Length)
        {
            Array.Resize(ref x, count * 2);
            Array.Resize(ref y, count * 2);
            Array.Resize(ref w, count * 2);
        }
        Array.Copy(x, i, x, i + 1, count - i);
        Array.Copy(y, i, y, i + 1, count - i);
        Array.Copy(w, i, w, i + 1, count - i);
        x[i] = left;
        y[i] = depth;
        w[i] = rectWidth;
        count++;
    }

    private void RemoveAt(int i)
    {
        Array.Copy(x, i + 1, x, i, count - i - 1);
        Array.Copy(y, i + 1, y, i, count - i - 1);
        Array.Copy(w, i + 1, w, i, count - i - 1);
        count--;
    }
}

/// <summary>A picture file and its size as its header gives it.</summary>
public sealed record PlannedPicture(string Path, int Width, int Height);

/// <summary>
/// Packs every sprite sheet and font page into a few large textures, so a frame switches textures (and so issues
/// draw calls) only when it has to. The art is small pixel art: one page holds all of it. Pages are half as tall
/// as they are wide: every picture and font page of the game fits in one, and the driver's copy of it is 2 MB
/// rather than the 4 MB of a square page. Images are stored with premultiplied alpha, which is what the batch
/// blends with.
/// </summary>
public sealed class TextureAtlas : IDisposable
{
    public const int PageWidth = 1024;
    public const int PageHeight = 512;
    // Transparent gap around each image, so rotated sprites never sample their neighbours.
    public const int Padding = 2;
    public const int WhiteSize = 4;
    // Rows cleared per upload of a new page (16 rows of 1024 pixels: 64 KB, below the large-object heap).
    private const int ClearRows = 16;

    private readonly GraphicsDevice device;
    private readonly List<Page> pages = new();
    private readonly Dictionary<string, AtlasImage> byPath = new(StringComparer.Ordinal);
    // Places kept for files not loaded yet (full paths).
    private readonly Dictionary<string, AtlasImage> reserved = new(StringComparer.Ordinal);

    private sealed class Page
    {
        public required Texture2D Texture;
        public required SkylinePacker Space;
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
        var decoded = Decode(path);
        return Add(path, decoded.Data, decoded.Width, decoded.Height);
    }

    /// <summary>
    /// Keeps a place for each PNG file of these folders, packed tallest first from the sizes in their headers
    /// (nothing is decoded): in whatever order scenes then ask for them, they land where the best packing put
    /// them, so the game's pictures share one page. Unreadable headers are skipped (their image is placed when
    /// loaded, and reported then if it is damaged), and so are pictures that would need a page of their own.
    /// </summary>
    public void Reserve(IEnumerable<string> folders)
    {
        foreach (var picture in PlanReservations(folders))
        {
            if (reserved.ContainsKey(picture.Path)) continue;
            // Places are kept on the pages there are (the white block made the first) and never open another:
            // with more pictures than a page holds, the rest are placed when first loaded, so nothing is allocated
            // for pictures no scene shows.
            if (TryPlaceOnPages(picture.Width, picture.Height, out var page, out int x, out int y))
                reserved[picture.Path] = new AtlasImage(page.Texture, x, y, picture.Width, picture.Height);
        }
    }

    /// <summary>The folders of the game's pictures under its content folder: sprite sheets, level previews, font pages.</summary>
    public static string[] PictureFolders(string contentFolder) =>
    [
        Path.Combine(contentFolder, "sprites"),
        Path.Combine(contentFolder, "sprites", "previews"),
        Path.Combine(contentFolder, PixelFonts.FontsFolder),
    ];

    /// <summary>The PNG files of these folders with their sizes, in the order they are reserved (tallest first).</summary>
    public static List<PlannedPicture> PlanReservations(IEnumerable<string> folders)
    {
        var sizes = new List<PlannedPicture>();
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
                if (TryReadPngSize(file, out int w, out int h)) sizes.Add(new PlannedPicture(Path.GetFullPath(file), w, h));
        }
        sizes.Sort((a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : string.CompareOrdinal(a.Path, b.Path));
        return sizes;
    }

    /// <summary>Width and height from a PNG's header; false for anything that is not a plausible PNG.</summary>
    public static bool TryReadPngSize(string file, out int width, out int height) =>
        PngInfo.TryReadSize(file, out width, out height, out _) && width <= MaxPictureSide && height <= MaxPictureSide;

    // Beyond this a header is taken for damaged rather than planned for.
    private const int MaxPictureSide = 8192;

    private static ImageResult Decode(string path)
    {
        ImageResult decoded;
        using (var stream = BoundedFile.OpenRead(path, ContentFile.MaxPictureBytes))
            decoded = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        Premultiply(decoded.Data);
        return decoded;
    }

    /// <summary>Packs raw RGBA (already premultiplied) pixels under a key.</summary>
    public AtlasImage Add(string key, byte[] rgba, int width, int height)
    {
        if (byPath.TryGetValue(key, out var existing)) return existing;
        AtlasImage image;
        if (reserved.Remove(FullPathOrNull(key) ?? "", out var kept) && kept.Width == width && kept.Height == height) image = kept;
        else
        {
            var (page, x, y) = Place(width, height);
            image = new AtlasImage(page.Texture, x, y, width, height);
        }
        image.Page.SetData(0, new Rectangle(image.X, image.Y, width, height), rgba, 0, width * height * 4);
        byPath[key] = image;
        return image;
    }

    private static string? FullPathOrNull(string key)
    {
        try { return Path.GetFullPath(key); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    private bool TryPlaceOnPages(int width, int height, out Page page, out int x, out int y)
    {
        foreach (var candidate in pages)
        {
            if (!candidate.Space.TryPlace(width + Padding, height + Padding, out x, out y)) continue;
            page = candidate;
            return true;
        }
        page = null!;
        x = y = 0;
        return false;
    }

    private (Page Page, int X, int Y) Place(int width, int height)
    {
        if (TryPlaceOnPages(width, height, out var page, out int x, out int y)) return (page, x, y);
        int w = width + Padding, h = height + Padding;
        // A page of its own for anything too large to share one.
        int pageWidth = Math.Max(PageWidth, NextPowerOfTwo(w + Padding));
        int pageHeight = Math.Max(PageHeight, NextPowerOfTwo(h + Padding));
        var fresh = new Page { Texture = NewPage(pageWidth, pageHeight), Space = new SkylinePacker(pageWidth, pageHeight, Padding) };
        pages.Add(fresh);
        fresh.Space.TryPlace(w, h, out int fx, out int fy);
        return (fresh, fx, fy);
    }

    private Texture2D NewPage(int width, int height)
    {
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        // GL leaves a new texture's memory undefined; the gaps must be transparent. Cleared in bands from one
        // small buffer: a page-sized array of zeros would be megabytes of garbage at start-up.
        int rows = Math.Min(height, ClearRows);
        var zeros = new byte[width * rows * 4];
        for (int y = 0; y < height; y += rows)
        {
            int h = Math.Min(rows, height - y);
            texture.SetData(0, new Rectangle(0, y, width, h), zeros, 0, width * h * 4);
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
