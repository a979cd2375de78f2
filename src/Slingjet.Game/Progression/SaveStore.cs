using System.Globalization;
using Slingjet.Engine.Json;
using Slingjet.Engine;

namespace Slingjet.Game.Progression;

/// <summary>
/// The save file in the data folder: atomic writes with the previous save kept as a backup, and loading that
/// never crashes and never silently drops progress. A damaged file falls back to the backup; when that fails
/// too the damaged file is kept aside under a timestamped name, one warning is logged, and the caller starts
/// from the catalogue.
/// </summary>
public sealed class SaveStore : ISaveStore
{
    public const string FileName = "data.json";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = PlayerFile.TempSuffix;
    public const string DamagedSuffix = PlayerFile.DamagedSuffix;
    public const string UnreadableSuffix = PlayerFile.UnreadableSuffix;
    public const string OldSuffix = ".old-";

    private readonly GameLog log;
    private readonly SaveFileWriter writer = new();
    // Named once: a checkpoint's save in play builds no names.
    private readonly string tempPath, oldTempPath;
    // Unfinished writes of other games, named by their process, are cleared at the first save of a session (one
    // game at a time holds the data folder, so none appear later); the saves of play then do not list the folder.
    private bool staleTempsCleared;

    public SaveStore(string dataFolder, GameLog log)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(DataFolder, FileName);
        tempPath = PlayerFile.TempFor(FilePath);
        oldTempPath = FilePath + TempSuffix;
        this.log = log;
    }

    /// <summary>The runtime's save; one that reads and writes nothing when the runtime has no folder to write to.</summary>
    public static SaveStore For(GameRuntime runtime) => new(runtime.Paths.DataFolder, runtime.Log) { NoFolder = !runtime.Paths.CanWrite };

    /// <summary>There is no data folder at all (no usable home): nothing is read or written, and the start said so.</summary>
    internal bool NoFolder { get; init; }

    public string DataFolder { get; }
    public string FilePath { get; }
    public string BackupPath => FilePath + BackupSuffix;

    /// <summary>True when the record of the latest <see cref="Load"/> came from the save file (or its backup).</summary>
    public bool LoadedFromFile { get; private set; }

    /// <summary>
    /// True when the save file exists but could neither be read nor moved aside: the game then plays on from memory
    /// and writes nothing, since the only way to write would be over that file.
    /// </summary>
    public bool WritesNothing => NoFolder || untouchable.Contains(FilePath);

    /// <summary>How a file (or a folder standing where a file belongs) is renamed; a test may make it fail as a read-only folder would.</summary>
    internal Action<string, string> Rename { get; init; } = Move;

    /// <summary>Files that could not be read nor moved aside: nothing is ever written, renamed or deleted over them.</summary>
    private readonly HashSet<string> untouchable = new(StringComparer.Ordinal);

    /// <summary>The largest save file read: far beyond any record the game writes, so a runaway file is not held whole.</summary>
    public const long MaxBytes = 16L << 20;

    private enum State { Missing, Unreadable, Blank, Damaged, Good }

    private readonly record struct Found(State State, string? Problem = null, Progression? Record = null, byte[]? Bytes = null);

    /// <summary>
    /// The stored record, or null when there is none to use (no file, an empty one, or damage beyond the backup).
    /// Whatever cannot be used is kept (renamed aside, or left untouched when even that fails) and named in one
    /// warning; nothing the player saved is overwritten by a fresh start.
    /// </summary>
    public Progression? Load()
    {
        LoadedFromFile = false;
        untouchable.Clear();
        if (NoFolder) return null;
        // A leftover temporary file is an unfinished write and is ignored (the next save replaces it).
        var main = Examine(FilePath);
        var backup = Examine(BackupPath);
        string stamp = PlayerFile.Stamp();
        var notes = new List<string>();
        if (main.State == State.Unreadable && backup.State is State.Unreadable or State.Missing && !CanList(DataFolder, out string? folderProblem))
        {
            // A folder that cannot be entered hides whether a save is there at all: keep out of it entirely.
            untouchable.Add(FilePath);
            untouchable.Add(BackupPath);
            log.Warning($"The data folder {DataFolder} cannot be read ({folderProblem}), so a save there cannot be used; " +
                        "starting from the level catalogue. Nothing will be written there: progress from now on is kept in memory only.");
            return null;
        }
        if (main.State == State.Unreadable) notes.Add(SetAsideUnreadable(FilePath, "The save file", main.Problem!, stamp));
        if (backup.State == State.Unreadable) notes.Add(SetAsideUnreadable(BackupPath, "The save backup", backup.Problem!, stamp));

        Progression? record = null;
        if (main.State == State.Good)
        {
            LoadedFromFile = true;
            record = main.Record;
        }
        else if (main.State == State.Damaged)
        {
            string kept = MoveAside(FilePath, FilePath + DamagedSuffix + stamp);
            if (backup.State == State.Good)
            {
                record = Restore(backup);
                notes.Add($"The save file {FilePath} is damaged ({main.Problem}); continuing from the previous save, {BackupPath}. The damaged file is kept as {kept}.");
            }
            else
            {
                if (backup.State is State.Damaged or State.Blank) MoveAside(BackupPath, BackupPath + DamagedSuffix + stamp);
                notes.Add($"The save file {FilePath} is damaged ({main.Problem}) and its backup cannot be used ({backup.Problem ?? "there is none"}); " +
                          $"starting from the level catalogue. The damaged file is kept as {kept}.");
            }
        }
        else
        {
            // No usable file: a missing one (a save stopped between its two renames), an empty one (a crash before
            // it was flushed) or one set aside above; the backup, when good, is the latest save there is.
            string what = main.State switch { State.Missing => "is missing", State.Blank => "is empty", _ => "cannot be used" };
            if (backup.State == State.Good)
            {
                record = Restore(backup);
                notes.Add(main.State == State.Unreadable
                    ? $"Continuing from the previous save, {BackupPath}."
                    : $"The save file {FilePath} {what}; continuing from the previous save, {BackupPath}.");
            }
            else if (backup.State == State.Damaged)
            {
                string kept = MoveAside(BackupPath, BackupPath + DamagedSuffix + stamp);
                notes.Add($"The save file {FilePath} {what} and its backup is damaged ({backup.Problem}); starting from the level catalogue. " +
                          $"The damaged backup is kept as {kept}.");
            }
            else if (main.State == State.Unreadable || backup.State == State.Unreadable)
                notes.Add("Starting from the level catalogue.");
        }
        if (WritesNothing) notes.Add("Nothing will be written over it: progress from now on is kept in memory only.");
        if (notes.Count > 0) log.Warning(string.Join(" ", notes));
        return record;
    }

    private static bool CanList(string folder, out string? problem)
    {
        problem = null;
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(folder).GetEnumerator();
            entries.MoveNext();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>What lies at <paramref name="path"/>: nothing, something unreadable, an empty file, a damaged one or a record.</summary>
    private static Found Examine(string path)
    {
        if (Directory.Exists(path)) return new Found(State.Unreadable, "it is a folder, not a file");
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, MaxBytes); }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { return new Found(State.Missing); }
        catch (FileTooLargeException ex) { return new Found(State.Damaged, $"{ex.Message}, far more than any save the game writes"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Found(State.Unreadable, ex.Message);
        }
        if (IsBlank(bytes)) return new Found(State.Blank, "empty");
        var parsed = TryParse(bytes, out string? problem);
        return parsed == null ? new Found(State.Damaged, problem) : new Found(State.Good, null, parsed.Value.Record, bytes);
    }

    /// <summary>
    /// Moves a file that could not be read out of the way as NAME.unreadable-TIME, so no save replaces it; when even
    /// that fails it is left where it is and marked, and nothing is ever written over it.
    /// </summary>
    private string SetAsideUnreadable(string path, string what, string problem, string stamp)
    {
        string to = PlayerFile.Unused(path + UnreadableSuffix + stamp);
        try
        {
            Rename(path, to);
            return $"{what} {path} cannot be read ({problem}); it is kept as {to}.";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            untouchable.Add(path);
            return $"{what} {path} cannot be read ({problem}) nor moved aside ({ex.Message}); it is left as it is.";
        }
    }

    /// <summary>Continues from the backup, putting it back in place now so a quit before the next save still finds it.</summary>
    private Progression Restore(Found backup)
    {
        LoadedFromFile = true;
        if (!WritesNothing)
        {
            try { WriteAtomically(backup.Bytes!, keepBackup: false); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Still in use from memory; the next save tries again (and warns if it fails too).
                log.Warning($"The previous save {BackupPath} could not be copied back to {FilePath} ({ex.Message}).");
            }
        }
        return backup.Record!;
    }

    /// <summary>Writes the whole record (atomically; the previous save becomes the backup). False, with a warning, when it cannot.</summary>
    public bool Save(Progression progression)
    {
        // Said once, at load: the file there could not be read, and writing would replace it.
        if (WritesNothing) return false;
        try
        {
            WriteAtomically(writer.Write(progression), keepBackup: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot write the save file {FilePath} ({ex.Message}); progress is kept in memory until the next save.");
            return false;
        }
    }

    /// <summary>Removes the save with its backup and any unfinished write, so the next launch starts afresh.</summary>
    public void Delete()
    {
        // Nothing is changed in a folder whose save could be neither read nor moved (the warning at load said so).
        if (WritesNothing) return;
        PlayerFile.RemoveStaleTemps(FilePath);
        foreach (var file in new[] { FilePath, BackupPath, PlayerFile.TempFor(FilePath) })
        {
            // A first launch has no data folder yet: nothing to delete is not a fault.
            if (!File.Exists(file) || untouchable.Contains(file)) continue;
            try { File.Delete(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Cannot delete {file}: {ex.Message}");
            }
        }
    }

    /// <summary>Keeps a save of another generation as data.json.old-ID instead of destroying it; null when there is none.</summary>
    public string? KeepAsOld(int id)
    {
        if (!File.Exists(FilePath)) return null;
        string kept = MoveAside(FilePath, FilePath + OldSuffix + id.ToString(CultureInfo.InvariantCulture));
        log.Info($"The save file {FilePath} belongs to another version of the game (ID {id}); it is kept as {kept} and a new one is started.");
        return kept;
    }

    // ---- helpers ----------------------------------------------------------------------------------------

    /// <summary>
    /// Writes data.json.PID.tmp, flushes it to disk and renames it to data.json. The previous save becomes the
    /// backup by a rename rather than a copy, which costs nothing; should the game stop between the two
    /// renames, <see cref="Load"/> finds the backup without the file and continues from it.
    /// </summary>
    private void WriteAtomically(ReadOnlySpan<byte> bytes, bool keepBackup)
    {
        if (!Directory.Exists(DataFolder)) Directory.CreateDirectory(DataFolder);
        string temp = tempPath;
        try
        {
            // A bare handle rather than a stream: the write is one call, and a save in play makes only the handle.
            using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, fileOffset: 0);
                RandomAccess.FlushToDisk(handle);
            }
        }
        catch
        {
            // A full disk leaves an empty or partial file: it is no use to anyone.
            try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
        // A backup that could not be read stays as it is: the save goes in place without a new backup.
        if (keepBackup && File.Exists(FilePath) && !untouchable.Contains(BackupPath)) File.Move(FilePath, BackupPath, overwrite: true);
        File.Move(temp, FilePath, overwrite: true);
        if (!staleTempsCleared)
        {
            PlayerFile.RemoveStaleTemps(FilePath);
            staleTempsCleared = true;
        }
        else if (File.Exists(oldTempPath))
        {
            // The fixed name of older versions' writes.
            try { File.Delete(oldTempPath); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    private static (Progression Record, byte[] Bytes)? TryParse(byte[] bytes, out string? problem)
    {
        problem = null;
        try { return (SaveFileReader.ReadProgression(bytes), bytes); }
        catch (Exception ex) when (ex is JsonReadException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            problem = ex.Message;
            return null;
        }
    }

    private static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    /// <summary>Renames a file, or a folder standing where the file belongs.</summary>
    private static void Move(string from, string to)
    {
        if (Directory.Exists(from)) Directory.Move(from, to);
        else File.Move(from, to);
    }

    private string MoveAside(string from, string to)
    {
        to = PlayerFile.Unused(to);
        try { Rename(from, to); return to; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"(nowhere: it could not be moved to {to}: {ex.Message})";
        }
    }
}
