namespace Slingjet.Engine;

/// <summary>
/// The bounds of the game's own content files, read through <see cref="BoundedFile"/>: a huge or endless file (a
/// link to a device, a runaway export) is refused with an <see cref="IOException"/> before it is held in memory,
/// and so is anything that is not a regular file or not UTF-8. Each bound is far above anything the game ships.
/// </summary>
public static class ContentFile
{
    public const long MaxMapBytes = 64L << 20;
    public const long MaxTilesetBytes = 4L << 20;
    public const long MaxDescriptorBytes = 4L << 20;
    public const long MaxCatalogueBytes = 1L << 20;
    public const long MaxSceneListBytes = 1L << 20;
    /// <summary>Pictures (sprite sheets, level previews, font pages).</summary>
    public const long MaxPictureBytes = 64L << 20;
    /// <summary>Sounds and music tracks.</summary>
    public const long MaxSoundBytes = 64L << 20;

    /// <summary>The file's text (strict UTF-8, a leading byte order mark dropped); an IOException when it cannot be used.</summary>
    public static string ReadAllText(string path, long maxBytes) => BoundedFile.ReadAllText(path, maxBytes);

    /// <summary>The file's bytes; an IOException when it is not a regular file or larger than <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes) => BoundedFile.ReadAllBytes(path, maxBytes);

    /// <summary>The full path of a content file (given relative to the content folder or in full) once it is known to stay inside.</summary>
    public static string Confine(GamePaths paths, string file)
    {
        string full = Path.GetFullPath(Path.Combine(paths.ContentFolder, file));
        string relative = Path.GetRelativePath(paths.ContentFolder, full);
        try { return paths.ResolveContent(relative); }
        catch (ContentException ex) when (ex.File == relative)
        {
            // Named in full: the player or designer looks for the file, not for its place relative to content/.
            throw new ContentException(full, ex.Problem);
        }
    }
}
