/*
 * Checks which clip the audio manager holds after levels of differently named worlds are loaded,
 * and how the music table copes with bad input. The helpers write a table into the test's own
 * content folder before any scene loads and build levels that differ only in their world name.
 * Each load is followed by one frame before the clip is read.
 */
using Slingjet.Engine;
using Slingjet.Game.Menus;
using Slingjet.Game.World;
using static Slingjet.Game.Tests.Flow.FlowScenes;

namespace Slingjet.Game.Tests.Flow;

/// <summary>Which track plays: the menu's, each world's own (content/music.json), the levels' track otherwise.</summary>
public class MusicTests
{
    /// <summary>
    /// The general levels track is the same as World 1's, so a world missing from the table is
    /// expected to play music_world1.
    /// </summary>
    private const string Table =
        """{"menu":"music_menu","levels":"music_world1","worlds":{"World 1":"music_world1","World 2":"music_world2"}}""";

    private static FlowWorld WorldWithTable()
    {
        var world = new FlowWorld();
        File.WriteAllText(Path.Combine(world.Runtime.Paths.ContentFolder, MusicTable.FileName), Table);
        return world;
    }

    /// <summary>
    /// The extra step runs after Level has created the world manager, which is why the lookup here
    /// can count on finding one.
    /// </summary>
    private static Action<GameRuntime> LevelOf(string worldName) =>
        rt => Level(rt, withGameManager: true, r => r.FindFirst<WorldManager>()!.worldName = worldName);

    

    private static AudioSource Music(FlowWorld world) => AudioManager.Instance(world.Runtime)!.audioSource!;

    [Fact]
    public void Each_world_plays_its_own_track_and_levels_of_one_world_keep_it_going()
    {
        using var world = WorldWithTable();
        world.Define("L1", LevelOf("World 1"));
        world.Define("L2", LevelOf("World 2"));
        world.Define("L3", LevelOf("World 2"));

        world.Load(FlowWorld.L1);
        world.Step();
        Assert.Equal("music_world1", Music(world).Clip?.Name);

        world.Load(FlowWorld.L2);
        world.Step();
        // The clip object itself is kept, because comparing references later also catches a second
        // load of the same track, which comparing names would miss.
        var secondWorld = Music(world).Clip;
        Assert.Equal("music_world2", secondWorld?.Name);
        Assert.True(secondWorld!.Path.EndsWith(".ogg", StringComparison.Ordinal), secondWorld.Path);

        world.Run(0.5f);
        world.Load(FlowWorld.L3);
        world.Step();
        // Same world: the same clip, not started again.
        Assert.Same(secondWorld, Music(world).Clip);
        Assert.True(Music(world).IsPlaying);

        AudioManager.Instance(world.Runtime)!.StartMenuTrack();
        Assert.Equal("music_menu", Music(world).Clip?.Name);
    }

    [Fact]
    public void A_world_without_a_track_of_its_own_plays_the_levels_track()
    {
        using var world = WorldWithTable();
        // Starting in World 2 means music_world2 is playing first. Had L1 used World 1,
        // music_world1 in L2 could simply be left over from it.
        world.Define("L1", LevelOf("World 2"));
        world.Define("L2", LevelOf("World 9"));
        world.Load(FlowWorld.L1);
        world.Step();
        world.Load(FlowWorld.L2);
        world.Step();
        Assert.Equal("music_world1", Music(world).Clip?.Name);
    }

    /// <summary>
    /// Each row pairs a damaged text with a fragment the message must contain. The message must
    /// also name the file, which is passed to Parse as its second argument.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "expected an object")]
    [InlineData("""{"menu":3}""", "\"menu\" must be a track name")]
    [InlineData("""{"worlds":["music_world1"]}""", "\"worlds\" must map")]
    [InlineData("""{"worlds":{"World 2":""}}""", "\"World 2\" needs a track name")]
    public void A_damaged_table_is_refused_naming_the_problem(string text, string problem)
    {
        var ex = Assert.Throws<ContentException>(() => MusicTable.Parse(text, "music.json"));
        Assert.Contains("music.json", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void A_damaged_table_in_the_content_gives_one_warning_and_the_built_in_choice()
    {
        using var world = new FlowWorld();
        File.WriteAllText(Path.Combine(world.Runtime.Paths.ContentFolder, MusicTable.FileName), "{ broken");
        var lines = new List<string>();
        // Subscribed before the load so that no warning is missed. The world is World 2, whose own
        // track cannot be known from the broken table, so the built-in level track must play.
        world.Log.LineWritten += lines.Add;
        world.Define("L1", LevelOf("World 2"));
        world.Load(FlowWorld.L1);
        world.Step();
        Assert.Single(lines, l => l.Contains("Music table", StringComparison.Ordinal));
        Assert.Equal(MusicTable.DefaultLevelTrack, Music(world).Clip?.Name);
    }
}
