/*
 * Builds passes in memory and compares them with SameAs. Record makes a pass of the given width,
 * clears it and runs a callback that adds shapes through Sprite. Scene is the two-sprite baseline,
 * and the Changes table departs from it one way at a time. The last test repeats the comparison on
 * a pass of 3000 quads.
 */
using Microsoft.Xna.Framework;
using Slingjet.Desktop.Window;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// A world pass is not drawn again when it matches the one its target shows, so any difference in what was
/// recorded (a moved corner, a colour, one shape more, another size) must count as a change.
/// </summary>
public class TrianglePassTests
{
    private static TrianglePass Record(int width, Action<TrianglePass> shapes)
    {
        var pass = new TrianglePass();
        pass.Clear(width, 180);
        shapes(pass);
        return pass;
    }

    /// <summary>
    /// Adds a 16 by 16 untextured square with its top at y 10; cases differ only in x and tint, so
    /// 40 covers x 40 to 56.
    /// </summary>
    private static void Sprite(TrianglePass pass, float x, Color color)
    {
        pass.Quad(null, new Vector2(x, 10), new Vector2(x + 16, 10), new Vector2(x + 16, 26), new Vector2(x, 26),
                  new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1), color);
    }

    private static void Scene(TrianglePass pass)
    {
        Sprite(pass, 4, Color.White);
        Sprite(pass, 40, Color.White);
    }

    public static TheoryData<string, int, Action<TrianglePass>> Changes() => new()
    {
        { "a sprite one pixel along", 320, p => { Sprite(p, 4, Color.White); Sprite(p, 41, Color.White); } },
        { "a sprite tinted", 320, p => { Sprite(p, 4, Color.White); Sprite(p, 40, new Color(255, 255, 255, 254)); } },
        { "a sprite more", 320, p => { Scene(p); Sprite(p, 80, Color.White); } },
        { "a sprite fewer", 320, p => Sprite(p, 4, Color.White) },
        { "the same two in the other order", 320, p => { Sprite(p, 40, Color.White); Sprite(p, 4, Color.White); } },
        { "a wider target", 321, Scene },
        { "the same corners as a fan of triangles", 320, p =>
            {
                // The fifth corner (40, 18) lies on the left edge of the square, so the outline
                // covers the same area as the second sprite of Scene, yet it must still count as a
                // change.
                Sprite(p, 4, Color.White);
                p.Polygon(null, new[] { new Vector2(40, 10), new Vector2(56, 10), new Vector2(56, 26), new Vector2(40, 26), new Vector2(40, 18) },
                          new[] { Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY, new Vector2(0, 0.5f) }, Color.White);
            } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeInWhatIsRecordedIsSeen(string change, int width, Action<TrianglePass> shapes)
    {
        var shown = Record(320, Scene);
        // Equal recordings must match first; otherwise a SameAs that is always false would pass
        // every case.
        Assert.True(Record(320, Scene).SameAs(shown), "the same recording twice");
        Assert.False(Record(width, shapes).SameAs(shown), change);
    }

    [Fact]
    public void APassLargerThanTheArraysGrowsThemAndStillCompares()
    {
        // 3000 quads: 12000 vertices, more than one run may index with 16 bits.
        void Many(TrianglePass p) { for (int i = 0; i < 3000; i++) Sprite(p, i % 300, new Color(i % 256, 0, 0, 255)); }
        var a = Record(320, Many);
        Assert.Equal(12000, a.VertexCount);
        Assert.Equal(2, a.RunCount);
        Assert.True(Record(320, Many).SameAs(a));
        // The extra quad repeats the first one (x 0, opaque black) after 3000 identical ones, so
        // only the end of the recording tells the two apart.
        var b = Record(320, p => { Many(p); Sprite(p, 0, Color.Black); });
        Assert.False(b.SameAs(a));
    }
}
