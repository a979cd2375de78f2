/*
 * Checks loading from a content folder on disk: a JSON descriptor and its PNG become a cached
 * sheet, or a ContentException that names the file and the field. ContentWith writes a descriptor
 * and an image into a fresh folder and returns a runtime that reads from it. GoodSheet is the
 * valid baseline, and each bad case changes one spot in it, so the expected error can only come
 * from that change. The remaining tests load the shipped sheets and a WAV file built by hand.
 */
using System.Numerics;

namespace Slingjet.Engine.Tests.Presentation;

public class SpriteSheetLoadingTests
{
    /// <summary>
    /// Fits a 32 by 32 image: the two idle frames fill the top row and the panel the bottom one.
    /// BadDescriptors edits this text by exact match, so after a change in spelling or spacing a
    /// Replace may find nothing, leave the sheet valid and fail its case.
    /// </summary>
    private const string GoodSheet = """
        {
          "image": "hero.png",
          "pixelsPerUnit": 16,
          "frames": [
            { "name": "idle_0", "x": 0, "y": 0, "w": 16, "h": 16 },
            { "name": "idle_1", "x": 16, "y": 0, "w": 16, "h": 16, "pivot": [0.5, 0] },
            { "name": "panel", "x": 0, "y": 16, "w": 32, "h": 16, "border": [4, 4, 4, 4] }
          ],
          "clips": [
            { "name": "idle", "frames": ["idle_0", "idle_1"], "fps": 6, "loop": true,
              "events": [ { "frame": 1, "call": "Footstep" } ] },
            { "name": "death", "frames": ["idle_1", "idle_0"], "fps": 12, "loop": false,
              "events": [ { "atEnd": true, "call": "DoneWithDying" } ] }
          ]
        }
        """;

    /// <summary>
    /// The image is written as hero.png whatever the sheet is called, because the descriptor refers
    /// to it by that name. The default size is the one GoodSheet needs.
    /// </summary>
    private static (GameRuntime runtime, string sprites) ContentWith(string sheetName, string json, int width = 32, int height = 32)
    {
        var content = PresentationFixture.TempFolder();
        var sprites = Path.Combine(content, "sprites");
        Directory.CreateDirectory(sprites);
        File.WriteAllText(Path.Combine(sprites, sheetName + ".json"), json);
        // Only the PNG header is written, so loading a sheet must work without pixel data.
        PresentationFixture.WritePng(Path.Combine(sprites, "hero.png"), width, height);
        return (PresentationFixture.NewRuntime(content: content), sprites);
    }

    [Fact]
    public void A_good_descriptor_gives_frames_pivots_sizes_clips_and_events_and_is_cached()
    {
        var (runtime, sprites) = ContentWith("hero", GoodSheet);

        var sheet = runtime.Assets.Sheet("hero");

        // A second request returns the same instance, which is what makes the comparison of
        // sprites by reference further down meaningful.
        Assert.Same(sheet, runtime.Assets.Sheet("hero"));
        Assert.Equal(Path.Combine(sprites, "hero.png"), sheet.ImagePath);
        Assert.Equal((32, 32), (sheet.ImageWidth, sheet.ImageHeight));
        var idle1 = runtime.Assets.Sprite("hero", "idle_1");
        Assert.Equal(new PixelRect(16, 0, 16, 16), idle1.Rect);
        Assert.Equal(new Vector2(0.5f, 0f), idle1.Pivot);
        // No pivot is given for this frame, so it falls back to the centre.
        Assert.Equal(new Vector2(0.5f, 0.5f), sheet.Frame("idle_0").Pivot);
        // 32 by 16 pixels at 16 pixels per unit make 2 by 1 units.
        Assert.Equal(new Vector2(2f, 1f), sheet.Frame("panel").Size);
        Assert.Equal(new SpriteBorder(4, 4, 4, 4), sheet.Frame("panel").Border);

        var idle = sheet.Clip("idle");
        Assert.True(idle.Loop);
        Assert.Equal(6f, idle.Fps);
        Assert.Same(idle1, idle.Frames[1]);
        Assert.Equal((1, "Footstep"), (idle.Events[0].Frame, idle.Events[0].FunctionName));
        var death = sheet.Clip("death");
        // This event is tied to the end of the clip instead of a frame number.
        Assert.True(death.Events[0].AtEnd);
        Assert.Equal("DoneWithDying", death.Events[0].FunctionName);
    }

    /// <summary>
    /// Each row holds a label, the broken JSON and a text the error must contain. The numbers just
    /// miss the limits of GoodSheet: x 24 + 16 = 40 and y 20 + 16 = 36 both pass 32, borders of 20
    /// + 20 exceed a width of 32, and event frame 2 lies outside a clip with frames 0 and 1. The
    /// last row cuts the text short, so its braces never close.
    /// </summary>
    public static TheoryData<string, string, string> BadDescriptors => new()
    {
        { "missing image field", GoodSheet.Replace("\"image\": \"hero.png\",", ""), "image" },
        { "image file absent", GoodSheet.Replace("hero.png", "nobody.png"), "image" },
        { "frame past the right edge", GoodSheet.Replace("\"x\": 16, \"y\": 0", "\"x\": 24, \"y\": 0"), "frames[1] (\"idle_1\").x" },
        { "frame past the bottom", GoodSheet.Replace("\"x\": 0, \"y\": 16", "\"x\": 0, \"y\": 20"), "frames[2] (\"panel\").y" },
        { "zero width", GoodSheet.Replace("\"w\": 32", "\"w\": 0"), "frames[2] (\"panel\").w" },
        { "duplicate frame name", GoodSheet.Replace("\"name\": \"panel\"", "\"name\": \"idle_0\""), "frames[2] (\"idle_0\").name" },
        { "clip names an unknown frame", GoodSheet.Replace("[\"idle_0\", \"idle_1\"]", "[\"idle_0\", \"idle_9\"]"), "clips[0] (\"idle\").frames[1]" },
        { "fps zero", GoodSheet.Replace("\"fps\": 6", "\"fps\": 0"), "clips[0] (\"idle\").fps" },
        { "fps negative", GoodSheet.Replace("\"fps\": 12", "\"fps\": -3"), "clips[1] (\"death\").fps" },
        { "pivot outside the frame", GoodSheet.Replace("[0.5, 0]", "[0.5, 1.5]"), "frames[1] (\"idle_1\").pivot" },
        { "pivot with one number", GoodSheet.Replace("[0.5, 0]", "[0.5]"), "frames[1] (\"idle_1\").pivot" },
        { "event frame outside the clip", GoodSheet.Replace("\"frame\": 1", "\"frame\": 2"), "clips[0] (\"idle\").events[0].frame" },
        { "border wider than the frame", GoodSheet.Replace("[4, 4, 4, 4]", "[20, 4, 20, 4]"), "frames[2] (\"panel\").border" },
        { "broken JSON", GoodSheet[..40], "JSON" },
    };

