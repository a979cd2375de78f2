/*
 * Exercises the save store against real files: data.json, its .bak copy, temporary files and
 * damaged files set aside. Most tests save one or two samples, disturb the folder by hand, then
 * load through a new store, so that the result can only come from disk. They check the record, the
 * files left behind and the warnings together, since a good recovery must get all three right. The
 * last test feeds thousands of randomly altered saves to the loader.
 */
using System.Text;
using System.Text.RegularExpressions;
using Slingjet.Engine;
using Slingjet.Game.Progression;
using static Slingjet.Game.Tests.Progression.Records;
using Record = Slingjet.Game.Progression.Progression;

namespace Slingjet.Game.Tests.Progression;

public class SaveStoreTests
{
    /// <summary>
    /// Only the death count varies, which is enough to tell which save a loaded record came from.
    /// Each call builds a new record.
    /// </summary>
    private static Record Sample(int deaths)
    {
        var level = NewLevel("PlayRoom");
        level.amountOfDeaths = deaths;
        level.latestCheckpoint = CheckpointRef(2, "Gate", 4, 1.5f);
        level.mainCollectables.Add(CollectableRef(1, "Star", 3, 2));
        return WithLevels(level, NewLevel("Sandbox", 3));
    }

    /// <summary>
    /// Matches a UTC time stamp with an optional number after it. The start is anchored, so a
    /// damaged backup, whose name begins with data.json.bak, does not match.
    /// </summary>
    private static readonly Regex DamagedName = new(@"^data\.json\.damaged-\d{8}T\d{6}Z(-\d+)?$");

