namespace Slingjet.Engine;

/// <summary>Where the game keeps its files: the data folder (save, log) and the config folder (preferences, window).</summary>
public sealed class GamePaths
{
    public const string AppFolder = "slingjet";

    public GamePaths(string dataFolder, string configFolder, string contentFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        ConfigFolder = Path.GetFullPath(configFolder);
        ContentFolder = Path.GetFullPath(contentFolder);
    }

    public string DataFolder { get; }
    public string ConfigFolder { get; }
    /// <summary>The game's shipped content (scenes, levels, art, sound).</summary>
    public string ContentFolder { get; }

    /// <summary>XDG folders, falling back to ~/.local/share and ~/.config; content beside the executable.</summary>
    public static GamePaths FromEnvironment(string? dataOverride = null, string? configOverride = null, string? contentOverride = null)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data = dataOverride ?? Path.Combine(XdgOr("XDG_DATA_HOME", Path.Combine(home, ".local", "share")), AppFolder);
        string config = configOverride ?? Path.Combine(XdgOr("XDG_CONFIG_HOME", Path.Combine(home, ".config")), AppFolder);
        string content = contentOverride ?? Path.Combine(AppContext.BaseDirectory, "content");
        return new GamePaths(data, config, content);
    }

    private static string XdgOr(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        // XDG says relative values are invalid and must be ignored.
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
    }

    public const string TextLeadsOutside = "the path leads outside the content folder";

    /// <summary>The problem of a content path that leaves the content folder only once its links are followed.</summary>
    public const string LinkLeadsOutside = "the path leads outside the content folder through a link";

    /// <summary>
    /// Resolves a content-relative path, refusing anything that would leave the content folder
    /// (absolute paths, "..", links out), so a map cannot make the game read arbitrary files. The text is checked
    /// first, then the real path with every link followed, since a link inside content/ may point anywhere.
    /// </summary>
    public string ResolveContent(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath))
            throw new ContentException(relativePath, "a content path must be relative to the content folder");
        var full = Path.GetFullPath(Path.Combine(ContentFolder, relativePath));
        if (!IsInside(ContentFolder, full))
            throw new ContentException(relativePath, TextLeadsOutside);
        bool inside;
        // The content folder may itself be a link (an installed game); what counts is where it really is.
        try { inside = IsInside(RealPath(ContentFolder), RealPath(full)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(relativePath, $"the path cannot be followed ({ex.Message})");
        }
        if (!inside) throw new ContentException(relativePath, LinkLeadsOutside);
        return full;
    }

    private static bool IsInside(string folder, string fullPath)
    {
        var root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(root, StringComparison.Ordinal);
    }

    /// <summary>The most links followed along one path, as the system allows (Linux: 40).</summary>
    private const int MaxLinks = 40;

    /// <summary>
    /// The path with every link along it followed, folder by folder, as the system does when it opens the file.
    /// Parts that do not exist are kept as written (a missing file is reported by whoever opens it).
    /// </summary>
    public static string RealPath(string path)
    {
        string full = Path.GetFullPath(path);
        string current = Path.GetPathRoot(full) ?? "/";
        var pending = new Stack<string>(full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse());
        int links = 0;
        while (pending.Count > 0)
        {
            string part = pending.Pop();
            if (part == ".") continue;
            if (part == "..") { current = Path.GetDirectoryName(current) ?? current; continue; }
            string next = Path.Combine(current, part);
            string? target = new FileInfo(next).LinkTarget;
            if (target == null) { current = next; continue; }
            if (++links > MaxLinks) throw new IOException($"more than {MaxLinks} links along {path}");
            if (Path.IsPathRooted(target)) current = Path.GetPathRoot(target) ?? current;
            var parts = target.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
        }
        return current;
    }
}
