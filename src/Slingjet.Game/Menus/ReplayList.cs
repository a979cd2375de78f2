using System.Globalization;
using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// The options' list of replays to watch: the best run of each level (<c>replays/best/</c>, the ghosts) and the
/// newest F5 recordings (<c>replays/</c>) in the data folder, one button each; choosing one asks the window to play
/// it (<see cref="ReplayRequest"/>). Shown over the options, which it hides while open.
/// </summary>
public sealed class ReplayList : Component
{
    public GameObject? popUp;
    public GameObject? hidden;
    public UiText? emptyNote;
    /// <summary>The buttons, top to bottom; those beyond the files found are hidden.</summary>
    public List<UiButton> entries = new();

    /// <summary>An F5 recording's name: this, the UTC time it was saved, ".txt"; in <see cref="RecordingsFolder"/>.</summary>
    public const string RecordingPrefix = "replay-";

    private readonly List<string> files = new();

    /// <summary>The data folder's "replays": the F5 recordings, and the best runs under it.</summary>
    public static string RecordingsFolder(GamePaths paths) => Path.Combine(paths.DataFolder, "replays");

    /// <summary>Where an F5 recording saved now goes.</summary>
    public static string NewRecordingPath(GamePaths paths) => Path.Combine(RecordingsFolder(paths), RecordingPrefix + PlayerFile.Stamp() + ".txt");

    protected override void OnStart()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            int index = i;
            entries[i].OnClick.Subscribe(() => Choose(index));
        }
        if (popUp != null) popUp.SetActive(false);
    }

    public bool IsOpen => popUp.Exists() && popUp.ActiveSelf;

    public void Open()
    {
        Find(Runtime.Paths, entries.Count, files);
        // Shown first: the labels are found among active objects.
        if (hidden.Exists()) hidden.SetActive(false);
        if (popUp != null) popUp.SetActive(true);
        for (int i = 0; i < entries.Count; i++)
        {
            bool used = i < files.Count;
            entries[i].GameObject.SetActive(used);
            if (used && entries[i].GetComponentInChildren<UiText>() is { } label) label.Text = Caption(files[i]);
        }
        if (emptyNote != null) emptyNote.Text = files.Count == 0 ? "No replays yet: F5 records one, a new best keeps one" : "";
    }

    public void Close()
    {
        if (popUp != null) popUp.SetActive(false);
        if (hidden.Exists()) hidden.SetActive(true);
    }

    private void Choose(int index)
    {
        if (index < 0 || index >= files.Count) return;
        ReplayRequest.Of(Runtime).Ask(files[index]);
    }

    /// <summary>
    /// Up to <paramref name="most"/> replays: the best runs in level order, then the recordings, newest first. A
    /// folder that cannot be read lists nothing from it.
    /// </summary>
    public static void Find(GamePaths paths, int most, List<string> into)
    {
        into.Clear();
        string replays = RecordingsFolder(paths);
        var best = List(Path.Combine(replays, Progression.BestRuns.FolderName), "*.txt");
        best.Sort(StringComparer.Ordinal);
        var recorded = List(replays, RecordingPrefix + "*.txt");
        // The file names hold the UTC time: newest first.
        recorded.Sort((a, b) => string.CompareOrdinal(b, a));
        foreach (var file in best) if (into.Count < most) into.Add(file);
        foreach (var file in recorded) if (into.Count < most) into.Add(file);
    }

    private static List<string> List(string folder, string pattern)
    {
        try { return Directory.Exists(folder) ? new List<string>(Directory.GetFiles(folder, pattern)) : new List<string>(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return new List<string>(); }
    }

    /// <summary>"Best run: W1-2", or "Recorded 2027-01-04 07:47:28" from a recording's name.</summary>
    public static string Caption(string file)
    {
        string name = Path.GetFileNameWithoutExtension(file);
        if (Path.GetFileName(Path.GetDirectoryName(file)) == Progression.BestRuns.FolderName) return "Best run: " + name;
        if (name.StartsWith(RecordingPrefix, StringComparison.Ordinal)
            && DateTime.TryParseExact(name.Substring(RecordingPrefix.Length), "yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
            return "Recorded " + at.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC";
        return name;
    }
}
