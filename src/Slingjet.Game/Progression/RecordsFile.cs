using Slingjet.Engine;

namespace Slingjet.Game.Progression;

/// <summary>
/// A player's records file beside the save (best times, the records of their own levels): read through the bounded
/// reader, written atomically, and a file that could not be used warned about once and moved aside before the first
/// write replaces it, so nothing in it is lost.
/// </summary>
internal sealed class RecordsFile
{
    private readonly GameLog log;
    private readonly long maxBytes;
    private readonly string title;
    private readonly string startingWith;
    private readonly string keptAsideAt;
    private bool damagedKept = true;
    private string setAsideSuffix = PlayerFile.DamagedSuffix;

    /// <param name="title">How the warnings name the file ("Best times").</param>
    /// <param name="startingWith">What the game goes on with when the file cannot be used ("no best times").</param>
    /// <param name="keptAsideAt">When the unusable file is moved aside ("the next new best").</param>
    public RecordsFile(string path, long maxBytes, GameLog log, string title, string startingWith, string keptAsideAt)
    {
        FilePath = path;
        this.maxBytes = maxBytes;
        this.log = log;
        this.title = title;
        this.startingWith = startingWith;
        this.keptAsideAt = keptAsideAt;
    }

    public string FilePath { get; }

    /// <summary>The file's text; null when there is none, or when it cannot be read (one warning, kept aside at the next write).</summary>
    public string? Read()
    {
        try
        {
            if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) return null;
            return BoundedFile.ReadAllText(FilePath, maxBytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            bool damaged = ex is FileTooLargeException or NotUtf8Exception;
            setAsideSuffix = damaged ? PlayerFile.DamagedSuffix : PlayerFile.UnreadableSuffix;
            Unusable(damaged ? "are damaged" : "cannot be read", ex.Message);
            return null;
        }
    }

    /// <summary>The text read does not hold records: one warning, and the file is kept aside at the next write.</summary>
    public void Damaged(string problem) => Unusable("are damaged", problem);

    private void Unusable(string what, string problem)
    {
        damagedKept = false;
        log.Warning($"{title} \"{FilePath}\" {what} ({problem}); starting with {startingWith}. The file is kept aside at {keptAsideAt}.");
    }

    /// <summary>Writes the records atomically; a failure is one warning and the game plays on.</summary>
    public void Write(string text)
    {
        try
        {
            if (!damagedKept) KeepDamaged();
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(FilePath, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{title} \"{FilePath}\" cannot be saved ({ex.Message}).");
        }
    }

    /// <summary>Moves the file that could not be used out of the way (a rename reads nothing, so a pipe or device moves too).</summary>
    private void KeepDamaged()
    {
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath)) { damagedKept = true; return; }
        PlayerFile.SetAside(FilePath, setAsideSuffix, out string? problem);
        // Not moved: it stays, and nothing is written over it (the next write tries again).
        if (problem != null) throw new IOException($"the file that could not be used cannot be moved aside ({problem})");
        damagedKept = true;
    }
}
