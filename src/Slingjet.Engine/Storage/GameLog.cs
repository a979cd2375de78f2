namespace Slingjet.Engine;

/// <summary>Information and warning lines, to the console and to a log file in the data folder.</summary>
public sealed class GameLog
{
    private readonly string? filePath;
    private readonly bool echoToConsole;
    private readonly List<string> recent = new();
    private bool fileFailed;
    // The game sets up on one thread while the window opens on another; both may write.
    private readonly object writing = new();

    public GameLog(string? filePath, bool echoToConsole = true)
    {
        this.filePath = filePath;
        this.echoToConsole = echoToConsole;
    }

    /// <summary>The log file in a data folder.</summary>
    public static GameLog InFolder(string dataFolder, bool echoToConsole = true) =>
        new(Path.Combine(dataFolder, "slingjet.log"), echoToConsole);

    /// <summary>The lines written so far in this run (the latest 500).</summary>
    public IReadOnlyList<string> Lines { get { lock (writing) return recent.ToArray(); } }

    public event Action<string>? LineWritten;

    public void Info(string message) => Write("info", message);
    public void Warning(string message) => Write("warning", message);

    private void Write(string level, string message)
    {
        string line = $"[{level}] {message}";
        lock (writing)
        {
            if (recent.Count >= 500) recent.RemoveAt(0);
            recent.Add(line);
            if (echoToConsole)
            {
                if (level == "warning") Console.Error.WriteLine(line);
                else Console.WriteLine(line);
            }
            WriteFile(line);
        }
        LineWritten?.Invoke(line);
    }

    private void WriteFile(string line)
    {
        if (filePath == null || fileFailed) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
            File.AppendAllText(filePath, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}{Environment.NewLine}");
        }
        catch (Exception ex)
        {
            // A read-only or full disk must not stop the game; say so once.
            fileFailed = true;
            Console.Error.WriteLine($"[warning] cannot write the log file {filePath}: {ex.Message}");
        }
    }
}