    [Fact]
    public void Saving_replaces_the_file_whole_and_keeps_the_previous_save_as_backup()
    {
        using var world = new ProgressionWorld();
        var store = world.NewStore();

        Assert.True(store.Save(Sample(1)));
        Assert.True(store.Save(Sample(2)));

        // The exact list also proves that no temporary file stays behind after a save.
        Assert.Equal(new[] { "data.json", "data.json.bak" }, world.DataFiles());
        Assert.Equal(SaveFileWriter.ToJson(Sample(2)), File.ReadAllText(world.SavePath));
        Assert.Equal(SaveFileWriter.ToJson(Sample(1)), File.ReadAllText(world.SavePath + ".bak"));
        AssertEqual(Sample(2), world.NewStore().Load()!);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void No_file_or_an_empty_one_without_backup_gives_no_record_and_no_warning()
    {
        using var world = new ProgressionWorld();
        Assert.Null(world.NewStore().Load());

        File.WriteAllText(world.SavePath, "");
        // A file of zero length without a backup counts as no save at all: it is not renamed, and
        // nothing is logged.
        Assert.Null(world.NewStore().Load());

        Assert.Empty(world.Warnings);
        Assert.Equal(new[] { "data.json" }, world.DataFiles());
    }

    /// <summary>
    /// Four kinds of damage: no JSON at all, valid JSON with a wrong type, a text cut off in the
    /// middle, and zero bytes.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"ID":16,"levels":[{"sceneName":"PlayRoom","amountOfDeaths":"three"}]}""")]
    [InlineData("""{"ID":16,"levels":[{"sceneName":"PlayRoom","amountOf""")]
    [InlineData("\0\0\0\0")]
    public void A_damaged_save_falls_back_to_the_backup_and_keeps_the_damaged_file(string damaged)
    {
        using var world = new ProgressionWorld();
        var store = world.NewStore();
        store.Save(Sample(1));
        // After the second save the backup holds Sample(1), so falling back costs exactly one
        // save.
        store.Save(Sample(2));
        File.WriteAllText(world.SavePath, damaged);

        var loaded = world.NewStore().Load();

        AssertEqual(Sample(1), loaded!);
        var kept = Assert.Single(world.DataFiles(), f => f.Contains("damaged"));
        Assert.Matches(DamagedName, kept);
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(world.DataFolder, kept)));
        // The backup is put back in place, so quitting before the next save still finds it.
        Assert.Equal(SaveFileWriter.ToJson(Sample(1)), File.ReadAllText(world.SavePath));
        var warning = Assert.Single(world.Warnings);
        Assert.Contains(world.SavePath, warning);
        Assert.Contains(kept, warning);
    }

    [Fact]
    public void A_damaged_save_without_a_usable_backup_is_kept_aside_with_one_warning()
    {
        using var world = new ProgressionWorld();
        // The first 40 characters end inside the record, as a write that was cut short would leave
        // it.
        string truncated = SaveFileWriter.ToJson(Sample(5))[..40];
        File.WriteAllText(world.SavePath, truncated);
        File.WriteAllText(world.SavePath + ".bak", "{\"ID\":");

        Assert.Null(world.NewStore().Load());

        var files = world.DataFiles();
        // With no usable backup nothing is put back, so the next load finds no save and starts
        // fresh.
        Assert.DoesNotContain("data.json", files);
        var kept = Assert.Single(files, f => DamagedName.IsMatch(f));
        Assert.Equal(truncated, File.ReadAllText(Path.Combine(world.DataFolder, kept)));
        Assert.Single(files, f => f.StartsWith("data.json.bak.damaged-"));
        // Two files were damaged, yet the player gets one message.
        var warning = Assert.Single(world.Warnings);
        Assert.Contains("damaged", warning);
        Assert.Contains(kept, warning);
    }

    [Fact]
    public void An_empty_save_with_a_backup_continues_from_the_backup()
    {
        using var world = new ProgressionWorld();
        var store = world.NewStore();
        store.Save(Sample(1));
        store.Save(Sample(2));
        File.WriteAllText(world.SavePath, "");

        AssertEqual(Sample(1), world.NewStore().Load()!);
        // Unlike an empty file on its own, an empty file beside a backup means that progress was
        // lost, so it is reported.
        Assert.Single(world.Warnings);
    }

    [Fact]
    public void A_leftover_temporary_file_from_an_unfinished_write_is_ignored_and_replaced()
    {
        using var world = new ProgressionWorld();
        var store = world.NewStore();
        store.Save(Sample(1));
        File.WriteAllText(world.SavePath + ".tmp", SaveFileWriter.ToJson(Sample(9))[..25]);

        AssertEqual(Sample(1), world.NewStore().Load()!);
        // The older store object saves here, over the leftover file, and must still succeed.
        Assert.True(store.Save(Sample(2)));

        Assert.Equal(new[] { "data.json", "data.json.bak" }, world.DataFiles());
        AssertEqual(Sample(2), world.NewStore().Load()!);
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void A_save_interrupted_between_its_renames_continues_from_the_previous_save()
    {
        using var world = new ProgressionWorld();
        world.NewStore().Save(Sample(1));
        // Where a save of Sample(2) stands after its first rename: the old file is the backup, the new one not yet in place.
        File.Move(world.SavePath, world.SavePath + ".bak");
        File.WriteAllText(world.SavePath + ".tmp", SaveFileWriter.ToJson(Sample(2)));

        // The temporary file holds a complete Sample(2), but it is not used: only a file that was
        // renamed into place counts as a save.
        AssertEqual(Sample(1), world.NewStore().Load()!);

        // Loading also put the backup back under the save's own name.
        Assert.Equal(SaveFileWriter.ToJson(Sample(1)), File.ReadAllText(world.SavePath));
        Assert.Single(world.Warnings, w => w.Contains("missing"));
    }

    [Fact]
    public void Deleting_removes_the_save_its_backup_and_an_unfinished_write()
    {
        using var world = new ProgressionWorld();
        var store = world.NewStore();
        store.Save(Sample(1));
        store.Save(Sample(2));
        File.WriteAllText(world.SavePath + ".tmp", "x");

        // The backup must go too; if it stayed, the next load would take the save for missing and
        // bring the deleted progress back.
        store.Delete();

        Assert.Empty(world.DataFiles());
        Assert.Null(world.NewStore().Load());
    }

    [Fact]
    public void Temporary_files_that_unfinished_writes_left_are_removed_at_the_next_save_and_a_live_games_are_not()
    {
        using var world = new ProgressionWorld();
        Directory.CreateDirectory(Path.GetDirectoryName(world.SavePath)!);
        // A full disk leaves empty ones; a kill, partial ones. Process 1 runs for as long as the system does.
        string[] stale = [world.SavePath + ".tmp", world.SavePath + ".2147483646.tmp"];
        // The number in the name is a process id. A file whose process still runs may be in use by
        // another game, so the cleanup must leave it.
        string live = world.SavePath + ".1.tmp";
        foreach (var file in stale.Append(live)) File.WriteAllText(file, "");

        Assert.True(world.NewStore().Save(Sample(1)));

        Assert.All(stale, file => Assert.False(File.Exists(file), file));
        Assert.True(File.Exists(live));
        AssertEqual(Sample(1), world.NewStore().Load()!);
    }

    [Fact]
    public void A_save_that_cannot_be_written_warns_and_leaves_the_previous_file()
    {
        using var world = new ProgressionWorld();
        var store = world.NewStore();
        store.Save(Sample(1));
        // A folder where the temporary file should go makes every write fail.
        Directory.CreateDirectory(PlayerFile.TempFor(world.SavePath));

        // Failure comes back as false plus a warning, not as an exception, so the game can go on.
        Assert.False(store.Save(Sample(2)));

        Assert.Single(world.Warnings, w => w.Contains("Cannot write the save file"));
        // The write fails before any rename, so the earlier save is still in place.
        AssertEqual(Sample(1), world.NewStore().Load()!);
    }

    [Fact]
    public void Seeded_mutations_of_a_valid_save_never_throw_and_never_lose_the_file()
    {
        using var world = new ProgressionWorld();
        var record = Sample(3);
        record.latestLevel = record.levels[0];
        // Adds characters of several bytes and escaped quotes, so edits can also land in the
        // middle of those.
        record.levels[1].levelName = "Grün \"quoted\" \\ 🐉";
        byte[] valid = Encoding.UTF8.GetBytes(SaveFileWriter.ToJson(record));
        // JSON punctuation, digits and letters of its literals, which make near-valid text
        // likelier than random bytes would. The last character takes two bytes in UTF-8, and a
        // single pick inserts only half of it.
        ReadOnlySpan<byte> tokens = "{}[],:\"\\-+.eE0123456789tfnul \u00e9"u8;
        // A fixed seed repeats the same edits on each run, so a failure can be reproduced.
        var random = new Random(20240611);

        for (int i = 0; i < 3000; i++)
        {
            // Clears what the previous round set aside; otherwise the check for a single damaged
            // file would count old ones.
            foreach (var file in Directory.GetFiles(world.DataFolder)) File.Delete(file);
            byte[] mutated = Mutate(valid, random, tokens);
            File.WriteAllBytes(world.SavePath, mutated);

            var loaded = world.NewStore().Load();

            // Either the text still reads as a record, or it is kept whole beside the fresh start.
            if (loaded == null && mutated.Any(b => b is not (0x20 or 0x09 or 0x0A or 0x0D)))
            {
                // Blank text is exempt, as it counts as an empty save. Cutting at index 0 in
                // Mutate, for example, leaves no bytes at all.
                var kept = Assert.Single(world.DataFiles(), f => DamagedName.IsMatch(f));
                Assert.Equal(mutated, File.ReadAllBytes(Path.Combine(world.DataFolder, kept)));
            }
        }
    }

    /// <summary>
    /// Applies one to three edits to a copy, so the valid source stays intact for the next round.
    /// The loop stops early once nothing is left, because there is no index to edit.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random random, ReadOnlySpan<byte> tokens)
    {
        var bytes = new List<byte>(source);
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(6))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes[at] = tokens[random.Next(tokens.Length)]; break;
                // Removes 1 to 19 bytes, limited to what is left: at index 95 of 100, at most 5.
                case 2: bytes.RemoveRange(at, Math.Min(random.Next(1, 20), bytes.Count - at)); break;
                case 3: bytes.Insert(at, tokens[random.Next(tokens.Length)]); break;
                // Drops everything from this index on, like a write that stopped halfway.
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                default:
                    // Copies up to 39 bytes to another place, which can repeat a member or
                    // unbalance the brackets. GetRange makes its copy before the insertion shifts
                    // anything.
                    int length = Math.Min(random.Next(1, 40), bytes.Count - at);
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
            }
        }
        return bytes.ToArray();
    }
}
