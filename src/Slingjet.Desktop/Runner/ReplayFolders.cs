using System.Globalization;
using System.Runtime.InteropServices;
using Slingjet.Engine;

namespace Slingjet.Desktop.Runner;

/// <summary>
/// Throw-away data and settings folders for playing a replay, filled with the save and the preferences it was
/// recorded with (or left empty when it started without them); removed when the run ends, however it ends: by
/// its own end, on a signal (SIGTERM, SIGINT, SIGHUP, SIGQUIT), or, after a kill nothing can catch, by the next
/// replay's start, which removes the folders of games that are no longer running.
/// </summary>
public sealed class ReplayFolders : IDisposable
{
    private const string Prefix = "slingjet-replay-";

    private static readonly List<ReplayFolders> Live = new();
    private static readonly PosixSignalRegistration[] OnSignals = Register();

    private readonly string root;

    private ReplayFolders(string root, GamePaths paths)
    {
        this.root = root;
        Paths = paths;
    }

    public GamePaths Paths { get; }

    /// <summary>The folder holding both (temp/slingjet-replay-PID-ID).</summary>
    public string Root => root;

    public static ReplayFolders Create(ReplayHeader header)
    {
        _ = OnSignals;
        RemoveAbandoned();
        string name = string.Create(CultureInfo.InvariantCulture, $"{Prefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        string root = Path.Combine(Path.GetTempPath(), name);
        var paths = GamePaths.FromEnvironment(Path.Combine(root, "data"), Path.Combine(root, "config"));
        var folders = new ReplayFolders(root, paths);
        lock (Live) Live.Add(folders);
        Directory.CreateDirectory(paths.DataFolder);
        Directory.CreateDirectory(paths.ConfigFolder);
        if (header.Save != null) File.WriteAllBytes(Path.Combine(paths.DataFolder, Slingjet.Game.Progression.SaveStore.FileName), header.Save);
        if (header.Prefs != null) File.WriteAllBytes(Path.Combine(paths.ConfigFolder, PreferenceStore.FileName), header.Prefs);
        // The player's own levels the run could list and play (their paths were checked when the header was read).
        string levels = Slingjet.Game.Levels.LevelMapLoader.CustomLevelsFolder(paths);
        foreach (var file in header.LevelFiles)
        {
            string target = Path.GetFullPath(Path.Combine(levels, file.Path));
            if (!target.StartsWith(levels + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, file.Bytes);
        }
        return folders;
    }

    public void Dispose()
    {
        lock (Live) Live.Remove(this);
        Remove(root);
    }

    private static void Remove(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void RemoveLive()
    {
        ReplayFolders[] all;
        lock (Live) all = Live.ToArray();
        foreach (var folders in all) folders.Dispose();
    }

    private static PosixSignalRegistration[] Register()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveLive();
        var signals = new List<PosixSignalRegistration>();
        // Not cancelled: the signal then goes on to end the process as it would have.
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP, PosixSignal.SIGQUIT })
        {
            try { signals.Add(PosixSignalRegistration.Create(signal, _ => RemoveLive())); }
            catch (PlatformNotSupportedException) { }
        }
        return signals.ToArray();
    }

    /// <summary>Folders left by replays whose game was killed outright (SIGKILL, a power cut).</summary>
    private static void RemoveAbandoned()
    {
        try
        {
            foreach (var folder in Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*"))
            {
                string rest = Path.GetFileName(folder)[Prefix.Length..];
                int dash = rest.IndexOf('-');
                if (dash <= 0 || !int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid != Environment.ProcessId && !PlayerFile.IsRunning(pid)) Remove(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
