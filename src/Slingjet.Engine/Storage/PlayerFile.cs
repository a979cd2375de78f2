using System.Diagnostics;
using System.Globalization;

namespace Slingjet.Engine;

/// <summary>
/// What the player's own files (the save, settings, best times) share: a file that cannot be used is moved aside
/// under a timestamped name rather than written over, and writes leave no stale temporary files behind.
/// </summary>
public static class PlayerFile
{
    public const string DamagedSuffix = ".damaged-";
    public const string UnreadableSuffix = ".unreadable-";
    public const string TempSuffix = ".tmp";

    /// <summary>The UTC time as the names of files kept aside carry it.</summary>
    public static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Renames <paramref name="path"/> (a file, or whatever stands in its place) to PATH + SUFFIX + TIME, a name not
    /// yet taken, and returns that name; on failure returns <paramref name="path"/> itself and the reason in <paramref name="problem"/>.
    /// A rename reads nothing, so a pipe or a device in the file's place is moved as safely as a file.
    /// </summary>
    public static string SetAside(string path, string suffix, out string? problem)
    {
        string to = Unused(path + suffix + Stamp());
        problem = null;
        try
        {
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Move(path, to);
            else File.Move(path, to);
            return to;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return path;
        }
    }

    /// <summary>A name of the form PATH, PATH-2, PATH-3... that nothing has yet.</summary>
    public static string Unused(string path)
    {
        if (!Exists(path)) return path;
        for (int i = 2; ; i++)
        {
            string candidate = $"{path}-{i}";
            if (!Exists(candidate)) return candidate;
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// This process's temporary name for a write of <paramref name="path"/>: unique per process, so two games
    /// writing the same folder never rename each other's half-written file.
    /// </summary>
    public static string TempFor(string path) =>
        string.Create(CultureInfo.InvariantCulture, $"{path}.{Environment.ProcessId}{TempSuffix}");

    /// <summary>
    /// Removes temporary files of <paramref name="path"/> left by writes that never finished (a kill, a full disk):
    /// the old fixed name, and the names of processes that are no longer running. Another live game's are left alone.
    /// </summary>
    public static void RemoveStaleTemps(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder == null || !Directory.Exists(folder)) return;
        string name = Path.GetFileName(path);
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, name + ".*" + TempSuffix))
            {
                string middle = Path.GetFileName(file)[(name.Length + 1)..^TempSuffix.Length];
                if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                TryDelete(file);
            }
            string old = path + TempSuffix;
            if (File.Exists(old)) TryDelete(old);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>True while a process of that id runs (a temporary file or folder named after it is still in use).</summary>
    public static bool IsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { return false; }
    }
}
