using Slingjet.Engine.Json;
using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// Which music plays where (content/music.json): the menus' track, a track per world by the world's name, and
/// the track of any level whose world has none of its own (play rooms, maps tried with --map). Track names are
/// sounds in content/audio/. Without a table the built-in choice is used; a damaged one is reported once first.
/// </summary>
public sealed class MusicTable
{
    public const string FileName = "music.json";
    public const string DefaultMenuTrack = "music_menu";
    public const string DefaultLevelTrack = "music_world1";

    private readonly Dictionary<string, string> worlds;

    private MusicTable(string menu, string levels, Dictionary<string, string> worlds)
    {
        MenuTrack = menu;
        LevelTrack = levels;
        this.worlds = worlds;
    }

    public string MenuTrack { get; }
    public string LevelTrack { get; }

    /// <summary>World name → track name, as listed.</summary>
    public IReadOnlyDictionary<string, string> Worlds => worlds;

    /// <summary>The track of a world's levels: its own when listed, else the levels' track.</summary>
    public string TrackFor(string? worldName) =>
        worldName != null && worlds.TryGetValue(worldName, out var track) ? track : LevelTrack;

    public static MusicTable Default => new(DefaultMenuTrack, DefaultLevelTrack, new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>The table in the content folder; a problem gives one warning and <see cref="Default"/>.</summary>
    public static MusicTable Load(GamePaths paths, GameLog log)
    {
        string file = Path.Combine(paths.ContentFolder, FileName);
        // Without a table (a content folder of a test or tool) the built-in choice is what was meant.
        if (!File.Exists(file) && !Directory.Exists(file)) return Default;
        try { return Parse(ContentFile.ReadAllText(ContentFile.Confine(paths, file), ContentFile.MaxCatalogueBytes), file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ContentException)
        {
            log.Warning($"Music table: {ex.Message}; the menus play \"{DefaultMenuTrack}\" and every level \"{DefaultLevelTrack}\".");
            return Default;
        }
    }

    /// <summary>Parses the table; throws <see cref="ContentException"/> naming the file and what is wrong.</summary>
    public static MusicTable Parse(string text, string source = FileName)
    {
        try
        {
            var document = JsonDocument.Parse(text, JsonReadOptions.Lenient);
            var root = document.Root;
            if (root.Kind != JsonKind.Object) throw new ContentException(source, "expected an object with \"menu\", \"levels\" and \"worlds\"");
            string menu = TrackName(root, "menu", source) ?? DefaultMenuTrack;
            string levels = TrackName(root, "levels", source) ?? DefaultLevelTrack;
            var worlds = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("worlds", out var list))
            {
                if (list.Kind != JsonKind.Object) throw new ContentException(source, "\"worlds\" must map world names to track names");
                foreach (var world in list.EnumerateObject())
                {
                    if (!world.NameValue.TryGetString(out var worldName))
                        throw new ContentException(source, $"worlds: the name \"{world.Name}\" {JsonValue.NoTextProblem}");
                    if (world.Value.Kind != JsonKind.String || !world.Value.TryGetString(out var track) || string.IsNullOrWhiteSpace(track))
                        throw new ContentException(source, $"worlds: \"{worldName}\" needs a track name (a sound in audio/)");
                    worlds[worldName] = track;
                }
            }
            return new MusicTable(menu, levels, worlds);
        }
        catch (JsonReadException ex) { throw new ContentException(source, $"not valid JSON ({ex.Message})"); }
    }

    private static string? TrackName(JsonValue root, string key, string source)
    {
        if (!root.TryGetProperty(key, out var value)) return null;
        if (value.Kind != JsonKind.String || !value.TryGetString(out var track) || string.IsNullOrWhiteSpace(track))
            throw new ContentException(source, $"\"{key}\" must be a track name (a sound in audio/)");
        return track;
    }
}
