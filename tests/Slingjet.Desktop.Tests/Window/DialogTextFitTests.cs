using Microsoft.Xna.Framework;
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

    // No page is drawn here, so the font is read without a graphics device: its pictures are left out.
    internal static PixelFont Font(string name)
    {
        var font = PixelFont.Read(File.ReadAllText(Path.Combine(Content, PixelFonts.FontsFolder, name + ".fnt")), _ => (null, Point.Zero));
        font.DefaultCharacter = '?';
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
