/*
 * Runs randomly damaged copies of the maps, the tileset and a save record through their readers,
 * with JsonMutation making the damage and CsCheck drawing and shrinking the samples. A sample
 * passes when reading succeeds or throws the one expected exception type; any other exception
 * escapes and fails it. The save test also checks that SaveStore keeps the bytes it could not
 * read.
 */
using System.Text;
using Slingjet.Engine.Json;
using CsCheck;
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.Progression;
using Slingjet.Game.Tests.Levels;
using static Slingjet.Game.Tests.Progression.Records;

namespace Slingjet.Game.Tests.Fuzz;

/// <summary>
/// Mutations of the shipped files: every one is either read or refused with the loader's own error, never another
/// exception. A few seconds each here; SLINGJET_SOAK_SECONDS=600 dotnet test --filter MutatedFileTests soaks them.
/// </summary>
public class MutatedFileTests : IDisposable
{
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Sorted because the file system promises no order: a map index in a reported failing sample
    /// must mean the same file on the next run.
    /// </summary>
    private static readonly string[] Maps = Directory.GetFiles(Path.Combine(MapFixture.ShippedContent, "levels"), "*.tmj").Order().ToArray();
    private static readonly string Tileset = File.ReadAllText(Path.Combine(MapFixture.ShippedContent, "tilesets", "tiles.tsj"));

    [Fact]
    public void A_mutated_map_or_tileset_is_loaded_or_refused_with_a_map_error()
    {
        var texts = Maps.Select(File.ReadAllText).ToArray();
        // One of the two limits is -1 and so unused: 600 samples normally, or a number of seconds
        // when soaking.
        var (iter, time) = JsonMutation.Budget(ci: 600);
        Gen.Select(Gen.Int[0, texts.Length - 1], Gen.Bool, JsonMutation.Gen).Sample((map, breakTileset, mutation) =>
        {
            // Samples run in parallel, so each needs a tileset file of its own name.
            string own = "t-" + Guid.NewGuid().ToString("N") + ".tsj";
            string tilesetFile = Path.Combine(fixture.Content, "tilesets", own);
            string json = texts[map];
            if (breakTileset)
            {
                File.WriteAllText(tilesetFile, JsonMutation.Apply(Tileset, mutation));
                // Only one file is damaged per sample; here the map stays whole and is pointed at
                // the damaged tileset.
                json = json.Replace("../tilesets/tiles.tsj", "../tilesets/" + own);
            }
            else json = JsonMutation.Apply(json, mutation);
            // The deletion also runs when no tileset was written, which File.Delete accepts
            // without an error.
            try { LevelMapLoader.Parse(fixture.Paths, fixture.MapFile, json, new LevelFactoryTable()); }
            catch (MapException) { }
            finally { File.Delete(tilesetFile); }
        }, iter: iter, time: time);
    }

    [Fact]
    public void A_mutated_save_reads_as_a_record_or_a_json_error_and_the_store_keeps_it_either_way()
    {
        // The record is filled with a checkpoint, a collectable and a latest level so that edits
        // can reach those members too.
        var record = WithLevels(NewLevel("W1-1"), NewLevel("W1-2", 3));
        record.levels[0].latestCheckpoint = CheckpointRef(2, "Gate", 4, 1.5f);
        record.levels[0].mainCollectables.Add(CollectableRef(1, "Star", 3, 2));
        record.latestLevel = record.levels[1];
        string valid = SaveFileWriter.ToJson(record);
        var (iter, time) = JsonMutation.Budget(ci: 600);
        JsonMutation.Gen.Sample(mutation =>
        {
            byte[] bytes = Encoding.UTF8.GetBytes(JsonMutation.Apply(valid, mutation));
            try { SaveFileReader.ReadProgression(bytes); }
            catch (JsonReadException) { }

            string folder = Path.Combine(fixture.Root, "save-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, SaveStore.FileName), bytes);
            var store = new SaveStore(folder, new GameLog(null, echoToConsole: false));
            // A blank file holds nothing worth keeping, so it is exempt from the check for a kept
            // copy.
            if (store.Load() == null && !IsBlank(bytes))
            {
                // Not read: then kept whole beside the fresh start.
                var kept = Directory.GetFiles(folder, SaveStore.FileName + SaveStore.DamagedSuffix + "*");
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(kept)));
            }
            Directory.Delete(folder, recursive: true);
        }, iter: iter, time: time);
    }

    /// <summary>
    /// True for an empty array as well, since All holds when there is nothing to test.
    /// </summary>
    private static bool IsBlank(byte[] bytes) => bytes.All(b => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n');
}
