using Slingjet.Engine.Json;
using Slingjet.Engine;

namespace Slingjet.Game.Progression;

/// <summary>
/// The level catalogue shipped with the game, the text resource "levels" (content/levels.json): a JSON array
/// of levels in play order. A missing or broken catalogue is reported once and gives no levels, never a crash.
/// </summary>
public sealed class LevelCatalogue
{
    public const string ResourceName = "levels";
    public const string FileName = ResourceName + ".json";

    private readonly string source;
    private readonly string? text;
    private readonly GameLog log;
    // The content folder the file must stay inside (links followed); null for a catalogue given as text.
    private GamePaths? paths;
    // One warning a runtime for a catalogue that cannot be used, however often it is read.
    private Reported? reported;

    private sealed class Reported { public bool Done; }

    private void Warn(string message)
    {
        if (reported is { Done: true }) return;
        if (reported != null) reported.Done = true;
        log.Warning(message);
    }

    private LevelCatalogue(string source, string? text, GameLog log)
    {
        this.source = source;
        this.text = text;
        this.log = log;
    }

    /// <summary>The catalogue in the runtime's content folder, read each time levels are made from it.</summary>
    public static LevelCatalogue For(GameRuntime runtime)
    {
        string file = Path.Combine(runtime.Paths.ContentFolder, FileName);
        var reported = runtime.Services.GetOrAdd<Reported>();
        return new LevelCatalogue(file, null, runtime.Log) { paths = runtime.Paths, reported = reported };
    }

    /// <summary>A catalogue given as text (tests, tools).</summary>
    public static LevelCatalogue FromText(string text, GameLog log, string source = FileName) => new(source, text, log);

    /// <summary>The catalogue's text; empty when the game ships none.</summary>
    public string ReadText()
    {
        if (text != null) return text;
        try { return ContentFile.ReadAllText(paths != null ? ContentFile.Confine(paths, source) : source, ContentFile.MaxCatalogueBytes); }
        catch (ContentException ex)
        {
            Warn($"{ex.Message}; the game has no levels.");
            return "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Warn($"{source}: cannot read the level catalogue ({ex.Message}); the game has no levels.");
            return "";
        }
    }

    /// <summary>The levels of the catalogue, or null when its text is empty (or broken, with a warning).</summary>
    public List<Level>? Read()
    {
        string content = ReadText();
        if (string.IsNullOrWhiteSpace(content)) return null;
        try { return Parse(content, source); }
        catch (ContentException ex)
        {
            Warn($"{ex.Message}; the game has no levels until it is fixed.");
            return null;
        }
    }

    /// <summary>Parses catalogue text; throws <see cref="ContentException"/> naming the file and the problem.</summary>
    public static List<Level> Parse(string text, string source = FileName)
    {
        try { return SaveFileReader.ReadLevels(text); }
        catch (Exception ex) when (ex is JsonReadException or InvalidOperationException)
        {
            throw new ContentException(source, $"the level catalogue is not a JSON array of levels ({ex.Message})");
        }
    }
}
