using Slingjet.Engine;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Tests.Levels;

/// <summary>The shipped music table: every world of the catalogue has its own streamed track, and each named track exists.</summary>
public class ShippedMusicTests
{
    private static string Audio(string track, string extension) => Path.Combine(MapFixture.ShippedContent, "audio", track + extension);

    [Fact]
    public void Every_world_with_levels_has_its_own_ogg_track_apart_from_the_menus()
    {
        var table = MusicTable.Parse(File.ReadAllText(Path.Combine(MapFixture.ShippedContent, MusicTable.FileName)));
        var levels = LevelCatalogue.Parse(File.ReadAllText(Path.Combine(MapFixture.ShippedContent, LevelCatalogue.FileName)));
        var list = WorldCatalogue.Parse(File.ReadAllText(Path.Combine(MapFixture.ShippedContent, WorldCatalogue.FileName)));
        var worlds = list.Worlds.Where(w => levels.Any(l => w.Holds(l.sceneName))).Select(w => w.WorldName).ToList();
        Assert.NotEmpty(worlds);

        Assert.All(worlds, w => Assert.True(table.Worlds.ContainsKey(w), $"{w} has no track in {MusicTable.FileName}"));
        var tracks = table.Worlds.Values.Append(table.MenuTrack).Append(table.LevelTrack).Distinct().ToList();
        // Music streams from Ogg Vorbis; a WAV of the same name would be taken first and held whole in memory.
        Assert.All(tracks, t => Assert.True(File.Exists(Audio(t, ".ogg")) && !File.Exists(Audio(t, ".wav")), t));
        Assert.Equal(table.Worlds.Count, table.Worlds.Values.Distinct().Count());
        Assert.DoesNotContain(table.MenuTrack, table.Worlds.Values);
    }
}
