/*
 * Pins down how a progression record answers and changes when a scene name is repeated, missing or
 * null, and how a record is built from catalogue text. The tests on lookups and changes start from
 * TwinRecord, whose repeated scene name separates operations that stop at the first match from
 * those that go on to later ones. Where nothing, or only checkpoints, may change, the record's
 * JSON text is compared, so a stray change in a written member shows up without a list of fields.
 * The last two tests go through LevelCatalogue.FromText and Record.CreateProgression and read the
 * log for warnings.
 */
using Slingjet.Engine;
using Slingjet.Game.Progression;
using static Slingjet.Game.Tests.Progression.Records;
using Record = Slingjet.Game.Progression.Progression;

namespace Slingjet.Game.Tests.Progression;

public class ProgressionRecordTests
{
    /// <summary>
    /// The twins sit at indexes 0 and 2 with another level between them, so an operation that
    /// wrongly runs on past the first match, or stops too early, shows in the last entry. The build
    /// indexes 2, 3 and 4 differ, although two names are the same.
    /// </summary>
    private static Record TwinRecord() => WithLevels(NewLevel("Twin", 2), NewLevel("Other", 3), NewLevel("Twin", 4));

    [Fact]
    public void Duplicate_scene_names_change_the_first_match_except_completion_and_checkpoints_which_change_all()
    {
        var record = TwinRecord();
        var first = record.levels[0];
        var second = record.levels[2];
        var checkpoint = CheckpointRef(3, "Gate", 1, 2);

        record.IncreaseAmountOfDeaths("Twin", 2);
        record.IncreaseAmountOfSideCollectables("Twin", 5);
        // Two equal collectables go in and both count: the amount and the list length are each
        // expected to be 2, so nothing is filtered as a duplicate here.
        record.IncreaseAmountOfMainCollectables("Twin", new[] { CollectableRef(1, "Star", 0, 0), CollectableRef(1, "Star", 0, 0) });
        // The argument is a fresh level with build index 99, which the record does not hold. The
        // first twin is still unlocked, so the match is made by scene name and not by instance or
        // index.
        record.SetLevelUnlocked(NewLevel("Twin", 99));
        record.MarkLevelAsCompleted("Twin");
        record.SetLastActivatedCheckpoint("Twin", checkpoint);

        Assert.Same(first, record.GetLevel("Twin"));
        Assert.Equal((2, 5, 2, 2, true), (first.amountOfDeaths, first.amountOfSideCollectables, first.amountOfMainCollectables, first.mainCollectables.Count, first.unlocked));
        Assert.Equal((0, 0, 0, 0, false), (second.amountOfDeaths, second.amountOfSideCollectables, second.amountOfMainCollectables, second.mainCollectables.Count, second.unlocked));
        Assert.True(first.completed && second.completed);
        Assert.Same(checkpoint, first.latestCheckpoint);
        Assert.Same(checkpoint, second.latestCheckpoint);
        Assert.False(record.levels[1].completed);
        Assert.Null(record.levels[1].latestCheckpoint);
        // For a known scene the caller gets the record's own list, so adding to it changes the
        // record.
        Assert.Same(first.mainCollectables, record.GetMainCollectables("Twin"));
    }

    [Fact]
    public void Scene_names_match_exactly()
    {
        var record = TwinRecord();

        Assert.Null(record.GetLevel("twin"));
        Assert.Null(record.GetLevel("Twin "));
        Assert.Null(record.GetLevel(null));
    }

    [Fact]
    public void Operations_on_a_scene_without_a_record_change_nothing()
    {
        var record = TwinRecord();
        // The JSON text serves as a snapshot, taken before the calls and compared after the last
        // one.
        string before = SaveFileWriter.ToJson(record);

        record.IncreaseAmountOfDeaths("Missing", 1);
        record.IncreaseAmountOfSideCollectables("Missing", 1);
        record.IncreaseAmountOfMainCollectables("Missing", new[] { CollectableRef(1, "Star", 0, 0) });
        record.ResetSideCollectables("Missing");
        record.MarkLevelAsCompleted("Missing");
        record.SetLastActivatedCheckpoint("Missing", CheckpointRef(1, "c", 0, 0));
        record.SetLevelUnlocked(NewLevel("Missing"));
        record.SetLevelUnlocked(null);
        record.RemoveLevelProgression(null);
        var collected = record.GetMainCollectables("Missing");
        // An unknown scene still gives a usable list rather than null, but one detached from the
        // record: the added ghost must not appear in the text below.
        collected.Add(CollectableRef(9, "ghost", 0, 0));

        Assert.Equal(before, SaveFileWriter.ToJson(record));
    }

