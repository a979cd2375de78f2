using Microsoft.Xna.Framework;
using Slingjet.Desktop.Window;

namespace Slingjet.Desktop.Tests;

public class TextLayoutTests
{
    // A fixture font: every letter and the space advance 4 pixels, '?' (the stand-in for unknown characters) 6.
    private static PixelFont Font()
    {
        // The line height is 10, which is why the layout tests expect a height of lines * 10.
        var font = new PixelFont(10);
        for (char c = 'a'; c <= 'z'; c++) font.Add(new Glyph { Codepoint = c, Advance = 4 });
        font.Add(new Glyph { Codepoint = ' ', Advance = 4 });
        font.Add(new Glyph { Codepoint = '?', Advance = 6 });
        font.DefaultCharacter = '?';
        return font;
    }

    [Theory]
    [InlineData("abc def", 0, 28, 1)]        // no wrapping asked
    [InlineData("abc def", 28, 28, 1)]       // fits exactly
    [InlineData("abc def", 20, 12, 2)]       // breaks at the space, which is dropped
    [InlineData("abc def ghi", 30, 28, 2)]   // the first two words share a line
    [InlineData("abcdefgh", 16, 16, 2)]      // a word longer than the line breaks inside
    [InlineData("ab\ncd", 0, 8, 2)]          // newlines always break
    [InlineData("ab\r\ncd", 0, 8, 2)]
    [InlineData("a\u20ac", 0, 10, 1)]        // an unknown character measures as '?'
    public void LinesBreakAtSpacesToFitTheWidth(string text, int maxWidth, int width, int lines)
    {
        var layout = new TextLayout();
        var (w, h) = layout.Measure(Font(), text, maxWidth);
        Assert.Equal(width, w);
        Assert.Equal(lines * 10, h);
    }

    // The cut line's width tells where it was cut: letters 4, ',' 4, '…' 6 (or, in a font without it, '.' 3 thrice).
    [Theory]
    [InlineData("abc def", 28, 1, true, 28, 1)]          // fits: nothing cut
    [InlineData("abc def ghi", 30, 1, true, 18, 1)]      // "abc…": "abc def…" would be too wide
    [InlineData("abc de ghi", 30, 1, true, 30, 1)]       // "abc de…" just fits
    [InlineData("ab, cd ef", 28, 1, true, 14, 1)]        // "ab…", not "ab,…"
    [InlineData("ab cd ef gh", 20, 2, true, 20, 2)]      // "ab cd" / "ef…"
    [InlineData("abcdefghij", 16, 1, true, 14, 1)]       // one long word: cut inside it, "ab…"
    [InlineData("abc def ghi", 30, 1, false, 21, 1)]     // "abc..." in three full stops
    public void ATextCutToItsLinesEndsAtAWholeWordWithAnEllipsis(string text, int maxWidth, int maxLines, bool ownEllipsis, int width, int lines)
    {
        var font = Font();
        font.Add(new Glyph { Codepoint = ',', Advance = 4 });
        font.Add(new Glyph { Codepoint = '.', Advance = 3 });
        if (ownEllipsis) font.Add(new Glyph { Codepoint = TextLayout.Ellipsis, Advance = 6 });
        var (w, h) = new TextLayout().Measure(font, text, maxWidth, maxLines);
        Assert.Equal(width, w);
        Assert.Equal(lines * 10, h);
    }

    [Fact]
    public void AKerningPairMovesThePenOnlyBetweenItsTwoCharacters()
    {
        var font = Font();
        font.SetKerning('a', 'v', -2);
        var layout = new TextLayout();
        // The pair is ordered: "av" is 4 - 2 + 4 = 6, while "va" keeps its full 8.
        Assert.Equal(6, layout.Measure(font, "av", 0).Width);
        Assert.Equal(8, layout.Measure(font, "va", 0).Width);
    }
}

/// <summary>The BMFont text files the pixel fonts are read from.</summary>
public class PixelFontTests
{
    private const string Font = """
        info face="Slingjet Test" size=10 bold=0 charset="" unicode=1 padding=0,0,0,0 spacing=1,1
        common lineHeight=11 base=8 scaleW=128 scaleH=64 pages=1 packed=0
        page id=0 file="test_0.png"
        chars count=3
        char id=32 x=0 y=0 width=0 height=0 xoffset=0 yoffset=0 xadvance=4 page=0 chnl=15
        char id=65 x=10 y=20 width=5 height=7 xoffset=-1 yoffset=2 xadvance=6 page=0 chnl=15
        char id=63 x=16 y=20 width=4 height=7 xoffset=0 yoffset=2 xadvance=5 page=0 chnl=15
        kernings count=1
        kerning first=65 second=65 amount=-1
        """;

    [Fact]
    public void GlyphsLandWhereTheirPageWasPlacedInTheAtlas()
    {
        string? asked = null;
        // The callback receives the page's file name and returns a texture, here null, with the
        // point where the page was placed. The text is given Windows line endings, so a stray
        // carriage return must not upset the parsing.
        var font = PixelFont.Read(Font.Replace("\n", "\r\n"), file => { asked = file; return (null, new Point(100, 200)); });
        Assert.Equal("test_0.png", asked);
        Assert.Equal(11, font.LineHeight);
        var a = font.Find('A')!;
        // The glyph's place in its page plus the page's place in the atlas: 10 + 100 and 20 + 200.
        Assert.Equal(new Rectangle(110, 220, 5, 7), a.Source);
        Assert.Equal(new Point(-1, 2), a.Offset);
        // The advance of 6 takes in the kerning of -1 when another 'A' follows; passing -1 as the
        // next character means none does, so no kerning applies.
        Assert.Equal(5, font.Advance(a, 'A'));
        Assert.Equal(6, font.Advance(a, -1));
        Assert.True(font.Find(' ')!.IsEmpty);
        // An unknown character gives null only while no default is set, so this must come before
        // the assignment below.
        Assert.Null(font.Find('Z'));
        font.DefaultCharacter = '?';
        Assert.Equal('?', font.Find('Z')!.Codepoint);
    }

    /// <summary>
    /// Lines are counted from 1. A missing "common" line can only be known once the whole text is
    /// read, so the last two messages name no line.
    /// </summary>
    [Theory]
    [InlineData("char id=65 x=0 y=0 width=1 height=1 xoffset=0 yoffset=0 xadvance=1 page=0", "line 1: a character before the \"common\" line")]
    [InlineData("common base=8", "line 1: \"lineHeight\" is missing")]
    [InlineData("common lineHeight=0", "line 1: \"lineHeight\" is \"0\"")]
    [InlineData("common lineHeight=ten", "line 1: \"lineHeight\" is \"ten\"")]
    [InlineData("common lineHeight=11\nchar id=65 x=0 y=0 width=3 height=3 xoffset=0 yoffset=0 xadvance=4 page=1", "line 2: a character on page 1")]
    [InlineData("common lineHeight=11\npage id=0 file=\"a.png", "line 2: the value of \"file\" has no closing quote")]
    [InlineData("common lineHeight=11\nchar id=65 x", "line 2: \"x\" has no value")]
    [InlineData("info face=\"Nothing\"", "no \"common\" line")]
    [InlineData("", "no \"common\" line")]
    public void ADamagedFontFileNamesTheLineAtFault(string text, string message)
    {
        var ex = Assert.Throws<InvalidDataException>(() => PixelFont.Read(text, _ => (null, Point.Zero)));
        Assert.Contains(message, ex.Message);
    }
}
