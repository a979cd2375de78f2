using System.Text;
using Slingjet.Engine.Json;
using Slingjet.Engine;

namespace Slingjet.Game.Progression;

/// <summary>One world as the world list (content/worlds.json) describes it.</summary>
public sealed record WorldInfo(string WorldName, string? LevelSelection, string? LevelPrefix, bool IsInDevelopment, string DevelopmentNote)
{
    public const string DefaultDevelopmentNote = "In development";

    /// <summary>
    /// Names the world had before it was renamed: records a player made under one of them (world best times are
    /// kept by name) are this world's.
    /// </summary>
    public IReadOnlyList<string> FormerNames { get; init; } = Array.Empty<string>();

    /// <summary>Whether the name is the world's own or one it had before.</summary>
    public bool IsNamed(string name, StringComparison comparison = StringComparison.Ordinal)
    {
        if (string.Equals(WorldName, name, comparison)) return true;
        foreach (var former in FormerNames)
            if (string.Equals(former, name, comparison)) return true;
        return false;
    }

    /// <summary>Whether a level of the catalogue belongs to this world (its scene name starts with the prefix).</summary>
    public bool Holds(string? sceneName) =>
        LevelPrefix is { Length: > 0 } && sceneName != null && sceneName.StartsWith(LevelPrefix, StringComparison.Ordinal);
}

/// <summary>
/// The worlds in display order, and which catalogue levels each holds. Levels belong to a world by their scene
/// name's prefix ("W1-" holds W1-1, W1-2, ...), in catalogue order, so adding a level to the catalogue adds it to
/// its world without touching the world list. A world that is not marked in development but has no level in the
/// catalogue yet, or whose level selection is not in the scene list, is still shown and counts as in development.
/// </summary>
public sealed class WorldCatalogue
{
    public const string FileName = "worlds.json";

    public IReadOnlyList<WorldInfo> Worlds { get; }

    public WorldCatalogue(IReadOnlyList<WorldInfo> worlds) => Worlds = worlds;

    /// <summary>The runtime's world list, read once per runtime; a missing or broken file is reported once and gives no worlds.</summary>
    public static WorldCatalogue For(GameRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => Read(r));

    private static WorldCatalogue Read(GameRuntime runtime)
    {
        string file = Path.Combine(runtime.Paths.ContentFolder, FileName);
        try { return Parse(ContentFile.ReadAllText(ContentFile.Confine(runtime.Paths, file), ContentFile.MaxCatalogueBytes), file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"{file}: cannot read the world list ({ex.Message}); the world selection has no worlds.");
        }
        catch (ContentException ex)
        {
            runtime.Log.Warning($"{ex.Message}; the world selection has no worlds until it is fixed.");
        }
        return new WorldCatalogue(Array.Empty<WorldInfo>());
    }