    [Fact]
    public void First_unfinished_level_ignores_unlock_flags_and_is_none_when_all_are_completed()
    {
        var record = TwinRecord();
        record.levels[0].completed = true;
        record.levels[1].unlocked = false;

        // Index 0 is completed and index 1 is locked, yet index 1 is returned, because only the
        // completed flag counts.
        Assert.Same(record.levels[1], record.GetFirstUnfinishedLevel());

        foreach (var level in record.levels) level.completed = true;
        Assert.Null(record.GetFirstUnfinishedLevel());
        Assert.Null(new Record().GetFirstUnfinishedLevel());
    }

    [Fact]
    public void Removing_levels_progression_clears_checkpoints_only()
    {
        var record = TwinRecord();
        foreach (var level in record.levels)
        {
            level.latestCheckpoint = CheckpointRef(1, "c", 0, 0);
            level.completed = level.unlocked = true;
            level.amountOfDeaths = 3;
            level.amountOfSideCollectables = 4;
            // Collectables are added by name, so both rounds for "Twin" land on index 0: it ends
            // with two stars and index 2 with none.
            record.IncreaseAmountOfMainCollectables(level.sceneName, new[] { CollectableRef(2, "Star", 1, 1) });
        }
        // The replaced text fits only the checkpoints, since the collectables have id 2 and the
        // name Star. The expected text therefore keeps deaths, collectables and flags as they
        // were.
        var expected = SaveFileWriter.ToJson(record).Replace("""{"id":1,"name":"c","position":{"x":0.0,"y":0.0,"z":0.0}}""", "null");

        record.RemoveLevelsProgression();

        Assert.Equal(expected, SaveFileWriter.ToJson(record));
    }

    [Fact]
    public void Side_collectable_resets_and_build_index_lookup()
    {
        var record = TwinRecord();
        foreach (var level in record.levels) level.amountOfSideCollectables = 7;

        record.ResetSideCollectables("Twin");
        // Resetting by name stops at the first twin, so 7, 7, 7 becomes 0, 7, 7; the call without
        // a name then clears the rest.
        Assert.Equal(new[] { 0, 7, 7 }, record.levels.Select(l => l.amountOfSideCollectables));
        record.ResetSideCollectablesAll();
        Assert.All(record.levels, l => Assert.Equal(0, l.amountOfSideCollectables));

        Assert.True(record.CheckIfLevelExists(4));
        Assert.False(record.CheckIfLevelExists(5));
    }

    [Fact]
    public void A_record_from_the_catalogue_unlocks_only_its_first_level_and_takes_the_given_id()
    {
        var log = new GameLog(null, echoToConsole: false);
        // Neither entry has an "unlocked" member, so the true expected for A must come from
        // CreateProgression. A is also marked completed, to show that such a value passes through.
        const string catalogue =
            """[{"sceneName":"A","buildIndex":2,"levelName":"Alpha","totalAmountOfMainCollectables":3,"totalAmountOfSideCollectables":9,"completed":true},""" +
            """{"sceneName":"B","buildIndex":3,"levelName":"Beta","totalAmountOfMainCollectables":1,"totalAmountOfSideCollectables":2}]""";

        var record = Record.CreateProgression(16, LevelCatalogue.FromText(catalogue, log));

        Assert.Equal(16, record.ID);
        Assert.Equal(new[] { "A", "B" }, record.levels.Select(l => l.sceneName));
        Assert.Equal(new[] { true, false }, record.levels.Select(l => l.unlocked));
        // Whatever else the catalogue says is kept as it stands.
        Assert.True(record.levels[0].completed);
        Assert.Equal((3, 9, "Alpha"), (record.levels[0].totalAmountOfMainCollectables, record.levels[0].totalAmountOfSideCollectables, record.levels[0].levelName));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Blank text and an empty array count as a catalogue without levels and stay silent. An object
    /// at the root or a trailing comma is an error: it also gives no levels, but logs a warning
    /// that names the catalogue file.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("  \n", false)]
    [InlineData("[]", false)]
    [InlineData("""{"sceneName":"A"}""", true)]
    [InlineData("""[{"sceneName":"A",]""", true)]
    public void An_empty_or_broken_catalogue_gives_no_levels(string catalogue, bool warns)
    {
        var log = new GameLog(null, echoToConsole: false);

        var record = Record.CreateProgression(16, LevelCatalogue.FromText(catalogue, log));

        Assert.Empty(record.levels);
        Assert.Null(record.GetFirstUnfinishedLevel());
        Assert.Equal(warns, log.Lines.Any(l => l.StartsWith("[warning]") && l.Contains(LevelCatalogue.FileName)));
    }
}
