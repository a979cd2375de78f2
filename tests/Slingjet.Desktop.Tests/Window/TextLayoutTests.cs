using FontStashSharp;
using Slingjet.Desktop.Window;

namespace Slingjet.Desktop.Tests;

public class TextLayoutTests
{
    // A fixture font: every letter and the space advance 4 pixels, '?' (the stand-in for unknown characters) 6.
    private static StaticSpriteFont Font()
    {
        var font = new StaticSpriteFont(8, 10);
        for (char c = 'a'; c <= 'z'; c++) font.Glyphs[c] = new FontGlyph { Codepoint = c, XAdvance = 4 };
        font.Glyphs[' '] = new FontGlyph { Codepoint = ' ', XAdvance = 4 };
        font.Glyphs['?'] = new FontGlyph { Codepoint = '?', XAdvance = 6 };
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
}
