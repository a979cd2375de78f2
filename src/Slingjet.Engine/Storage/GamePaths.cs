using System.Runtime.InteropServices;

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

    /// <summary>
    /// False when there is no folder the game may write to (no usable home): the save, the log and the settings
    /// then stay in memory, and <see cref="WhyNothingIsWritten"/> says why in one line.
    /// </summary>
    public bool CanWrite { get; private init; } = true;

    public string? WhyNothingIsWritten { get; private init; }

    /// <summary>
    /// XDG folders, falling back to ~/.local/share and ~/.config; content beside the executable. The home is $HOME
    /// when absolute, else the account's own from the system's user list; a relative folder is never used.
    /// </summary>
    public static GamePaths FromEnvironment(string? dataOverride = null, string? configOverride = null, string? contentOverride = null)
    {
        string content = contentOverride ?? Path.Combine(AppContext.BaseDirectory, "content");
        string? home = null;
        string? Under(string variable, params string[] fallback)
        {
            var value = Environment.GetEnvironmentVariable(variable);
            // XDG says relative values are invalid and must be ignored.
            if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return Path.Combine(value, AppFolder);
            home ??= HomeFolder();
            return home == null ? null : Path.Combine(home, Path.Combine(fallback), AppFolder);
        }
        string? data = dataOverride ?? Under("XDG_DATA_HOME", ".local", "share");
        string? config = configOverride ?? Under("XDG_CONFIG_HOME", ".config");
        if (data != null && config != null) return new GamePaths(data, config, content);
        // Never a folder relative to wherever the game was started from: nothing is written instead.
        string nowhere = Path.Combine(Path.GetTempPath(), AppFolder + "-unwritten");
        return new GamePaths(data ?? nowhere, config ?? nowhere, content)
        {
            CanWrite = false,
            WhyNothingIsWritten = "there is no home folder (HOME is unset or not absolute and the system gives this account none that exists); " +
                                  "progress and settings are kept in memory only and nothing is written. Set HOME, or pass --data-dir and --config-dir.",
        };
    }

    /// <summary>$HOME when it is an absolute path; else the account's home from the system, when it exists.</summary>
    private static string? HomeFolder()
    {
        var value = Environment.GetEnvironmentVariable("HOME");
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        string? system = OperatingSystem.IsLinux() ? SystemHome() : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(system) && Path.IsPathRooted(system) && Directory.Exists(system) ? system : null;
    }

    /// <summary>The home of the effective user in the system's user list (getpwuid); null when the account is not listed.</summary>
    private static string? SystemHome()
    {
        try
        {
            IntPtr entry = getpwuid(geteuid());
            if (entry == IntPtr.Zero) return null;
            return Marshal.PtrToStringUTF8(Marshal.PtrToStructure<Passwd>(entry).Directory);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>struct passwd of glibc and musl.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Passwd
    {
        public IntPtr Name;
        public IntPtr Password;
        public uint Uid;
        public uint Gid;
        public IntPtr Gecos;
        public IntPtr Directory;
        public IntPtr Shell;
    }

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr getpwuid(uint uid);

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
        if (relativePath.Contains('\0'))
            throw new ContentException(relativePath.Replace("\0", "\\0"), "a content path cannot hold a NUL character");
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
        var pending = new Stack<string>();
        var names = full[current.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = names.Length - 1; i >= 0; i--) pending.Push(names[i]);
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
