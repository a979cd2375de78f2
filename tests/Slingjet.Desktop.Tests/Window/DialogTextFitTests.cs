using FontStashSharp;
using Slingjet.Desktop.Window;
using Slingjet.Engine;
using Slingjet.Game;
using Slingjet.Game.Dialog;

namespace Slingjet.Desktop.Tests;

/// <summary>
/// Every shipped line fits the dialog box in either font: wrapped at the text area's width, it needs no more lines
/// than the area holds, and every speaker's name fits its title. Measured with the game's own fonts and layout.
/// </summary>
public class DialogTextFitTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    // Line height and advances are all a layout needs (the fonts have no kerning pairs); no page is drawn here, so
    // the font is made from the file's metrics without a graphics device.
    internal static StaticSpriteFont Font(string name)
    {
        StaticSpriteFont? font = null;
        foreach (var line in File.ReadLines(Path.Combine(Content, PixelFonts.FontsFolder, name + ".fnt")))
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length == 0) continue;
            var values = fields.Skip(1).Select(f => f.Split('=', 2)).Where(kv => kv.Length == 2)
                .ToDictionary(kv => kv[0], kv => kv[1]);
            if (fields[0] == "common") font = new StaticSpriteFont(int.Parse(values["lineHeight"]), int.Parse(values["lineHeight"]));
            else if (fields[0] == "char" && font != null)
            {
                int id = int.Parse(values["id"]);
                font.Glyphs[id] = new FontGlyph { Codepoint = id, XAdvance = int.Parse(values["xadvance"]) };
            }
        }
        font!.DefaultCharacter = '?';
        return font;
    }

    public static TheoryData<string> Fonts => new() { UiText.RegularFont, UiText.DyslexicFont };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Every_line_and_name_of_the_story_fits_the_box(string fontName)
    {
        var font = Font(fontName);
        var paths = new GamePaths(Path.GetTempPath(), Path.GetTempPath(), Content);
        var library = DialogLibrary.Load(paths, new AssetStore(paths));
        var layout = new TextLayout();
        var area = CanvasTemplate.DialogTextSize;
        var tooLong = new List<string>();

        foreach (var conversation in library.Conversations.Values)
        foreach (var line in conversation.Dialogs)
        {
            var (width, height) = layout.Measure(font, line.Text, (int)area.X);
            if (width > area.X || height > area.Y) tooLong.Add($"{conversation.Id}: {height / font.LineHeight} lines: {line.Text}");
        }
        foreach (var speaker in library.Speakers.Values)
        {
            var (width, _) = layout.Measure(font, speaker.Name, 0);
            if (width > CanvasTemplate.SpeakerTitleWidth) tooLong.Add($"name {speaker.Name}: {width} pixels");
        }

        Assert.True(tooLong.Count == 0, $"Too long for the box in the {fontName} font:\n" + string.Join("\n", tooLong));
    }
}