    [Theory]
    [MemberData(nameof(BadDescriptors))]
    public void A_bad_descriptor_is_rejected_naming_the_file_and_the_field(string why, string json, string field)
    {
        var (runtime, sprites) = ContentWith("hero", json);

        var error = Assert.Throws<ContentException>(() => runtime.Assets.Sheet("hero"));

        // The descriptor is blamed even when the image is what is absent; the label only serves to
        // identify the failing row.
        Assert.True(error.File == Path.Combine(sprites, "hero.json"), why);
        Assert.Contains(field, error.Problem);
    }

    [Theory]
    [InlineData("not a png at all, just some text here")]
    [InlineData("")]
    public void An_image_that_is_not_a_png_is_rejected_at_the_image_field(string bytes)
    {
        var (runtime, sprites) = ContentWith("hero", GoodSheet);
        // Overwrites the valid header while the descriptor stays good, so only the image can be
        // rejected. The empty case covers a file too short to hold even a signature.
        File.WriteAllText(Path.Combine(sprites, "hero.png"), bytes);

        var error = Assert.Throws<ContentException>(() => runtime.Assets.Sheet("hero"));

        Assert.StartsWith("image:", error.Problem);
    }

    [Fact]
    public void A_missing_sheet_and_a_missing_frame_name_what_is_missing()
    {
        var (runtime, _) = ContentWith("hero", GoodSheet);

        var noSheet = Assert.Throws<ContentException>(() => runtime.Assets.Sheet("villain"));
        Assert.EndsWith("villain.json", noSheet.File);
        // The sheet itself loads here, so the problem text has to name the frame.
        var noFrame = Assert.Throws<ContentException>(() => runtime.Assets.Sprite("hero", "jump_0"));
        Assert.Contains("jump_0", noFrame.Problem);
        // A name that climbs out of the sprites folder ends in the same exception type as a
        // missing sheet.
        Assert.Throws<ContentException>(() => runtime.Assets.Sheet("../secrets"));
    }

    [Fact]
    public void Every_shipped_sheet_loads()
    {
        var runtime = PresentationFixture.NewRuntime();
        var folder = Path.Combine(runtime.Paths.ContentFolder, "sprites");
        // Names come from the folder, so a newly shipped sheet is tested without a change here.
        var names = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).ToList();
        // Without this check an empty folder would let the loop pass with nothing tested.
        Assert.NotEmpty(names);

        foreach (var name in names)
        {
            var sheet = runtime.Assets.Sheet(name!);
            Assert.NotEmpty(sheet.FrameList);
        }
    }

    [Fact]
    public void Sounds_are_found_by_name_with_their_length()
    {
        var content = PresentationFixture.TempFolder();
        Directory.CreateDirectory(Path.Combine(content, "audio"));
        // 0.5 s of 8 kHz 8-bit mono silence.
        var wav = new List<byte>();
        // The RIFF size leaves out its own 8 bytes: 4 for WAVE, 24 for the fmt chunk and 8 for the
        // data header make 36, plus 4000 samples.
        wav.AddRange("RIFF"u8.ToArray()); wav.AddRange(BitConverter.GetBytes(36 + 4000)); wav.AddRange("WAVE"u8.ToArray());
        wav.AddRange("fmt "u8.ToArray()); wav.AddRange(BitConverter.GetBytes(16));
        // Format 1 is PCM, followed by one channel.
        wav.AddRange(BitConverter.GetBytes((short)1)); wav.AddRange(BitConverter.GetBytes((short)1));
        // Sample rate and byte rate are equal because each sample takes one byte.
        wav.AddRange(BitConverter.GetBytes(8000)); wav.AddRange(BitConverter.GetBytes(8000));
        wav.AddRange(BitConverter.GetBytes((short)1)); wav.AddRange(BitConverter.GetBytes((short)8));
        // 4000 bytes at 8000 bytes per second give the 0.5 s expected below.
        wav.AddRange("data"u8.ToArray()); wav.AddRange(BitConverter.GetBytes(4000)); wav.AddRange(new byte[4000]);
        File.WriteAllBytes(Path.Combine(content, "audio", "beep.wav"), wav.ToArray());
        var runtime = PresentationFixture.NewRuntime(content: content);

        var clip = runtime.Assets.Sound("beep");

        Assert.Same(clip, runtime.Assets.Sound("beep"));
        Assert.Equal(0.5f, clip.Duration, 3);
        // An unknown sound throws instead of returning null or a silent clip.
        Assert.Throws<ContentException>(() => runtime.Assets.Sound("missing"));
    }
}
