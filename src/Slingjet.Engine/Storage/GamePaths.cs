using System.Runtime.InteropServices;

namespace Slingjet.Engine;

/// <summary>Which desktop's rules place the player's files.</summary>
public enum DesktopRules { Linux, Windows, MacOS }

/// <summary>Where the game keeps its files: the data folder (save, log) and the config folder (preferences, window).</summary>
public sealed class GamePaths
{
    /// <summary>The game's folder under XDG's (Linux names its folders in lower case).</summary>
    public const string AppFolder = "slingjet";

    /// <summary>The game's folder under Windows' and macOS's per-user folders, named as programs there are.</summary>
    public const string AppFolderTitled = "Slingjet";

    public GamePaths(string dataFolder, string configFolder, string contentFolder, string? logFolder = null)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        ConfigFolder = Path.GetFullPath(configFolder);
        ContentFolder = Path.GetFullPath(contentFolder);
        LogFolder = logFolder != null ? Path.GetFullPath(logFolder) : DataFolder;
    }

    public string DataFolder { get; }
    public string ConfigFolder { get; }
    /// <summary>Where the log goes: the data folder, except on macOS, whose logs live in ~/Library/Logs.</summary>
    public string LogFolder { get; }
    /// <summary>The game's shipped content (scenes, levels, art, sound).</summary>
    public string ContentFolder { get; }

    /// <summary>
    /// False when there is no folder the game may write to (no usable home): the save, the log and the settings
    /// then stay in memory, and <see cref="WhyNothingIsWritten"/> says why in one line.
    /// </summary>
    public bool CanWrite { get; private init; } = true;

    public string? WhyNothingIsWritten { get; private init; }

    /// <summary>The rules of the desktop the game runs on (anything that is neither Windows nor macOS follows XDG).</summary>
    public static DesktopRules CurrentRules =>
        OperatingSystem.IsWindows() ? DesktopRules.Windows : OperatingSystem.IsMacOS() ? DesktopRules.MacOS : DesktopRules.Linux;

    /// <summary>The player's folders on this desktop, and the content the game shipped with.</summary>
    public static GamePaths FromEnvironment(string? dataOverride = null, string? configOverride = null, string? contentOverride = null) =>
        For(CurrentRules, Environment.GetEnvironmentVariable, HomeFolder, dataOverride, configOverride, contentOverride ?? ShippedContent());

    /// <summary>
    /// The player's folders by one desktop's rules (given the environment and the home, so each desktop's rules can
    /// be checked anywhere):
    /// Linux: the XDG folders, falling back to ~/.local/share/slingjet and ~/.config/slingjet.
    /// Windows: %APPDATA%\Slingjet for everything (the per-user roaming folder, where Windows programs keep their
    /// saves and settings).
    /// macOS: ~/Library/Application Support/Slingjet for the save and the settings, ~/Library/Logs/Slingjet for the
    /// log (where Console finds it).
    /// A relative folder is never used: without a home (or APPDATA) nothing is written.
    /// </summary>
    public static GamePaths For(DesktopRules rules, Func<string, string?> environment, Func<string?> home,
        string? dataOverride, string? configOverride, string content)
    {
        string? knownHome = null;
        bool homeAsked = false;
        string? Home()
        {
            if (!homeAsked) { knownHome = home(); homeAsked = true; }
            return !string.IsNullOrEmpty(knownHome) && Path.IsPathRooted(knownHome) ? knownHome : null;
        }
        string? Absolute(string variable) => environment(variable) is { Length: > 0 } value && Path.IsPathRooted(value) ? value : null;
        string? UnderHome(params string[] parts) => Home() is { } h ? Path.Combine(h, Path.Combine(parts)) : null;

        string? data, config, log = null;
        switch (rules)
        {
            case DesktopRules.Windows:
            {
                string? appData = Absolute("APPDATA") is { } roaming ? Path.Combine(roaming, AppFolderTitled)
                    : UnderHome("AppData", "Roaming", AppFolderTitled);
                data = dataOverride ?? appData;
                config = configOverride ?? appData;
                break;
            }
            case DesktopRules.MacOS:
            {
                string? support = UnderHome("Library", "Application Support", AppFolderTitled);
                data = dataOverride ?? support;
                config = configOverride ?? support;
                // The log goes with a data folder given by hand (tests, replays); else where macOS keeps logs.
                if (dataOverride == null) log = UnderHome("Library", "Logs", AppFolderTitled);
                break;
            }
            default:
                // XDG says relative values are invalid and must be ignored.
                data = dataOverride ?? (Absolute("XDG_DATA_HOME") is { } d ? Path.Combine(d, AppFolder) : UnderHome(".local", "share", AppFolder));
                config = configOverride ?? (Absolute("XDG_CONFIG_HOME") is { } c ? Path.Combine(c, AppFolder) : UnderHome(".config", AppFolder));
                break;
        }
        if (data != null && config != null) return new GamePaths(data, config, content, log);
        // Never a folder relative to wherever the game was started from: nothing is written instead.
        string nowhere = Path.Combine(Path.GetTempPath(), AppFolder + "-unwritten");
        return new GamePaths(data ?? nowhere, config ?? nowhere, content)
        {
            CanWrite = false,
            WhyNothingIsWritten = rules == DesktopRules.Windows
                ? "there is no per-user folder (APPDATA is unset or not absolute and the account has no profile folder); " +
                  "progress and settings are kept in memory only and nothing is written. Pass --data-dir and --config-dir."
                : "there is no home folder (HOME is unset or not absolute and the system gives this account none that exists); " +
                  "progress and settings are kept in memory only and nothing is written. Set HOME, or pass --data-dir and --config-dir.",
        };
    }

    /// <summary>
    /// The content beside the program; in a macOS application bundle, its Contents/Resources/content (the program
    /// sits in Contents/MacOS, and a bundle keeps its data apart from its code).
    /// </summary>
    public static string ShippedContent(string? programFolder = null)
    {
        programFolder ??= AppContext.BaseDirectory;
        string beside = Path.Combine(programFolder, "content");
        string bundled = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", "content"));
        return !Directory.Exists(beside) && Directory.Exists(bundled) ? bundled : beside;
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
