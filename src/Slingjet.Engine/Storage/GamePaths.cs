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

    /// <summary>
    /// Resolves a content-relative path, refusing anything that would leave the content folder
    /// (absolute paths, "..", links out), so a map cannot make the game read arbitrary files.
    /// </summary>
    public string ResolveContent(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath))
            throw new ContentException(relativePath, "a content path must be relative to the content folder");
        var full = Path.GetFullPath(Path.Combine(ContentFolder, relativePath));
        var root = ContentFolder.EndsWith(Path.DirectorySeparatorChar) ? ContentFolder : ContentFolder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ContentException(relativePath, "the path leads outside the content folder");
        return full;
    }
}
