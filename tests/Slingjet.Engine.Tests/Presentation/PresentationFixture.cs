/*
 * Gives the presentation tests a runtime on throwaway folders, a way to advance it by frames, and
 * sprite sheets or PNG headers made without real artwork. Folder names contain a fresh GUID, so
 * tests that run at the same time do not share data.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Slingjet.Engine.Tests.Presentation;

/// <summary>Small builders shared by the presentation tests.</summary>
internal static class PresentationFixture
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Without a content folder the runtime uses the content beside the test binaries. The data and
    /// config folders are only named here, not created.
    /// </summary>
    public static GameRuntime NewRuntime(IAudioBackend? audio = null, GameLog? log = null, string? content = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "slingjet-tests", Guid.NewGuid().ToString("N"));
        return new GameRuntime(new EngineOptions
        {
            Paths = new GamePaths(Path.Combine(folder, "data"), Path.Combine(folder, "config"), content ?? Path.Combine(AppContext.BaseDirectory, "content")),
            Log = log,
            AudioBackend = audio,
        });
    }

    /// <summary>
    /// Advances by frames * seconds in total; ten frames at the default step make about 0.167 s.
    /// </summary>
    public static void Run(this GameRuntime runtime, int frames, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++) runtime.Frame(seconds);
    }

    /// <summary>An in-memory sheet of square frames named f0, f1, ... (no files needed).</summary>
    public static SpriteSheet Sheet(int frames, int size = 16)
    {
        var sheet = new SpriteSheet("test", "test.png", size * frames, size, 16);
        for (int i = 0; i < frames; i++)
            sheet.AddFrame(new Sprite(sheet, "f" + i, new PixelRect(i * size, 0, size, size), new Vector2(0.5f, 0.5f)));
        return sheet;
    }

    /// <summary>Writes the first bytes of a PNG (signature and IHDR) with a given size; enough for the header reader.</summary>
    public static void WritePng(string path, int width, int height)
    {
        // 33 bytes are the 8-byte signature, 4 for the length, 4 for the type, 13 of IHDR data and
        // a 4-byte checksum, which stays zero.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        // PNG stores integers big-endian; 13 is the length of the IHDR data alone.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        bytes[24] = 8; // bit depth
        bytes[25] = 6; // RGBA
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Unlike the folders named in NewRuntime, this one exists on return, so files can be written
    /// to it straight away.
    /// </summary>
    public static string TempFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "slingjet-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
