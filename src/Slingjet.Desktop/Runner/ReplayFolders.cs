using Slingjet.Engine;

namespace Slingjet.Desktop.Runner;

/// <summary>
/// Throw-away data and settings folders for playing a replay, filled with the save and the preferences it was
/// recorded with (or left empty when it started without them); removed when the run ends.
/// </summary>
public sealed class ReplayFolders : IDisposable
{
    private readonly string root;

    private ReplayFolders(string root, GamePaths paths)
    {
        this.root = root;
        Paths = paths;
    }

    public GamePaths Paths { get; }

    public static ReplayFolders Create(ReplayHeader header)
    {
        string root = Path.Combine(Path.GetTempPath(), "slingjet-replay-" + Guid.NewGuid().ToString("N"));
        var paths = GamePaths.FromEnvironment(Path.Combine(root, "data"), Path.Combine(root, "config"));
        Directory.CreateDirectory(paths.DataFolder);
        Directory.CreateDirectory(paths.ConfigFolder);
        if (header.Save != null) File.WriteAllBytes(Path.Combine(paths.DataFolder, Slingjet.Game.Progression.SaveStore.FileName), header.Save);
        if (header.Prefs != null) File.WriteAllBytes(Path.Combine(paths.ConfigFolder, PreferenceStore.FileName), header.Prefs);
        return new ReplayFolders(root, paths);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