    /// <summary>Parses the world list; throws <see cref="ContentException"/> naming the file, the world and the problem.</summary>
    public static WorldCatalogue Parse(string text, string source = FileName)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(text, JsonReadOptions.Lenient); }
        catch (JsonReadException ex) { throw new ContentException(source, $"not valid JSON ({ex.Message})"); }
        if (document.Root.Kind != JsonKind.Array)
            throw new ContentException(source, "the world list must be a JSON array of worlds");
        var worlds = new List<WorldInfo>();
        int index = 0;
        foreach (var world in document.Root.EnumerateArray())
        {
            string at = $"world {index}";
            if (world.Kind != JsonKind.Object) throw new ContentException(source, $"{at}: must be an object");
            string? name = String(source, world, "worldName", at);
            if (string.IsNullOrWhiteSpace(name)) throw new ContentException(source, $"{at}: \"worldName\" is missing");
            at = $"world {index} (\"{name}\")";
            bool inDevelopment = false;
            if (world.TryGetProperty("isInDevelopment", out var flag))
            {
                if (flag.Kind is not (JsonKind.True or JsonKind.False))
                    throw new ContentException(source, $"{at}: \"isInDevelopment\" must be true or false");
                inDevelopment = flag.GetBoolean();
            }
            string? selection = String(source, world, "levelSelection", at);
            string? prefix = String(source, world, "levelPrefix", at);
            if (!inDevelopment && (string.IsNullOrWhiteSpace(selection) || string.IsNullOrWhiteSpace(prefix)))
                throw new ContentException(source, $"{at}: a world not in development needs \"levelSelection\" and \"levelPrefix\"");
            string note = String(source, world, "developmentNote", at) ?? WorldInfo.DefaultDevelopmentNote;
            worlds.Add(new WorldInfo(name, selection, prefix, inDevelopment, note) { FormerNames = FormerNames(source, world, at) });
            index++;
        }
        // A name may lead to one world only, or a player's records under it would go to whichever came first.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var world in worlds) names.TryAdd(world.WorldName, world.WorldName);
        foreach (var world in worlds)
            foreach (var former in world.FormerNames)
                if (!names.TryAdd(former, world.WorldName) && names[former] != world.WorldName)
                    throw new ContentException(source, $"world \"{world.WorldName}\": the former name \"{former}\" is already a name of world \"{names[former]}\"");
        return new WorldCatalogue(worlds);
    }

    private static IReadOnlyList<string> FormerNames(string source, JsonValue world, string at)
    {
        if (!world.TryGetProperty("formerNames", out var value) || value.Kind == JsonKind.Null) return Array.Empty<string>();
        if (value.Kind != JsonKind.Array) throw new ContentException(source, $"{at}: \"formerNames\" must be a list of names");
        var names = new List<string>();
        foreach (var item in value.EnumerateArray())
        {
            if (item.Kind != JsonKind.String || !item.TryGetString(out var name) || string.IsNullOrWhiteSpace(name))
                throw new ContentException(source, $"{at}: \"formerNames\" must hold names (non-empty strings)");
            names.Add(name);
        }
        return names;
    }

    private static string? String(string source, JsonValue world, string property, string at)
    {
        if (!world.TryGetProperty(property, out var value) || value.Kind == JsonKind.Null) return null;
        if (value.Kind != JsonKind.String) throw new ContentException(source, $"{at}: \"{property}\" must be a string");
        if (!value.TryGetString(out var text)) throw new ContentException(source, $"{at}: \"{property}\" {JsonValue.NoTextProblem}");
        return text;
    }

    /// <summary>The world's levels in catalogue order.</summary>
    public static List<Level> LevelsOf(WorldInfo world, IReadOnlyList<Level> levels)
    {
        var result = new List<Level>();
        foreach (var level in levels)
            if (world.Holds(level.sceneName)) result.Add(level);
        return result;
    }

    /// <summary>The first world holding the scene, or null.</summary>
    public WorldInfo? WorldOf(string? sceneName)
    {
        foreach (var world in Worlds)
            if (world.Holds(sceneName)) return world;
        return null;
    }

    /// <summary>Whether the world can be entered: not in development, with levels and a level selection in the scene list.</summary>
    public static bool IsPlayable(WorldInfo world, IReadOnlyList<Level> levels, SceneManager scenes)
    {
        if (world.IsInDevelopment || world.LevelSelection == null || scenes.IndexOf(world.LevelSelection) < 0) return false;
        foreach (var level in levels)
            if (world.Holds(level.sceneName)) return true;
        return false;
    }

    /// <summary>The level after this one in its world, or null at the world's last level (or for a level of no world).</summary>
    public Level? NextLevelInWorld(string? sceneName, IReadOnlyList<Level> levels)
    {
        var world = WorldOf(sceneName);
        if (world == null) return null;
        bool found = false;
        foreach (var level in levels)
        {
            if (!world.Holds(level.sceneName)) continue;
            if (found) return level;
            if (level.sceneName == sceneName) found = true;
        }
        return null;
    }

    /// <summary>Whether no world after this scene's world can be played (the thank-you screen follows its last level).</summary>
    public bool IsInLastPlayableWorld(string? sceneName, IReadOnlyList<Level> levels, SceneManager scenes)
    {
        var world = WorldOf(sceneName);
        if (world == null) return false;
        bool after = false;
        foreach (var w in Worlds)
        {
            if (after && IsPlayable(w, levels, scenes)) return false;
            if (w == world) after = true;
        }
        return true;
    }
}
