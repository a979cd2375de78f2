using Microsoft.Xna.Framework.Graphics;
using Slingjet.Engine;

namespace Slingjet.Desktop.Window;

/// <summary>Texture coordinates of a picture: its atlas page and the 0..1 rectangle (top-left origin).</summary>
public readonly record struct TexturePatch(Texture2D Texture, float U0, float V0, float U1, float V1);

/// <summary>
/// Gives each sprite sheet its place in the atlas, kept in the sheet's renderer slot so later lookups cost
/// nothing. A sheet whose image cannot be decoded is reported once and then drawn as nothing.
/// </summary>
public sealed class SheetTextures
{
    private static readonly object Broken = new();

    private readonly TextureAtlas atlas;
    private readonly GameLog log;

    public SheetTextures(TextureAtlas atlas, GameLog log)
    {
        this.atlas = atlas;
        this.log = log;
    }

    public TextureAtlas Atlas => atlas;

    public AtlasImage? ImageFor(SpriteSheet sheet)
    {
        var data = sheet.RendererData;
        if (data is AtlasImage image) return image;
        if (ReferenceEquals(data, Broken)) return null;
        try
        {
            image = atlas.Load(sheet.ImagePath);
            sheet.RendererData = image;
            return image;
        }
        catch (Exception ex) // the decoder throws plain exceptions for damaged files
        {
            log.Warning($"Sprite sheet \"{sheet.Name}\": the image \"{sheet.ImagePath}\" cannot be loaded ({ex.Message}); its sprites are not drawn.");
            sheet.RendererData = Broken;
            return null;
        }
    }

    /// <summary>Uploads every sheet loaded so far, so the first frame of a scene does not stall on decoding.</summary>
    public void Preload(AssetStore assets)
    {
        foreach (var sheet in assets.LoadedSheets) ImageFor(sheet);
    }

    public bool TryGetPatch(Sprite sprite, out TexturePatch patch)
    {
        var image = ImageFor(sprite.Sheet);
        if (image == null) { patch = default; return false; }
        float du = 1f / image.Page.Width, dv = 1f / image.Page.Height;
        var r = sprite.Rect;
        patch = new TexturePatch(image.Page,
            (image.X + r.X) * du, (image.Y + r.Y) * dv,
            (image.X + r.X + r.Width) * du, (image.Y + r.Y + r.Height) * dv);
        return true;
    }

    /// <summary>The centre of the white block, for untextured fills.</summary>
    public TexturePatch White
    {
        get
        {
            var w = atlas.White;
            float u = (w.X + w.Width * 0.5f) / w.Page.Width, v = (w.Y + w.Height * 0.5f) / w.Page.Height;
            return new TexturePatch(w.Page, u, v, u, v);
        }
    }
}
