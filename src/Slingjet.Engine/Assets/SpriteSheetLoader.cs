/*
 * Turns a sprite-sheet descriptor into a filled SpriteSheet, stopping at the first problem with a
 * ContentException that names the field. Load reads the text and hands it to Parse, which resolves
 * the image and its size, creates the sheet, then lets ReadFrames and ReadClips fill it in place.
 * Frames must come first, because clips refer to them by name through the sheet and events are
 * checked against the clip's frame count. The small helpers at the end check single values and
 * build the error labels. Nothing is kept between calls, and a sheet that fails halfway is never
 * returned.
 */
using System.Numerics;
using Slingjet.Engine.Json;

namespace Slingjet.Engine;

/// <summary>
/// Reads a sprite-sheet descriptor (NAME.json beside its PNG) and checks every field, so a broken sheet is
/// reported once, at load, with the file and the field named — not as a wrong picture later.
/// </summary>
public static class SpriteSheetLoader
{
    /// <summary>
    /// Used when the descriptor has no pixelsPerUnit; a frame 32 pixels wide then measures 32 / 16
    /// = 2 world units.
    /// </summary>
    public const float DefaultPixelsPerUnit = 16f;

    /// <summary>Loads and validates a descriptor file; the image must exist beside it (or where "image" says, inside its folder).</summary>
    public static SpriteSheet Load(string name, string descriptorPath)
    {
        string text;
        // The two not-found exceptions derive from IOException, so their handlers must stay ahead
        // of the general one to keep their clearer message.
        try { text = ContentFile.ReadAllText(descriptorPath, ContentFile.MaxDescriptorBytes); }
        catch (FileNotFoundException) { throw new ContentException(descriptorPath, "the sprite sheet descriptor does not exist"); }
        catch (DirectoryNotFoundException) { throw new ContentException(descriptorPath, "the sprite sheet descriptor does not exist"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(descriptorPath, $"the descriptor cannot be read ({ex.Message})");
        }
        // The size lookup goes in as a delegate, so Parse opens no image itself and can be run on
        // text with sizes supplied by the caller.
        return Parse(name, descriptorPath, text, ReadImageSize);
    }

    /// <summary>
    /// Here file is the descriptor, used only to label errors. The size comes from the PNG header
    /// alone; the pixels are not decoded.
    /// </summary>
    private static (int Width, int Height) ReadImageSize(string file, string imagePath)
    {
        if (!File.Exists(imagePath)) throw new ContentException(file, $"image: '{Path.GetFileName(imagePath)}' does not exist");
        if (!PngInfo.TryReadSize(imagePath, out int w, out int h, out var problem)) throw new ContentException(file, $"image: {problem}");
        return (w, h);
    }

    /// <summary>Parses descriptor text; <paramref name="imageSize"/> resolves the image (file, full image path) to its pixel size.</summary>
    public static SpriteSheet Parse(string name, string file, string json, Func<string, string, (int Width, int Height)> imageSize)
    {
        JsonDocument document;
        try { document = JsonDocument.Parse(json, JsonReadOptions.Lenient); }
        catch (JsonReadException ex) { throw new ContentException(file, $"not valid JSON ({ex.Message})"); }

        var root = document.Root;
        if (root.Kind != JsonKind.Object) throw new ContentException(file, "the descriptor must be a JSON object");

        string image = RequiredString(file, root, "image", "image");
        string folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".";
        // Image paths stay relative to the descriptor's folder: "ui/icons.png" passes, while any
        // ".." is refused, even inside a name such as "a..b.png". The NUL test has to precede
        // GetFullPath, which would throw an ArgumentException instead of the ContentException
        // callers expect.
        if (Path.IsPathRooted(image) || image.Contains("..") || image.Contains('\0'))
            throw new ContentException(file, $"image: '{image}' must be a file name inside the sprites folder");
        string imagePath = Path.GetFullPath(Path.Combine(folder, image));
        var (width, height) = imageSize(file, imagePath);

        float ppu = DefaultPixelsPerUnit;
        if (root.TryGetProperty("pixelsPerUnit", out var ppuElement))
        {
            // Written as !(ppu > 0) rather than ppu <= 0 so that NaN is refused too. Sprite.Size
            // divides by this value, so zero or infinity would give useless sizes.
            if (ppuElement.Kind != JsonKind.Number || !ppuElement.TryGetSingle(out ppu) || !(ppu > 0) || float.IsInfinity(ppu))
                throw new ContentException(file, $"pixelsPerUnit: must be a positive number, found {ppuElement.GetRawText()}");
        }

        var sheet = new SpriteSheet(name, imagePath, width, height, ppu);
        ReadFrames(file, root, sheet);
        ReadClips(file, root, sheet);
        return sheet;
    }

    private static void ReadFrames(string file, JsonValue root, SpriteSheet sheet)
    {
        if (!root.TryGetProperty("frames", out var frames) || frames.Kind != JsonKind.Array)
            throw new ContentException(file, "frames: missing (an array of frames is required)");
        int index = 0;
        foreach (var f in frames.EnumerateArray())
        {
            string at = $"frames[{index}]";
            if (f.Kind != JsonKind.Object) throw new ContentException(file, $"{at}: must be an object");
            string name = RequiredString(file, f, "name", at + ".name");
            // From here on the label carries the name as well, for example frames[3] ("idle"), so
            // an author can find the entry without counting.
            at = $"frames[{index}] (\"{name}\")";
            int x = RequiredInt(file, f, "x", at);
            int y = RequiredInt(file, f, "y", at);
            int w = RequiredInt(file, f, "w", at);
            int h = RequiredInt(file, f, "h", at);
            if (w <= 0) throw new ContentException(file, $"{at}.w: must be positive, found {w}");
            if (h <= 0) throw new ContentException(file, $"{at}.h: must be positive, found {h}");
            // The sum is taken as long because x = 2147483647 with w = 1 would wrap negative in
            // int and pass. The right edge is exclusive: in an image 64 wide, x = 48 with w = 16
            // reaches 64 and fits, x = 49 does not.
            if (x < 0 || (long)x + w > sheet.ImageWidth)
                throw new ContentException(file, $"{at}.x: columns {x}..{(long)x + w} lie outside the image, which is {sheet.ImageWidth} pixels wide");
            if (y < 0 || (long)y + h > sheet.ImageHeight)
                throw new ContentException(file, $"{at}.y: rows {y}..{(long)y + h} lie outside the image, which is {sheet.ImageHeight} pixels high");

            // Without a pivot the frame is centred on its object's position.
            var pivot = new Vector2(0.5f, 0.5f);
            if (f.TryGetProperty("pivot", out var p))
            {
                // The order matters: the kind is tested before the length, and the length before
                // the elements are indexed.
                if (p.Kind != JsonKind.Array || p.GetArrayLength() != 2
                    || !TryUnit(p[0], out float px) || !TryUnit(p[1], out float py))
                    throw new ContentException(file, $"{at}.pivot: must be two numbers from 0 to 1, found {p.GetRawText()}");
                pivot = new Vector2(px, py);
            }

            var border = default(SpriteBorder);
            if (f.TryGetProperty("border", out var b))
            {
                // The order matches SpriteBorder's constructor. Opposite edges may use up the
                // whole frame: 8 and 8 fit a width of 16, while 8 and 9 do not.
                if (b.Kind != JsonKind.Array || b.GetArrayLength() != 4
                    || !b[0].TryGetInt32(out int l) || !b[1].TryGetInt32(out int bo) || !b[2].TryGetInt32(out int r) || !b[3].TryGetInt32(out int t)
                    || l < 0 || bo < 0 || r < 0 || t < 0 || l + r > w || bo + t > h)
                    throw new ContentException(file, $"{at}.border: must be four pixel widths [left, bottom, right, top] that fit the frame, found {b.GetRawText()}");
                border = new SpriteBorder(l, bo, r, t);
            }

            // Names compare ordinally, so "Idle" and "idle" are two different frames.
            if (!sheet.AddFrame(new Sprite(sheet, name, new PixelRect(x, y, w, h), pivot, border)))
                throw new ContentException(file, $"{at}.name: a frame named \"{name}\" appears twice");
            index++;
        }
        if (index == 0) throw new ContentException(file, "frames: the sheet has no frames");
    }

    /// <summary>
    /// Clips are optional, unlike frames, so a sheet of still pictures simply returns here.
    /// </summary>
    private static void ReadClips(string file, JsonValue root, SpriteSheet sheet)
    {
        if (!root.TryGetProperty("clips", out var clips)) return;
        if (clips.Kind != JsonKind.Array) throw new ContentException(file, "clips: must be an array");
        int index = 0;
        foreach (var c in clips.EnumerateArray())
        {
            string at = $"clips[{index}]";
            if (c.Kind != JsonKind.Object) throw new ContentException(file, $"{at}: must be an object");
            string name = RequiredString(file, c, "name", at + ".name");
            at = $"clips[{index}] (\"{name}\")";

            // An empty list is refused here because AnimationClip's constructor would throw an
            // ArgumentException without file or field.
            if (!c.TryGetProperty("frames", out var names) || names.Kind != JsonKind.Array || names.GetArrayLength() == 0)
                throw new ContentException(file, $"{at}.frames: must be a non-empty array of frame names");
            var frames = new List<Sprite>();
            int fi = 0;
            foreach (var n in names.EnumerateArray())
            {
                if (n.Kind != JsonKind.String) throw new ContentException(file, $"{at}.frames[{fi}]: must be a frame name");
                if (!n.TryGetString(out var frameName)) throw new ContentException(file, $"{at}.frames[{fi}]: the name {JsonValue.NoTextProblem}");
                // Lookup yields the sheet's own Sprite object, so a clip may repeat a frame to
                // hold it longer.
                if (!sheet.TryGetFrame(frameName, out var sprite))
                    throw new ContentException(file, $"{at}.frames[{fi}]: unknown frame \"{frameName}\"");
                frames.Add(sprite);
                fi++;
            }

            // The message looks fps up again to tell a missing value ("nothing") from a wrong one.
            if (!c.TryGetProperty("fps", out var fpsElement) || fpsElement.Kind != JsonKind.Number
                || !fpsElement.TryGetSingle(out float fps) || !(fps > 0) || float.IsInfinity(fps))
                throw new ContentException(file, $"{at}.fps: must be a positive number, found {(c.TryGetProperty("fps", out var raw) ? raw.GetRawText() : "nothing")}");

            bool loop = false;
            if (c.TryGetProperty("loop", out var loopElement))
            {
                if (loopElement.Kind is not (JsonKind.True or JsonKind.False))
                    throw new ContentException(file, $"{at}.loop: must be true or false");
                loop = loopElement.GetBoolean();
            }

            var events = new List<AnimationEvent>();
            if (c.TryGetProperty("events", out var evs))
            {
                if (evs.Kind != JsonKind.Array) throw new ContentException(file, $"{at}.events: must be an array");
                int ei = 0;
                foreach (var e in evs.EnumerateArray())
                {
                    string eat = $"{at}.events[{ei}]";
                    if (e.Kind != JsonKind.Object) throw new ContentException(file, $"{eat}: must be an object");
                    string call = RequiredString(file, e, "call", eat + ".call");
                    // Only a literal true counts; anything else makes frame required. When it is
                    // true, a frame given beside it is ignored.
                    bool atEnd = e.TryGetProperty("atEnd", out var ae) && ae.Kind == JsonKind.True;
                    int frame;
                    // Indexes count within the clip's list, not the sheet: four frames allow 0 to
                    // 3. A written -1 is refused, so AtEndFrame comes only from atEnd.
                    if (atEnd) frame = AnimationEvent.AtEndFrame;
                    else if (!e.TryGetProperty("frame", out var fe) || !fe.TryGetInt32(out frame))
                        throw new ContentException(file, $"{eat}.frame: give a frame index or \"atEnd\": true");
                    else if (frame < 0 || frame >= frames.Count)
                        throw new ContentException(file, $"{eat}.frame: {frame} is outside the clip's {frames.Count} frames");
                    events.Add(new AnimationEvent(frame, call));
                    ei++;
                }
            }

            if (!sheet.AddClip(new AnimationClip(name, frames, fps, loop, events)))
                throw new ContentException(file, $"{at}.name: a clip named \"{name}\" appears twice");
            index++;
        }
    }

    /// <summary>
    /// Both ends are allowed and NaN fails the comparisons. On false, value may still hold the
    /// rejected number, so use it only on true.
    /// </summary>
    private static bool TryUnit(JsonValue e, out float value)
    {
        value = 0;
        return e.Kind == JsonKind.Number && e.TryGetSingle(out value) && value >= 0 && value <= 1;
    }

    /// <summary>
    /// The caller passes the complete label in field, whereas RequiredInt appends the property to
    /// its own. Blank text counts as missing; accepted text is returned untrimmed.
    /// </summary>
    private static string RequiredString(string file, JsonValue obj, string property, string field)
    {
        if (!obj.TryGetProperty(property, out var e) || e.Kind != JsonKind.String || !e.TryGetString(out var text) || string.IsNullOrWhiteSpace(text))
            throw new ContentException(file, $"{field}: missing (a non-empty string is required)");
        return text;
    }

    /// <summary>
    /// Checks only that a whole number is there; negatives and zero pass, and ReadFrames applies
    /// the ranges.
    /// </summary>
    private static int RequiredInt(string file, JsonValue obj, string property, string at)
    {
        if (!obj.TryGetProperty(property, out var e)) throw new ContentException(file, $"{at}.{property}: missing");
        if (e.Kind != JsonKind.Number || !e.TryGetInt32(out int v))
            throw new ContentException(file, $"{at}.{property}: must be a whole number of pixels, found {e.GetRawText()}");
        return v;
    }
}
