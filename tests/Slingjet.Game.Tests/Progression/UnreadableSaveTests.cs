/*
 * Tests what SaveStore does when a save or backup exists but cannot be read, and when a blank save
 * stands beside a damaged backup. MakeUnreadable puts a folder where the file belongs, and
 * ReadOnlyFolder gives a store whose renames fail, so that moving it aside fails as well. The
 * tests load first and save afterwards, because the load decides what is moved and whether the
 * store may write at all. They then check that the old content is still there and that one warning
 * names it.
 */
using Slingjet.Game.Progression;
using static Slingjet.Game.Tests.Progression.Records;
using Record = Slingjet.Game.Progression.Progression;

namespace Slingjet.Game.Tests.Progression;

/// <summary>
/// Saves that are there but cannot be read, and the blank-and-damaged pair: each is kept (moved aside, or left
/// alone when even that fails), named in one warning, and never replaced by a later save. A folder standing where
/// the file belongs cannot be read by anyone, root included, so it stands in for a file of another user.
/// </summary>
public class UnreadableSaveTests
{
    private static Record Sample(int deaths)
    {
        var level = NewLevel("PlayRoom");
        level.amountOfDeaths = deaths;
        return WithLevels(level);
    }

    /// <summary>
    /// The file inside acts as a marker: finding "kept" later proves that the same folder was moved
    /// or left alone, and not emptied or made anew.
    /// </summary>
    private static void MakeUnreadable(string path)
    {
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");
    }

    /// <summary>
    /// Lists folders as well as files, which is needed because the unreadable item is a folder and
    /// Directory.GetFiles would leave it out.
    /// </summary>
    private static string[] Entries(ProgressionWorld world) =>
        Directory.GetFileSystemEntries(world.DataFolder).Select(f => Path.GetFileName(f)!).ToArray();

    /// <summary>
    /// Only the Rename step is made to fail. Saves through such a store can still succeed, as the
    /// test with an unreadable backup expects, so this does not block every write.
    /// </summary>
    private static SaveStore ReadOnlyFolder(ProgressionWorld world) =>
        new(world.DataFolder, world.Log) { Rename = (_, _) => throw new IOException("Read-only file system") };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unreadable_save_is_moved_aside_and_the_backup_or_a_fresh_start_goes_on_from_there(bool withBackup)
    {
        using var world = new ProgressionWorld();
        if (withBackup) File.WriteAllText(world.SavePath + ".bak", SaveFileWriter.ToJson(Sample(1)));
        MakeUnreadable(world.SavePath);
        var store = world.NewStore();

        var loaded = store.Load();
        Assert.True(store.Save(Sample(2)));
        // The second save turns the first into the backup, so both names have been written by the
        // time the kept folder is checked.
        Assert.True(store.Save(Sample(3)));

        if (withBackup) AssertEqual(Sample(1), loaded!);
        else Assert.Null(loaded);
        // An unreadable item gets "unreadable" in its name, where text that was read but made no
        // sense gets "damaged".
        var kept = Assert.Single(Entries(world), f => f.StartsWith("data.json.unreadable-"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(world.DataFolder, kept, "inside")));
        var warning = Assert.Single(world.Warnings);
        Assert.Contains(world.SavePath, warning);
        Assert.Contains(kept, warning);
        AssertEqual(Sample(3), world.NewStore().Load()!);
    }

    [Fact]
    public void An_unreadable_save_that_cannot_be_moved_is_never_written_over_and_play_goes_on_from_the_backup()
    {
        using var world = new ProgressionWorld();
        File.WriteAllText(world.SavePath + ".bak", SaveFileWriter.ToJson(Sample(1)));
        MakeUnreadable(world.SavePath);
        var store = ReadOnlyFolder(world);

        AssertEqual(Sample(1), store.Load()!);
        // Loading from the backup still works, but the store now refuses to write: both saves
        // return false, and Delete leaves the save and the backup in place.
        Assert.True(store.WritesNothing);
        Assert.False(store.Save(Sample(2)));
        Assert.False(store.Save(Sample(3)));
        store.Delete();

        Assert.Equal("kept", File.ReadAllText(Path.Combine(world.SavePath, "inside")));
        Assert.Equal(SaveFileWriter.ToJson(Sample(1)), File.ReadAllText(world.SavePath + ".bak"));
        // Two refused saves and a delete add no further warnings to the one from the load.
        var warning = Assert.Single(world.Warnings);
        Assert.Contains(world.SavePath, warning);
        Assert.Contains("Nothing will be written over it", warning);
    }

    /// <summary>
    /// With no save beside it, the backup alone decides the outcome: the load gives nothing, but
    /// saving goes on whether or not the backup can be moved.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unreadable_backup_alone_is_named_and_never_renamed_over(bool canMove)
    {
        using var world = new ProgressionWorld();
        string backup = world.SavePath + ".bak";
        MakeUnreadable(backup);
        var store = canMove ? world.NewStore() : ReadOnlyFolder(world);

        Assert.Null(store.Load());
        Assert.True(store.Save(Sample(2)));
        // This is the save that would normally rename the previous file to the backup's name,
        // where the unreadable folder may still stand.
        Assert.True(store.Save(Sample(3)));

        var warning = Assert.Single(world.Warnings);
        Assert.Contains(backup, warning);
        // The marker is looked for under the new name if the move was possible, and otherwise at
        // the backup's own path.
        string where = canMove ? Path.Combine(world.DataFolder, Assert.Single(Entries(world), f => f.StartsWith("data.json.bak.unreadable-"))) : backup;
        Assert.Equal("kept", File.ReadAllText(Path.Combine(where, "inside")));
        AssertEqual(Sample(3), world.NewStore().Load()!);
    }

    [Fact]
    public void A_blank_save_with_a_damaged_backup_keeps_the_backup_aside_with_a_warning()
    {
        using var world = new ProgressionWorld();
        // A lone line break counts as blank, so the store turns to the backup, which is cut off
        // inside a member name.
        File.WriteAllText(world.SavePath, "\n");
        File.WriteAllText(world.SavePath + ".bak", "{\"ID\":16,\"levels\":[{\"scene");
        var store = world.NewStore();

        Assert.Null(store.Load());
        store.Save(Sample(2));
        // Without the move aside, the second save's rotation would replace the damaged backup, so
        // both saves run before it is looked for.
        store.Save(Sample(3));

        var kept = Assert.Single(Entries(world), f => f.StartsWith("data.json.bak.damaged-"));
        Assert.Equal("{\"ID\":16,\"levels\":[{\"scene", File.ReadAllText(Path.Combine(world.DataFolder, kept)));
        var warning = Assert.Single(world.Warnings);
        Assert.Contains(world.SavePath, warning);
        Assert.Contains(kept, warning);
    }
}
