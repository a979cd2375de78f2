using System.Globalization;
using System.Text.Json;
using Slingjet.Engine;

namespace Slingjet.Game.Progression;

/// <summary>
/// The save file in the data folder: atomic writes with the previous save kept as a backup, and loading that
/// never crashes and never silently drops progress. A damaged file falls back to the backup; when that fails
/// too the damaged file is kept aside under a timestamped name, one warning is logged, and the caller starts
/// from the catalogue.
/// </summary>
public sealed class SaveStore
{
    public const string FileName = "data.json";
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";
    public const string DamagedSuffix = ".damaged-";
    public const string OldSuffix = ".old-";

    private readonly GameLog log;
    private readonly SaveFileWriter writer = new();

    public SaveStore(string dataFolder, GameLog log)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        FilePath = Path.Combine(DataFolder, FileName);
        this.log = log;
    }

    public static SaveStore For(GameRuntime runtime) => new(runtime.Paths.DataFolder, runtime.Log);

    public string DataFolder { get; }
    public string FilePath { get; }
    public string BackupPath => FilePath + BackupSuffix;

    /// <summary>True when the record of the latest <see cref="Load"/> came from the save file (or its backup).</summary>
    public bool LoadedFromFile { get; private set; }

    /// <summary>The stored record, or null when there is none to use (no file, an empty one, or damage beyond the backup).</summary>
    public Progression? Load()
    {
        LoadedFromFile = false;
        // A leftover temporary file is an unfinished write and is ignored (the next save replaces it).
        if (!File.Exists(FilePath))
        {
            // Only a save interrupted between its two renames leaves the backup without the file.
            var interrupted = File.Exists(BackupPath) ? TryParse(TryRead(BackupPath, out _), out _) : null;
            if (interrupted == null) return null;
            RestoreFromBackup(interrupted.Value.Bytes, "is missing", keepDamaged: false);
            return interrupted.Value.Record;
        }
        var main = TryRead(FilePath, out string? mainProblem);
        if (main != null && IsBlank(main))
        {
            // An empty save is what a crash can leave of a file that was not flushed; the backup may still hold it.
            var fromBackup = TryParse(TryRead(BackupPath, out _), out _);
            if (fromBackup == null) return null;
            RestoreFromBackup(fromBackup.Value.Bytes, "is empty", keepDamaged: false);
            return fromBackup.Value.Record;
        }
        var record = main != null ? TryParse(main, out mainProblem) : null;
        if (record != null)
        {
            LoadedFromFile = true;
            return record.Value.Record;
        }
        return LoadDamaged(mainProblem ?? "unreadable");
    }

    private Progression? LoadDamaged(string problem)
    {
        string? backupProblem = null;
        var backup = File.Exists(BackupPath) ? TryParse(TryRead(BackupPath, out backupProblem), out backupProblem) : null;
        if (backup != null)
        {
            RestoreFromBackup(backup.Value.Bytes, $"is damaged ({problem})", keepDamaged: true);
            return backup.Value.Record;
        }
        string stamp = Stamp();
        string kept = MoveAside(FilePath, FilePath + DamagedSuffix + stamp);
        if (File.Exists(BackupPath)) MoveAside(BackupPath, BackupPath + DamagedSuffix + stamp);
        log.Warning($"The save file {FilePath} is damaged ({problem}) and its backup cannot be used ({backupProblem ?? "there is none"}); " +
                    $"starting from the level catalogue. The damaged file is kept as {kept}.");
        return null;
    }

    private void RestoreFromBackup(byte[] backup, string what, bool keepDamaged)
    {
        LoadedFromFile = true;
        string kept = keepDamaged ? CopyAside(FilePath, FilePath + DamagedSuffix + Stamp()) : "";
        try
        {
            // Put the backup back in place now, so a quit before the next save still finds it.
            WriteAtomically(backup, keepBackup: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            kept += $" (the backup could not be copied back: {ex.Message})";
        }
        log.Warning($"The save file {FilePath} {what}; continuing from the previous save, {BackupPath}." +
                    (keepDamaged ? $" The damaged file is kept as {kept}." : ""));
    }

    /// <summary>Writes the whole record (atomically; the previous save becomes the backup). False, with a warning, when it cannot.</summary>
    public bool Save(Progression progression)
    {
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
        foreach (var file in new[] { FilePath, BackupPath, FilePath + TempSuffix })
        {
            // A first launch has no data folder yet: nothing to delete is not a fault.
            if (!File.Exists(file)) continue;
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
    /// Writes data.json.tmp, flushes it to disk and renames it to data.json. The previous save becomes the
    /// backup by a rename rather than a copy, which costs nothing; should the game stop between the two
    /// renames, <see cref="Load"/> finds the backup without the file and continues from it.
    /// </summary>
    private void WriteAtomically(ReadOnlySpan<byte> bytes, bool keepBackup)
    {
        Directory.CreateDirectory(DataFolder);
        string temp = FilePath + TempSuffix;
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (keepBackup && File.Exists(FilePath)) File.Move(FilePath, BackupPath, overwrite: true);
        File.Move(temp, FilePath, overwrite: true);
    }

    private static byte[]? TryRead(string path, out string? problem)
    {
        problem = null;
        try { return File.ReadAllBytes(path); }
        catch (FileNotFoundException) { problem = "there is none"; return null; }
        catch (DirectoryNotFoundException) { problem = "there is none"; return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {ex.Message}";
            return null;
        }
    }

    private static (Progression Record, byte[] Bytes)? TryParse(byte[]? bytes, out string? problem)
    {
        problem = null;
        if (bytes == null) { problem = "cannot be read"; return null; }
        if (IsBlank(bytes)) { problem = "empty"; return null; }
        try { return (SaveFileReader.ReadProgression(bytes), bytes); }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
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

    private static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);

    private static string Unique(string path)
    {
        if (!File.Exists(path)) return path;
        for (int i = 2; ; i++)
        {
            string candidate = $"{path}-{i}";
            if (!File.Exists(candidate)) return candidate;
        }
    }

    private string MoveAside(string from, string to)
    {
        to = Unique(to);
        try { File.Move(from, to); return to; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"(nowhere: it could not be moved to {to}: {ex.Message})";
        }
    }

    private string CopyAside(string from, string to)
    {
        to = Unique(to);
        try { File.Copy(from, to); return to; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"(nowhere: it could not be copied to {to}: {ex.Message})";
        }
    }
}
