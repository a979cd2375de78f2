using System.Globalization;
using System.Text;

namespace Slingjet.Engine;

/// <summary>
/// The data folder held by one game for its whole life. Each game keeps the save it read at start and writes it
/// whole, so two games on one folder would each overwrite the other's progress; the second is told instead.
/// The hold is the system's own file lock, so a game that is killed lets go at once and no stale lock remains.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "slingjet.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder. Null when another game holds it (<paramref name="holder"/> then says so);
    /// also null, with <paramref name="holder"/> null, when no lock can be had here at all (a folder that cannot be
    /// written, a system without file locks): the game then plays on as before, unguarded.
    /// </summary>
    public static DataFolderLock? TryTake(string dataFolder, out string? holder)
    {
        holder = null;
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            BoundedFile.RefuseSpecialFile(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        FileStream stream;
        try
        {
            // FileShare.None takes the system's exclusive lock on the file (flock on Unix), released with the process.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException) when (File.Exists(path))
        {
            holder = "another game";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        try
        {
            // Which process holds it, for whoever looks (the lock itself keeps other games from reading it).
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(stream);
    }

    public void Dispose() => stream.Dispose();
}
