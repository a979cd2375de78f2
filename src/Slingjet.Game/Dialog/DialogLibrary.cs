/*
 * Load reads speakers.json into a table first, then goes through the other .json files in name
 * order and builds each conversation with its lines already tied to the speaker objects. A shown
 * path such as content/dialog/intro.json and a "where" text are passed down through the readers,
 * so a ContentException thrown at any depth can say which entry is wrong. The first problem ends
 * the load, so a caller gets a complete library or none. Nothing here changes the two tables once
 * Load has returned. Of keeps one library per runtime.
 */
using Slingjet.Engine.Json;
using Slingjet.Engine;

namespace Slingjet.Game.Dialog;

/// <summary>
/// The game's conversations and speakers, read from content/dialog/: speakers.json names every speaker and its
/// portrait in the speakers sprite sheet; each other .json file there holds conversations. Anything a writer can
/// get wrong (an unknown speaker or portrait, an empty line, a repeated id, a misspelt field) is refused with the
/// file, the conversation and the problem named, so a broken box never reaches the screen.
/// </summary>
public sealed class DialogLibrary
{
    public const string Folder = "dialog";
    public const string SpeakersFile = "speakers.json";
    public const string PortraitSheet = "speakers";

    /// <summary>Bound on one dialog file; the shipped ones are a few kilobytes.</summary>
    private const long MaxFileBytes = 1L << 20;

    /// <summary>
    /// Both tables compare ids ordinally, so "Intro" and "intro" are two different ids.
    /// </summary>
    private readonly Dictionary<string, Conversation> conversations;
    private readonly Dictionary<string, DialogSpeaker> speakers;

    private DialogLibrary(Dictionary<string, DialogSpeaker> speakers, Dictionary<string, Conversation> conversations)
    {
        this.speakers = speakers;
        this.conversations = conversations;
    }

    public IReadOnlyDictionary<string, Conversation> Conversations => conversations;
    public IReadOnlyDictionary<string, DialogSpeaker> Speakers => speakers;

    /// <summary>
    /// An unknown id gives null, not an exception; the caller decides what a missing conversation
    /// means, and KnownIds can fill its message.
    /// </summary>
    public Conversation? Find(string id) => conversations.TryGetValue(id, out var c) ? c : null;

    /// <summary>The ids, sorted, for messages that list what exists.</summary>
    public string KnownIds()
    {
        var ids = new List<string>(conversations.Keys);
        ids.Sort(StringComparer.Ordinal);
        return ids.Count == 0 ? "none" : string.Join(", ", ids);
    }

    /// <summary>The runtime's library, read on first use with the runtime's own sprites; throws <see cref="ContentException"/>.</summary>
    public static DialogLibrary Of(GameRuntime runtime) =>
        runtime.Services.GetOrAdd(runtime, static r => Load(r.Paths, r.Assets));

    /// <summary>Reads and checks every dialog file under the content folder; throws <see cref="ContentException"/>.</summary>
    public static DialogLibrary Load(GamePaths paths, AssetStore assets)
    {
        string folder = Path.Combine(paths.ContentFolder, Folder);
        string speakersPath = Path.Combine(folder, SpeakersFile);
        // Speakers come before conversations because each line's speaker id is turned into its
        // DialogSpeaker while the line is read.
        var speakers = ReadSpeakers(paths, speakersPath, assets);

        var conversations = new Dictionary<string, Conversation>(StringComparer.Ordinal);
        // Maps each conversation id to the shown path of the file that holds it. It is shared by
        // all the files, so a repeat across two files is caught and the earlier one can be named.
        var origin = new Dictionary<string, string>(StringComparer.Ordinal);
        // Whatever is named like a dialog file is one: a folder or a pipe in its place is refused, not skipped.
        var files = new List<string>(Directory.EnumerateFileSystemEntries(folder, "*.json"));
        // The file system promises no order. Sorting makes the same file come first on each
        // machine, and with it the same error when several files are wrong.
        files.Sort(StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (Path.GetFileName(file) == SpeakersFile) continue;
            ReadConversations(paths, Shown(paths, file), file, speakers, conversations, origin);
        }
        return new DialogLibrary(speakers, conversations);
    }

    // ---- speakers --------------------------------------------------------------------------------------------

