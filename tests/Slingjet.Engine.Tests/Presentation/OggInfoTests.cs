/*
 * Checks how the length of Ogg Vorbis tracks is read, using the audio content that lies beside the
 * test binaries. Good tracks go through AssetStore by name; unusable files go straight to OggInfo,
 * which must return false.
 */
using Slingjet.Engine;

namespace Slingjet.Engine.Tests.Presentation;

public class OggInfoTests
{
    private static string Shipped(string name) => Path.Combine(AppContext.BaseDirectory, "content", "audio", name);

    [Theory]
    [InlineData("music_menu", 38.4)]
    [InlineData("music_world1", 48.0)]
    [InlineData("music_world2", 16 * 4 * 60 / 112.0)]
    public void A_shipped_track_is_found_as_ogg_and_its_length_read_from_the_last_page(string name, double seconds)
    {
        var assets = new AssetStore(new GamePaths(Path.GetTempPath(), Path.GetTempPath(), Path.Combine(AppContext.BaseDirectory, "content")));
        var clip = assets.Sound(name);
        Assert.EndsWith(".ogg", clip.Path);
        Assert.Equal(seconds, clip.Duration, 3);
    }

    [Fact]
    public void A_file_that_is_not_ogg_vorbis_has_no_length()
    {
        string file = Path.Combine(Path.GetTempPath(), "sj-not-ogg-" + Guid.NewGuid().ToString("N") + ".ogg");
        // WAV data under an .ogg name, so the answer has to come from the bytes and not the
        // extension.
        File.Copy(Shipped("coin.wav"), file);
        try { Assert.False(OggInfo.TryReadDuration(file, out _)); }
        finally { File.Delete(file); }
        // Cut after its first page: no final granule to read.
        var head = File.ReadAllBytes(Shipped("music_menu.ogg")).AsSpan(0, 58).ToArray();
        // The first finally deleted the file, so this creates it again under the same name.
        File.WriteAllBytes(file, head);
        try { Assert.False(OggInfo.TryReadDuration(file, out _)); }
        finally { File.Delete(file); }
    }
}
