using Slingjet.Desktop.Runner;
using Slingjet.Game.Progression;

namespace Slingjet.Solver;

/// <summary>Folders a solver run uses: the content it solves, and throw-away data and settings folders.</summary>
public sealed class Workspace : IDisposable
{
    public Workspace(string contentFolder)
    {
        ContentFolder = Path.GetFullPath(contentFolder);
        Root = Path.Combine(Path.GetTempPath(), "slingjet-solver-" + Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(Root, "data");
        ConfigFolder = Path.Combine(Root, "config");
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(ConfigFolder);
    }

    public string ContentFolder { get; }

    /// <summary>A player's data folder given to the check (--data-dir): maps in its "levels" are their own levels.</summary>
    public string? PlayerDataFolder { get; init; }

    private int folders;
    [ThreadStatic] private static (Workspace Owner, string Folder)? threadFolder;

    /// <summary>This thread's data folder, emptied: each game starts with no save, as a new player does.</summary>
    public string FreshDataFolder()
    {
        if (threadFolder is not { } t || t.Owner != this)
        {
            string folder = Path.Combine(Root, "data-" + Interlocked.Increment(ref folders));
            Directory.CreateDirectory(folder);
            threadFolder = (this, folder);
            return folder;
        }
        foreach (var file in Directory.GetFiles(t.Folder)) File.Delete(file);
        return t.Folder;
    }
    public string Root { get; }
    public string DataFolder { get; }
    public string ConfigFolder { get; }

    /// <summary>Every level of the catalogue, in play order.</summary>
    public IReadOnlyList<string> CatalogueLevels()
    {
        string file = Path.Combine(ContentFolder, LevelCatalogue.FileName);
        return LevelCatalogue.Parse(Slingjet.Engine.ContentFile.ReadAllText(file, Slingjet.Engine.ContentFile.MaxCatalogueBytes), file).Select(l => l.sceneName ?? "").Where(n => n.Length > 0).ToList();
    }

    /// <summary>The replay folder of the content: one solution per level.</summary>
    public string ReplayFolder => Path.Combine(ContentFolder, "replays");

    public string ReplayFile(string scene) => Path.Combine(ReplayFolder, scene + ".txt");

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A level to solve or check: a scene of the catalogue, or a map file played as a level.</summary>
public sealed class LevelTarget
{
    private LevelTarget(Workspace workspace, string scene, string? mapFile)
    {
        Workspace = workspace;
        Scene = scene;
        MapFile = mapFile == null ? null : Path.GetFullPath(mapFile);
    }

    public static LevelTarget ForScene(Workspace workspace, string scene) => new(workspace, scene, null);

    /// <summary>A map file; its scene is named after the file, as "--map" names it.</summary>
    public static LevelTarget ForMap(Workspace workspace, string mapFile) =>
        new(workspace, Path.GetFileNameWithoutExtension(mapFile), mapFile);

    public Workspace Workspace { get; }
    public string Scene { get; }
    public string? MapFile { get; }

    /// <summary>The header of this level's replays.</summary>
    public ReplayHeader Header => new()
    {
        Version = ReplayHeader.FormatVersion,
        Game = ReplayHeader.GameVersion,
        Seed = Pilot.Seed,
        Scene = MapFile == null ? Scene : null,
        Map = MapFile,
        Width = Pilot.Width,
        Height = Pilot.Height,
        FrameSeconds = Pilot.FrameSeconds,
    };

    public override string ToString() => MapFile ?? Scene;
}
