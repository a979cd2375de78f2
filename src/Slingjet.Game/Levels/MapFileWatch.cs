using System.Linq;

namespace Slingjet.Game.Levels;

/// <summary>
/// Watches the files a map was read from (the map and its external tilesets) by polling their size and time of
/// writing on a timer thread: Tiled saves by writing a new file and renaming it over the old one, which file
/// system events report unreliably, and a poll costs the frame nothing. <see cref="Stamp"/> changes when any
/// of them does.
/// </summary>
public sealed class MapFileWatch : IDisposable
{
    /// <summary>How often the files are looked at, milliseconds: a save shows within a fraction of a second.</summary>
    public const int PollMilliseconds = 100;

    private readonly object gate = new();
    private readonly Timer timer;
    private string[] files;
    private long stamp;

    public MapFileWatch(IEnumerable<string> files)
    {
        this.files = files.ToArray();
        stamp = StampOf(this.files);
        timer = new Timer(_ => Poll(), null, PollMilliseconds, PollMilliseconds);
    }

    /// <summary>A number that changes whenever a watched file is written, replaced, made or removed.</summary>
    public long Stamp => Interlocked.Read(ref stamp);

    /// <summary>Watches another set of files (a map that now names other tilesets) from now on.</summary>
    public void Watch(IEnumerable<string> newFiles)
    {
        var list = newFiles.ToArray();
        lock (gate) files = list;
        Interlocked.Exchange(ref stamp, StampOf(list));
    }

    private void Poll()
    {
        string[] now;
        lock (gate) now = files;
        Interlocked.Exchange(ref stamp, StampOf(now));
    }

    /// <summary>A number that changes whenever one of the files is written, replaced, made or removed.</summary>
    public static long StampOf(IReadOnlyList<string> files)
    {
        var hash = new HashCode();
        for (int i = 0; i < files.Count; i++)
        {
            try
            {
                var info = new FileInfo(files[i]);
                hash.Add(info.Exists);
                if (!info.Exists) continue;
                hash.Add(info.Length);
                hash.Add(info.LastWriteTimeUtc.Ticks);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { hash.Add(-1); }
        }
        return hash.ToHashCode();
    }

    public void Dispose() => timer.Dispose();
}
