using System.Text;

namespace Slingjet.Engine;

/// <summary>Writes files so that a crash at any moment leaves either the old or the new content, never a mix.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Writes a temporary file of this process beside the target (<see cref="PlayerFile.TempFor"/>), flushes it to
    /// disk and renames it over the target. When <paramref name="keepBackup"/> is set, the previous file is kept as
    /// <paramref name="path"/>.bak. A write that fails removes its temporary file; one that succeeds also removes
    /// those that earlier, unfinished writes left behind.
    /// </summary>
    public static void WriteAllText(string path, string text, bool keepBackup = false) =>
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), keepBackup);

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool keepBackup = false)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // The rename would put a plain file where a device, a pipe or a folder stands (--record /dev/null as root
        // would replace the system's /dev/null): only a regular file, or nothing, is ever replaced.
        if (File.Exists(path) || Directory.Exists(path)) BoundedFile.RefuseSpecialFile(path);
        string tmp = PlayerFile.TempFor(path);
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (keepBackup && File.Exists(path))
            {
                // Copy rather than move, so the target never disappears between the two steps.
                File.Copy(path, path + ".bak", overwrite: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A full disk leaves an empty or partial file: it is no use to anyone.
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
        PlayerFile.RemoveStaleTemps(path);
    }
}