    private static Dictionary<string, DialogSpeaker> ReadSpeakers(GamePaths paths, string file, AssetStore assets)
    {
        string shown = Shown(paths, file);
        var doc = Parse(paths, shown, file);
        var list = Array(doc.Root, "speakers", shown, "the file");
        var result = new Dictionary<string, DialogSpeaker>(StringComparer.Ordinal);
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // Counts from 1 for the reader of the message: an entry goes by its number until its
            // id has been read, and by its id from then on.
            index++;
            string where = $"speaker {index}";
            string id = Text(entry, "id", shown, where);
            where = $"speaker \"{id}\"";
            // Checked after the id is read, so that the complaint about a stray field can name the
            // speaker.
            Only(entry, shown, where, "id", "name", "portrait");
            string name = Text(entry, "name", shown, where);
            string portrait = Text(entry, "portrait", shown, where);
            // Tested before Add, which would throw an ArgumentException that names neither the
            // file nor the speaker.
            if (result.ContainsKey(id)) throw new ContentException(shown, $"{where} is named twice");
            result.Add(id, new DialogSpeaker(name, Portrait(assets, portrait, shown, where)));
        }
        if (result.Count == 0) throw new ContentException(shown, "names no speakers");
        return result;
    }

    private static Sprite Portrait(AssetStore assets, string frame, string shown, string where)
    {
        SpriteSheet sheet;
        // A sheet that fails to load is reported against the speakers file and the speaker that
        // needed it, with the cause kept in brackets. Other kinds of exception pass through.
        try { sheet = assets.Sheet(PortraitSheet); }
        catch (Exception ex) when (ex is ContentException or IOException)
        {
            throw new ContentException(shown, $"{where}: the portraits cannot be read ({ex.Message})");
        }
        if (sheet.Frames.TryGetValue(frame, out var sprite)) return sprite;
        var names = new List<string>(sheet.Frames.Keys);
        names.Sort(StringComparer.Ordinal);
        throw new ContentException(shown,
            $"{where}: there is no portrait \"{frame}\" in sprites/{PortraitSheet}.json (it has {string.Join(", ", names)})");
    }

    // ---- conversations ---------------------------------------------------------------------------------------

    private static void ReadConversations(GamePaths paths, string shown, string file, Dictionary<string, DialogSpeaker> speakers,
                                          Dictionary<string, Conversation> into, Dictionary<string, string> origin)
    {
        // Adds this file's conversations to the tables shared by the whole load; ids must be
        // unique over all files, not just within this one.
        var doc = Parse(paths, shown, file);
        var list = Array(doc.Root, "conversations", shown, "the file");
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            index++;
            string where = $"conversation {index}";
            string id = Text(entry, "id", shown, where);
            where = $"conversation \"{id}\"";
            Only(entry, shown, where, "id", "tutorial", "lines");
            // The stored path tells the two cases apart. With "intro" first in
            // content/dialog/a.json, a second one in that file "is written twice", while one in
            // b.json "is already written in content/dialog/a.json".
            if (origin.TryGetValue(id, out var first))
                throw new ContentException(shown, first == shown ? $"{where} is written twice" : $"{where} is already written in {first}");
            // The field may be left out, which means false; when present it must be a real JSON
            // boolean, so the string "true" is refused.
            bool tutorial = false;
            if (entry.TryGetProperty("tutorial", out var flag))
            {
                if (flag.Kind is not (JsonKind.True or JsonKind.False))
                    throw new ContentException(shown, $"{where}: \"tutorial\" must be true or false");
                tutorial = flag.GetBoolean();
            }
            var lines = Array(entry, "lines", shown, where);
            var dialogs = new List<Dialog>();
            int n = 0;
            foreach (var line in lines.EnumerateArray())
            {
                n++;
                string at = $"{where}, line {n}";
                Only(line, shown, at, "speaker", "text");
                string speakerId = Text(line, "speaker", shown, at);
                if (!speakers.TryGetValue(speakerId, out var speaker))
                    throw new ContentException(shown, $"{at}: unknown speaker \"{speakerId}\" (speakers.json names {SortedKeys(speakers)})");
                dialogs.Add(new Dialog(speaker, LineText(line, shown, at)));
            }
            // Both tables are filled only after the lines have passed, and always together, so
            // they hold the same ids.
            if (dialogs.Count == 0) throw new ContentException(shown, $"{where} has no lines");
            into.Add(id, new Conversation(id, dialogs, tutorial));
            origin.Add(id, shown);
        }
    }

    /// <summary>A line's text: a string, or an array of strings written one under the other.</summary>
    private static string LineText(JsonValue line, string shown, string at)
    {
        if (!line.TryGetProperty("text", out var text)) throw new ContentException(shown, $"{at} needs a \"text\"");
        string value;
        if (text.Kind == JsonKind.String)
        {
            // A value of string kind can still fail to give a text, so the result is tested
            // instead of assumed.
            if (!text.TryGetString(out value)) throw new ContentException(shown, $"{at}: \"text\" {JsonValue.NoTextProblem}");
        }
        else if (text.Kind == JsonKind.Array)
        {
            var parts = new List<string>();
            foreach (var part in text.EnumerateArray())
            {
                if (part.Kind != JsonKind.String) throw new ContentException(shown, $"{at}: \"text\" must hold only strings");
                if (!part.TryGetString(out var partText)) throw new ContentException(shown, $"{at}: \"text\" {JsonValue.NoTextProblem}");
                parts.Add(partText);
            }
            // ["A", "", "B"] becomes "A", a blank row, then "B". Single parts may be empty, since
            // only the joined text is tested below; an empty array joins to nothing and is refused
            // there.
            value = string.Join('\n', parts);
        }
        else throw new ContentException(shown, $"{at}: \"text\" must be a string or an array of strings");
        if (string.IsNullOrWhiteSpace(value)) throw new ContentException(shown, $"{at} has an empty text");
        // Leaves "\n" as the only line break, so "a\r\nb" becomes "a\nb".
        return value.Replace("\r", "");
    }

    // ---- JSON helpers ----------------------------------------------------------------------------------------

    private static JsonDocument Parse(GamePaths paths, string shown, string file)
    {
        string json;
        // The size bound applies while reading, before any parsing. Failures are rethrown under
        // the shown path, so messages look alike whatever went wrong.
        try { json = ContentFile.ReadAllText(ContentFile.Confine(paths, file), MaxFileBytes); }
        catch (ContentException ex) { throw new ContentException(shown, ex.Problem); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(shown, ex is FileNotFoundException or DirectoryNotFoundException ? "is missing" : $"cannot be read ({ex.Message})");
        }
        try
        {
            var doc = JsonDocument.Parse(json, JsonReadOptions.Lenient);
            // The root's kind is settled here because Array looks up a property without checking
            // its owner.
            if (doc.Root.Kind != JsonKind.Object) throw new ContentException(shown, "must hold a JSON object");
            return doc;
        }
        catch (JsonReadException ex) { throw new ContentException(shown, $"is not valid JSON ({ex.Message})"); }
    }

    /// <summary>
    /// The owner must already be known to be an object: Parse ensures it for the root, Text and
    /// Only for a conversation. An empty array is accepted, and callers refuse it themselves. The
    /// name hides System.Array in this class, hence the full name in Only.
    /// </summary>
    private static JsonValue Array(JsonValue owner, string name, string shown, string where)
    {
        if (!owner.TryGetProperty(name, out var value) || value.Kind != JsonKind.Array)
            throw new ContentException(shown, $"{where} needs \"{name}\", an array");
        return value;
    }

    /// <summary>
    /// Returns the text as written, untrimmed; blanks alone count as empty.
    /// </summary>
    private static string Text(JsonValue owner, string name, string shown, string where)
    {
        if (owner.Kind != JsonKind.Object) throw new ContentException(shown, $"{where} must be a JSON object");
        if (!owner.TryGetProperty(name, out var value) || value.Kind != JsonKind.String)
            throw new ContentException(shown, $"{where} needs \"{name}\", a text that is not empty");
        if (!value.TryGetString(out var text)) throw new ContentException(shown, $"{where}: \"{name}\" {JsonValue.NoTextProblem}");
        if (string.IsNullOrWhiteSpace(text)) throw new ContentException(shown, $"{where} needs \"{name}\", a text that is not empty");
        return text;
    }

    // A misspelt field would otherwise be ignored without a word (a "tutorail" flag that never skips).
    private static void Only(JsonValue owner, string shown, string where, params string[] names)
    {
        // Repeats the check made in Text because a line is passed here first. Names must match
        // exactly, case included, and a missing field is left for the other helpers to report.
        if (owner.Kind != JsonKind.Object) throw new ContentException(shown, $"{where} must be a JSON object");
        foreach (var p in owner.EnumerateObject())
            if (System.Array.IndexOf(names, p.Name) < 0)
                throw new ContentException(shown, $"{where} has no field \"{p.Name}\" (it takes {string.Join(", ", names)})");
    }

    private static string SortedKeys<T>(Dictionary<string, T> d)
    {
        var keys = new List<string>(d.Keys);
        keys.Sort(StringComparer.Ordinal);
        return string.Join(", ", keys);
    }

    /// <summary>
    /// Starts with "content" whatever the real folder is called, and uses forward slashes on each
    /// platform. Duplicate detection compares these strings, so a file must always be shown the
    /// same way.
    /// </summary>
    private static string Shown(GamePaths paths, string file) =>
        Path.Combine("content", Path.GetRelativePath(paths.ContentFolder, file)).Replace('\\', '/');
}
