using Microsoft.Xna.Framework;
using Slingjet.Engine;

namespace Slingjet.Desktop.Window;

/// <summary>
/// The game's pixel fonts (content/fonts/NAME.fnt, BMFont text format, with PNG pages; see <see cref="PixelFont"/>),
/// with their pages placed in the shared atlas so text costs no extra draw call. A missing or damaged font is
/// reported once; text in it falls back to the regular font, or is not drawn when that is missing too.
/// </summary>
public sealed class PixelFonts
{
    public const string FontsFolder = "fonts";

    private readonly TextureAtlas atlas;
    private readonly GamePaths paths;
    private readonly GameLog log;
    private readonly Dictionary<string, PixelFont?> fonts = new(StringComparer.Ordinal);

    public PixelFonts(TextureAtlas atlas, GamePaths paths, GameLog log)
    {
        this.atlas = atlas;
        this.paths = paths;
        this.log = log;
    }

    /// <summary>The font of a name, loaded on first use; the regular font when it cannot be had.</summary>
    public PixelFont? Get(string name)
    {
        if (fonts.TryGetValue(name, out var font)) return font ?? (name == UiText.RegularFont ? null : Get(UiText.RegularFont));
        font = TryLoad(name);
        fonts[name] = font;
        return font ?? (name == UiText.RegularFont ? null : Get(UiText.RegularFont));
    }

    private PixelFont? TryLoad(string name)
    {
        string file;
        try { file = FontFile(paths, name); }
        catch (Exception ex) when (ex is ContentException or ArgumentException)
        {
            log.Warning($"Font \"{name}\" cannot be used ({ex.Message}).");
            return null;
        }
        try
        {
            string data = ContentFile.ReadAllText(file, ContentFile.MaxDescriptorBytes);
            string folder = Path.GetDirectoryName(file) ?? ".";
            var font = PixelFont.Read(data, page =>
            {
                if (Path.IsPathRooted(page) || page.Contains("..")) throw new InvalidDataException($"page \"{page}\" must be a file beside the font");
                var image = atlas.Load(Path.Combine(folder, page));
                return (image.Page, new Point(image.X, image.Y));
            });
            font.DefaultCharacter = '?';
            return font;
        }
        catch (Exception ex) // the image decoder reports damage with plain exceptions
        {
            log.Warning($"Font \"{file}\" cannot be loaded ({ex.Message}); text in it uses the regular font.");
            return null;
        }
    }

    /// <summary>
    /// Loads the regular font ahead of the first frame. The dyslexia-friendly one loads when text first asks for it
    /// (the first frame, when the setting is on), so a start that does not show it does not pay for it.
    /// </summary>
    public void Preload() => Get(UiText.RegularFont);

    private static string FontFile(GamePaths paths, string name) => paths.ResolveContent(Path.Combine(FontsFolder, name + ".fnt"));
}
