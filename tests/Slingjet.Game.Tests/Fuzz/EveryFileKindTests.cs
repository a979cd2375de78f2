using System.Text;
using CsCheck;
using Slingjet.Engine;
using Slingjet.Engine.Json;
using Slingjet.Game.Dialog;
using Slingjet.Game.Levels;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;
using Slingjet.Game.Tests.Levels;
using static Slingjet.Game.Tests.Progression.Records;

namespace Slingjet.Game.Tests.Fuzz;

/// <summary>
/// Every kind of file the game reads, damaged in its text (<see cref="JsonMutation"/>, and a string given half of a
/// surrogate pair) and below it (<see cref="ByteMutation"/>: bytes that are no UTF-8, a character cut short), read
/// the way the game reads it:
/// each is read, refused with its reader's own error, or (player files, optional content) replaced by defaults with
/// at most one warning; never another exception. A few hundred cases each here; SLINGJET_SOAK_SECONDS=600 soaks.
/// </summary>
public sealed class EveryFileKindTests : IDisposable
{
    private readonly MapFixture fixture = new();

    public EveryFileKindTests()
    {
        foreach (var file in new[] { "worlds.json", "music.json", "par-times.json", "scenes.json" })
            File.Copy(Path.Combine(MapFixture.ShippedContent, file), Path.Combine(fixture.Content, file));
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>A kind: where the game keeps it, a good file of it, how the game reads it and which errors are its reader's own.</summary>
    private sealed record Kind(string File, Func<MapFixture, byte[]> Good, Action<MapFixture, GameLog, string> Read, Func<Exception, bool> Refusal);

    private static byte[] Shipped(string file) => File.ReadAllBytes(Path.Combine(MapFixture.ShippedContent, file));

    private static byte[] GoodSave()
    {
        var record = WithLevels(NewLevel("W1-1"), NewLevel("W1-2", 3));
        record.levels[0].latestCheckpoint = CheckpointRef(2, "Gate", 4, 1.5f);
        record.levels[1].levelName = "Grün \"quoted\" 🐉";
        record.latestLevel = record.levels[1];
        return Encoding.UTF8.GetBytes(SaveFileWriter.ToJson(record));
    }

    private static readonly Dictionary<string, Kind> Kinds = new()
    {
        ["save"] = new("data/data.json", _ => GoodSave(), (f, log, path) =>
        {
            byte[] bytes = File.ReadAllBytes(path);
            var store = new SaveStore(Path.GetDirectoryName(path)!, log);
            if (store.Load() == null && bytes.Any(b => b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')))
            {
                // Not read: then kept whole beside the fresh start.
                var kept = Directory.GetFiles(Path.GetDirectoryName(path)!, SaveStore.FileName + SaveStore.DamagedSuffix + "*");
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(kept)));
                File.Delete(kept[0]);
            }
        }, _ => false),
        ["preferences"] = new("config/preferences.json", _ => "{\"musicPref\": 1, \"controls.Aim.key1\": 44, \"Grün\": 0}"u8.ToArray(),
            (f, log, path) => new PreferenceStore(path, log), _ => false),
        ["best times"] = new("data/times.json",
            _ => "{\"version\": 1, \"levels\": {\"W1-1\": 21.5}, \"levelsAssisted\": {}, \"worlds\": {\"World 1\": 120.25}, \"worldsAssisted\": {}}"u8.ToArray(),
            (f, log, path) => new BestTimes(path, log).RecordLevel("W1-2", 30, assisted: false), _ => false),
        ["par times"] = new("content/par-times.json", _ => Shipped("par-times.json"), (f, log, path) => ParTimes.TryRead(path, out _), _ => false),
        ["level catalogue"] = new("content/levels.json", _ => Shipped("levels.json"),
            (f, log, path) => LevelCatalogue.For(f.NewRuntime()).Read(), _ => false),
        ["world list"] = new("content/worlds.json", _ => Shipped("worlds.json"),
            (f, log, path) => WorldCatalogue.Parse(ContentFile.ReadAllText(path, ContentFile.MaxCatalogueBytes), path), ex => ex is ContentException or NotUtf8Exception),
        ["scene list"] = new("content/scenes.json", _ => Shipped("scenes.json"),
            (f, log, path) => f.NewRuntime().Scenes.LoadBuildList(path), ex => ex is ContentException),
        ["music table"] = new("content/music.json", _ => Shipped("music.json"), (f, log, path) => MusicTable.Load(f.Paths, log), _ => false),
        ["conversations"] = new("content/dialog/world1.json", _ => Shipped("dialog/world1.json"),
            (f, log, path) => DialogLibrary.Load(f.Paths, new AssetStore(f.Paths)), ex => ex is ContentException),
        ["speakers"] = new("content/dialog/speakers.json", _ => Shipped("dialog/speakers.json"),
            (f, log, path) => DialogLibrary.Load(f.Paths, new AssetStore(f.Paths)), ex => ex is ContentException),
        ["sprite descriptor"] = new("content/sprites/player.json", _ => Shipped("sprites/player.json"),
            (f, log, path) => new AssetStore(f.Paths).Sheet("player"), ex => ex is ContentException),
        ["map"] = new("content/levels/test.tmj", _ => Shipped("levels/W1-2.tmj"),
            (f, log, path) => LevelMapLoader.Load(f.Paths, path, new LevelFactoryTable()), ex => ex is MapException),
        ["tileset"] = new("content/tilesets/tiles.tsj", _ => Shipped("tilesets/tiles.tsj"),
            (f, log, path) => LevelMapLoader.Load(f.Paths, Path.Combine(f.Content, "levels", "good.tmj"), new LevelFactoryTable()), ex => ex is MapException),
        ["XML map"] = new("content/levels/test.tmx", _ => Encoding.UTF8.GetBytes(TmxFixture.ToTmx(MapFixture.SmallMap())),
            (f, log, path) => LevelMapLoader.Load(f.Paths, path, new LevelFactoryTable()), ex => ex is MapException),
        ["XML tileset"] = new("content/tilesets/tiles.tsx", f =>
        {
            // A good XML map naming the XML tileset (the one Tiled 1.8 saves from the shipped .tsj).
            var map = MapFixture.SmallMap();
            map["tilesets"]![0]!["source"] = "../tilesets/tiles.tsx";
            File.WriteAllText(Path.Combine(f.Content, "levels", "good.tmx"), TmxFixture.ToTmx(map));
            return File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Levels", "Tiled", "tiles.tsx"));
        }, (f, log, path) => LevelMapLoader.Load(f.Paths, Path.Combine(f.Content, "levels", "good.tmx"), new LevelFactoryTable()), ex => ex is MapException),
    };

    public static TheoryData<string> KindNames => new(Kinds.Keys);

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_damaged_file_of_every_kind_is_read_refused_or_replaced_by_defaults(string name)
    {
        var kind = Kinds[name];
        string path = Path.Combine(fixture.Root, kind.File);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(Path.Combine(MapFixture.ShippedContent, "levels", "W1-2.tmj"), Path.Combine(fixture.Content, "levels", "good.tmj"), overwrite: true);
        byte[] good = kind.Good(fixture);
        string text = Encoding.UTF8.GetString(good);
        var (iter, time) = JsonMutation.Budget(ci: name.Contains("map") || name.Contains("tileset") ? 100 : 250);
        int[] quotes = Enumerable.Range(0, text.Length).Where(i => text[i] == '"').ToArray();
        bool xml = name.StartsWith("XML", StringComparison.Ordinal);
        Gen.Select(Gen.Int[0, 2], JsonMutation.Gen, ByteMutation.Gen, Gen.Int[0, 1 << 20]).Sample((how, textEdit, byteEdit, quote) =>
        {
            byte[] damaged = (how, xml) switch
            {
                (0, false) => Encoding.UTF8.GetBytes(JsonMutation.Apply(text, textEdit)),
                // The JSON edits read their text as JSON: XML loses a slice of up to 32 characters instead.
                (0, true) => Encoding.UTF8.GetBytes(text.Remove(quote % text.Length, Math.Min(1 + (quote >> 15), text.Length - quote % text.Length))),
                (1, _) => ByteMutation.Apply(good, byteEdit),
                // Half of a surrogate pair at the start of one string (or, after a closing quote, broken JSON);
                // in XML, as a character reference, which XML forbids.
                _ => Encoding.UTF8.GetBytes(text.Insert(quotes[quote % quotes.Length] + 1, xml ? "&#xD800;" : "\\ud800")),
            };
            // The content folder's files may be links to a copy other tests share: replaced, never written through.
            if (File.Exists(path)) File.Delete(path);
            File.WriteAllBytes(path, damaged);
            var log = new GameLog(null, echoToConsole: false);
            try { kind.Read(fixture, log, path); }
            catch (Exception ex) when (kind.Refusal(ex)) { }
            Assert.True(log.Lines.Count <= 1, string.Join("\n", log.Lines));
        }, iter: iter, time: time, threads: 1); // one file in one place: the cases take turns
    }
}
