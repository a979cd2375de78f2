using Slingjet.Engine;

namespace Slingjet.Game.Levels;

/// <summary>One of the players' own levels as the game lists it: playable, or refused with its first problem.</summary>
/// <param name="File">Full path of the map.</param>
/// <param name="SceneName">The level's scene: "custom:" and the file's name, never a catalogue scene's name.</param>
/// <param name="Problem">Why it cannot be played (the loader's message), or null.</param>
/// <param name="PictureFile">A PNG of the same name beside the map, or null for the placeholder.</param>
public sealed record CustomLevel(string File, string SceneName, string Name, string? Problem, int Stars, int Coins, string? PictureFile)
{
    public bool Playable => Problem == null;
}

/// <summary>
/// The players' own levels: Tiled maps (.tmj, .tmx) in the data folder's "levels", listed beside the worlds as
/// "Custom levels". Each is read and checked when listed, as the game reads any level, so a broken one is shown
/// with its first problem instead of failing when played. They play as scenes of their own, added to the scene list
/// when first chosen; their progress is kept in <see cref="Progression.CustomLevelRecords"/>, never in the save.
/// </summary>
public static class CustomLevels
{
    public const string ScenePrefix = "custom:";
    /// <summary>The scene that lists them (a code scene).</summary>
    public const string SelectionScene = "CustomLevels";
    public const string Caption = "Custom levels";

    /// <summary>The most maps listed (sorted by file name); a folder holding more shows the first ones.</summary>
    public const int MaxListed = 100;

    /// <summary>The largest picture a level may bring, in pixels each way and bytes.</summary>
    public const int MaxPicturePixels = 1024;
    public const long MaxPictureBytes = 4L << 20;

    public static bool IsCustomScene(string? sceneName) => sceneName != null && sceneName.StartsWith(ScenePrefix, StringComparison.Ordinal);

    /// <summary>The map files of the folder (regular files only, not links), sorted by name; empty when there is no folder.</summary>
    public static List<string> Files(GamePaths paths)
    {
        var files = new List<string>();
        string folder = LevelMapLoader.CustomLevelsFolder(paths);
        try
        {
            if (!Directory.Exists(folder)) return files;
            foreach (var entry in new DirectoryInfo(folder).EnumerateFiles())
            {
                string ext = entry.Extension;
                if (!ext.Equals(LevelMapLoader.MapExtension, StringComparison.OrdinalIgnoreCase) &&
                    !ext.Equals(LevelMapLoader.XmlMapExtension, StringComparison.OrdinalIgnoreCase)) continue;
                // A link could lead anywhere on the disk; a player's level is a file in the folder.
                if (entry.LinkTarget != null) continue;
                files.Add(entry.FullName);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return files; }
        files.Sort(StringComparer.OrdinalIgnoreCase);
        if (files.Count > MaxListed) files.RemoveRange(MaxListed, files.Count - MaxListed);
        return files;
    }

    /// <summary>
    /// Every level of the folder, each read and checked now. A refused one's whole problem goes to the log: its row
    /// has room for the start of it only.
    /// </summary>
    public static List<CustomLevel> List(GameRuntime runtime)
    {
        var levels = new List<CustomLevel>();
        foreach (var file in Files(runtime.Paths))
        {
            var level = Examine(runtime, file);
            levels.Add(level);
            if (level.Problem is { } problem)
                runtime.Log.Warning($"Custom level \"{Path.GetFileName(file)}\" cannot be played: "
                    + (problem.StartsWith(file, StringComparison.Ordinal) ? problem : file + ": " + problem));
        }
        return levels;
    }

    public static CustomLevel Examine(GameRuntime runtime, string file)
    {
        string scene = ScenePrefix + Path.GetFileName(file);
        string fallbackName = Path.GetFileNameWithoutExtension(file);
        try
        {
            var map = LevelScenes.LoadPlayable(runtime, file);
            string name = map.Properties.GetString(ObjectClasses.MapLevelName, "");
            return new CustomLevel(file, scene, name.Length > 0 ? name : fallbackName, null,
                map.ObjectsOfClass(ObjectClasses.MainCollectable).Count, map.ObjectsOfClass(ObjectClasses.Coin).Count, PictureOf(file));
        }
        catch (MapException refused) { return new CustomLevel(file, scene, fallbackName, refused.Message, 0, 0, null); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ContentException)
        {
            return new CustomLevel(file, scene, fallbackName, $"{file}: cannot read the map ({ex.Message})", 0, 0, null);
        }
    }

    /// <summary>
    /// The build index of a playable level's scene, added to the scene list (built from its file as any map)
    /// the first time it is asked for.
    /// </summary>
    public static int SceneIndex(GameRuntime runtime, CustomLevel level)
    {
        string file = level.File;
        return LevelScenes.ListScene(runtime, level.SceneName, rt => LevelScenes.BuildFromFile(rt, file));
    }

    /// <summary>The build index of the list of custom levels, added to the scene list when first asked for.</summary>
    public static int SelectionIndex(GameRuntime runtime) => LevelScenes.ListScene(runtime, SelectionScene, CustomLevelsScene.Build);

    /// <summary>"NAME.png" beside the map when it is a plain file, a PNG, and of a size the menu can show; else null.</summary>
    public static string? PictureOf(string mapFile)
    {
        string picture = Path.ChangeExtension(mapFile, ".png");
        try
        {
            var info = new FileInfo(picture);
            if (!info.Exists || info.LinkTarget != null || info.Length > MaxPictureBytes) return null;
            return PngSize(picture) is var (w, h) && w > 0 && h > 0 && w <= MaxPicturePixels && h <= MaxPicturePixels ? picture : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Width and height from a PNG's header, or null when the file is no PNG.</summary>
    public static (int Width, int Height)? PngSize(string file) =>
        PngInfo.TryReadSize(file, out int width, out int height, out _) ? (width, height) : null;

    /// <summary>The picture of a level as a sprite (one sheet per file, kept by the runtime), or null.</summary>
    public static Sprite? PictureSprite(GameRuntime runtime, CustomLevel level)
    {
        if (level.PictureFile == null || PngSize(level.PictureFile) is not var (w, h)) return null;
        var sheet = new SpriteSheet(level.SceneName, level.PictureFile, w, h, 16f);
        var sprite = new Sprite(sheet, "picture", new PixelRect(0, 0, w, h), new System.Numerics.Vector2(0.5f, 0.5f));
        sheet.AddFrame(sprite);
        return sprite;
    }
}
