/*
 * Checks how pictures are packed into an atlas page: first the game's real content against the
 * real page size, then SkylinePacker alone on small pages where the positions can be worked out by
 * hand. TryPlace returns false when a rectangle has no room, and otherwise gives its top-left
 * corner, with y growing downwards. A packer remembers what it has placed, so the order of calls
 * within a test decides the results.
 */
using Slingjet.Desktop.Window;
using Xunit;

namespace Slingjet.Desktop.Tests.Window;

public class AtlasPackingTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void EveryPictureOfTheGameSharesOneAtlasPage()
    {
        // A second page costs the driver another copy and draw calls wherever pictures of both pages meet.
        var planned = TextureAtlas.PlanReservations(TextureAtlas.PictureFolders(Content));
        // These three names show that the plan reaches different kinds of picture; an empty plan
        // would let the loop below pass without checking anything.
        Assert.Contains(planned, p => p.Path.EndsWith("background.png", StringComparison.Ordinal));
        Assert.Contains(planned, p => p.Path.EndsWith("W2-5.png", StringComparison.Ordinal));
        Assert.Contains(planned, p => p.Path.EndsWith("regular_0.png", StringComparison.Ordinal));

        int pad = TextureAtlas.Padding;
        // The margin frees the top and left edges, and the padding added to each size below leaves
        // the same gap to the right of and below each picture.
        var packer = new SkylinePacker(TextureAtlas.PageWidth, TextureAtlas.PageHeight, margin: pad);
        Assert.True(packer.TryPlace(TextureAtlas.WhiteSize + pad, TextureAtlas.WhiteSize + pad, out _, out _)); // placed first, by the atlas itself
        foreach (var p in planned)
            Assert.True(packer.TryPlace(p.Width + pad, p.Height + pad, out _, out _), $"{Path.GetFileName(p.Path)} ({p.Width}x{p.Height}) needs a second atlas page");
    }

    /// <summary>
    /// A size of -1 marks bytes that must be refused. The 258 is the last two bytes read high byte
    /// first: 1 * 256 + 2. The non-PNG row is long enough and holds 4 and 4 where the sizes would
    /// be, so only its signature gives it away.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 40, 0, 0, 1, 2 }, 40, 258)]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 0, 0, 0, 0, 0, 1, 2 }, -1, -1)] // zero wide
    [InlineData(new byte[] { 0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 4, 0, 0, 0, 4 }, -1, -1)]             // not a PNG
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, -1, -1)]                                                                                  // cut short
    public void SizesComeFromAPngHeaderOrNotAtAll(byte[] bytes, int width, int height)
    {
        string file = Path.Combine(Path.GetTempPath(), $"slingjet-png-{Guid.NewGuid():N}.png");
        File.WriteAllBytes(file, bytes);
        try
        {
            bool read = TextureAtlas.TryReadPngSize(file, out int w, out int h);
            Assert.Equal(width > 0, read);
            if (read) Assert.Equal((width, height), (w, h));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void ShortPicturesFillTheRoomBesideATallOne()
    {
        var packer = new SkylinePacker(100, 100);
        Assert.True(packer.TryPlace(60, 100, out _, out _));
        // Stacked beside the tall one rather than on a shelf of its height.
        Assert.True(packer.TryPlace(40, 30, out int x1, out int y1));
        Assert.True(packer.TryPlace(40, 30, out int x2, out int y2));
        // Both fit the 40 pixels right of the tall one: the first at its top, the second directly
        // under it at y = 30.
        Assert.Equal((60, 0, 60, 30), (x1, y1, x2, y2));
    }

    [Fact]
    public void ARectangleThatFitsNowhereLeavesThePageAsItWas()
    {
        var packer = new SkylinePacker(100, 50);
        Assert.True(packer.TryPlace(40, 30, out _, out _));
        // Beside the first rectangle only 60 pixels of width are left, and below it only 20 of
        // height, so 70 x 30 fits in neither place.
        Assert.False(packer.TryPlace(70, 30, out _, out _));
        Assert.False(packer.TryPlace(101, 1, out _, out _));
        // This needs the whole free column from x = 40 to 100 at full height, so it fails if
        // either refused call left a mark.
        Assert.True(packer.TryPlace(60, 50, out int x, out int y));
        Assert.Equal((40, 0), (x, y));
    }

    [Theory]
    [InlineData(30, 10, 70, 10, 0, 0, 30, 0)]   // side by side
    [InlineData(60, 10, 50, 20, 0, 0, 0, 10)]   // too wide for the room beside it: below it, at the left
    [InlineData(60, 20, 30, 10, 0, 0, 60, 0)]   // beside, as high as it goes
    public void PlacesAsHighThenAsFarLeftAsItCan(int w1, int h1, int w2, int h2, int x1, int y1, int x2, int y2)
    {
        var packer = new SkylinePacker(100, 100);
        Assert.True(packer.TryPlace(w1, h1, out int ax, out int ay));
        Assert.True(packer.TryPlace(w2, h2, out int bx, out int by));
        Assert.Equal((x1, y1, x2, y2), (ax, ay, bx, by));
    }

    [Fact]
    public void PlacedRectanglesNeverOverlapAndStayOnThePage()
    {
        var random = new Random(7);
        var packer = new SkylinePacker(256, 256, margin: 2);
        // The fixed seed repeats the same sizes on each run. Their total area is far beyond the
        // page's, so refusals are expected and skipped. The overlap check is strict: rectangles
        // may share an edge.
        var placed = new List<(int X, int Y, int W, int H)>();
        for (int i = 0; i < 400; i++)
        {
            int w = random.Next(1, 60), h = random.Next(1, 60);
            if (!packer.TryPlace(w, h, out int x, out int y)) continue;
            Assert.True(x >= 2 && y >= 2 && x + w <= 256 && y + h <= 256, $"({x},{y}) {w}x{h} is off the page");
            foreach (var p in placed)
                Assert.False(x < p.X + p.W && p.X < x + w && y < p.Y + p.H && p.Y < y + h, $"({x},{y}) {w}x{h} overlaps ({p.X},{p.Y}) {p.W}x{p.H}");
            placed.Add((x, y, w, h));
        }
        // Without this, a packer that refused everything would pass.
        Assert.True(placed.Count > 20);
    }

    [Fact]
    public void TheMarginKeepsTheTopAndLeftEdgesFree()
    {
        var packer = new SkylinePacker(100, 100, margin: 2);
        // 2 + 98 ends exactly at 100, so no margin is kept on the right; 99 would end at 101.
        Assert.True(packer.TryPlace(98, 10, out int x, out int y));
        Assert.Equal((2, 2), (x, y));
        Assert.False(packer.TryPlace(99, 10, out _, out _));
    }
}
