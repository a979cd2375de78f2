/*
 * Exercises the bounded file readers, the atomic writer and the confinement of content paths on
 * real files, links and devices. Each class makes a uniquely named temporary folder in its
 * constructor and deletes it in Dispose; xUnit builds a new instance for every case, so cases
 * share no files. BoundedFileTests also supplies the list of special files and the Make helper
 * that AtomicFileTests uses to check that writing refuses the same things as reading. The special
 * files need a Unix system with mkfifo and /dev/zero.
 */
using System.Diagnostics;
using System.Text;
using Slingjet.Engine;

namespace Slingjet.Engine.Tests.Storage;

/// <summary>The one reader every file goes through: regular files only, bounded, strict UTF-8.</summary>
public class BoundedFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "slingjet-bound-" + Guid.NewGuid().ToString("N"));

    public BoundedFileTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Recursive deletion removes a link itself and does not descend into what it points to, so
    /// links made by the tests are no danger to their targets.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The bound is inclusive: 10 bytes pass a limit of 10, and 11 do not.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void AFileIsReadUpToItsBoundAndRefusedPastIt(int size, bool read)
    {
        string file = Path.Combine(folder, "f");
        File.WriteAllText(file, new string('x', size));
        // The text is all ASCII, so its length in characters equals the file's size in bytes.
        if (read) Assert.Equal(size, ContentFile.ReadAllText(file, 10).Length);
        else Assert.Contains("the game reads files of up to 10 bytes", Assert.Throws<FileTooLargeException>(() => ContentFile.ReadAllText(file, 10)).Message);
    }

    /// <summary>What may stand where a file belongs; each is refused at once, without blocking or reading it whole.</summary>
    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "folder", "a folder" },
        { "fifo", "a named pipe (FIFO)" },
        { "zero", "a character device" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void AnythingButARegularFileIsRefusedWithoutBeingOpened(string kind, string said)
    {
        string path = Path.Combine(folder, "data.json");
        Make(kind, path);
        // Opening a pipe for reading normally waits for a writer, and /dev/zero has no end, so the
        // kind of file must be settled before any open or read.
        var watch = Stopwatch.StartNew();

        var refused = Assert.Throws<NotAFileException>(() => BoundedFile.ReadAllBytes(path, 1 << 20));

        Assert.Equal($"it is {said}, not a regular file", refused.Message);
        // Dispose matters only if the open wrongly succeeds; the handle is then closed before the
        // assertion fails.
        Assert.Throws<NotAFileException>(() => BoundedFile.OpenRead(path, 1 << 20).Dispose());
        Assert.False(BoundedFile.IsRegularFile(path));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "a pipe must not be waited on");
    }

    [Fact]
    public void ASparseFileIsRefusedByItsSizeAndADanglingLinkIsMissing()
    {
        string sparse = Path.Combine(folder, "sparse");
        // Setting the length gives a 1 GiB file without writing its content. The refusal must come
        // from the reported size, 2^30 / 2^20 = 1024 MB, against a bound of 16 MB.
        using (var s = File.Create(sparse)) s.SetLength(1L << 30);
        Assert.Contains("1024 MB", Assert.Throws<FileTooLargeException>(() => BoundedFile.ReadAllBytes(sparse, 16 << 20)).Message);

        string dangling = Path.Combine(folder, "dangling");
        File.CreateSymbolicLink(dangling, Path.Combine(folder, "nowhere"));
        // The link exists but its target does not, and callers see the same exception as for a
        // file that was never there.
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(dangling, 100));
    }

    [Theory]
    [InlineData(new byte[] { (byte)'a', (byte)'b', 0xFF, (byte)'c' }, 2, 1)]           // a byte no UTF-8 text holds
    [InlineData(new byte[] { (byte)'a', (byte)'\n', (byte)'b', 0xE2, 0x82 }, 3, 2)]   // "€" cut short at the end
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'x', 0xC3, (byte)'(' }, 4, 1)]  // after a byte order mark
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 }, 0, 1)]                               // an encoded surrogate
    public void TextThatIsNotUtf8IsRefusedNamingTheByte(byte[] bytes, int offset, int line)
    {
        string file = Path.Combine(folder, "t.json");
        File.WriteAllBytes(file, bytes);

        var refused = Assert.Throws<NotUtf8Exception>(() => BoundedFile.ReadAllText(file, 100));

        Assert.Equal(offset, refused.Offset);
        Assert.Equal($"the text is not UTF-8 at byte {offset} (line {line})", refused.Message);
    }

    [Fact]
    public void GoodTextKeepsEveryCharacterAndDropsTheByteOrderMark()
    {
        string file = Path.Combine(folder, "t.json");
        // Holds characters of one, two, three and four UTF-8 bytes, the last being a surrogate
        // pair once decoded.
        string text = "{\"name\": \"Zoë €\"} \U0001F680";
        File.WriteAllBytes(file, [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text)]);

        Assert.Equal(text, BoundedFile.ReadAllText(file, 100));
    }

    /// <summary>
    /// Puts one kind of special file at a path that must still be free. An unknown kind throws, so
    /// a misspelt row cannot pass as a test of a missing file.
    /// </summary>
    internal static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // The exit code is checked so that a failed mkfifo shows up here and not as a puzzling
            // result later.
            case "fifo": Assert.Equal(0, Process.Start("mkfifo", [path])!.WaitForExitAndCode()); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: throw new ArgumentException(kind);
        }
    }
}

public class AtomicFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "slingjet-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [MemberData(nameof(BoundedFileTests.SpecialFiles), MemberType = typeof(BoundedFileTests))]
    public void OnlyARegularFileOrNothingIsReplaced(string kind, string said)
    {
        // As root, a replay written to /dev/null would otherwise put a plain file in the device's place.
        string path = Path.Combine(folder, "target");
        BoundedFileTests.Make(kind, path);

        var refused = Assert.Throws<NotAFileException>(() => AtomicFile.WriteAllText(path, "replay"));

        Assert.Contains(said, refused.Message);
        // What stood at the path is still there: a replacement would have made it a regular file.
        Assert.False(BoundedFile.IsRegularFile(path));
        // A refused write must clean up too, or not have begun its temporary file.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void AFileIsReplacedWholeAndLeavesNoTemporaryFile()
    {
        string path = Path.Combine(folder, "prefs.json");
        AtomicFile.WriteAllText(path, "old");
        // The first write had no target to replace; this one does, so both routes are covered.
        AtomicFile.WriteAllText(path, "new");

        Assert.Equal("new", File.ReadAllText(path));
        // Lists the whole folder, so a leftover is caught whatever its name.
        Assert.Equal([path], Directory.GetFiles(folder));
    }
}

internal static class ProcessExit
{
    /// <summary>
    /// Waits first because ExitCode throws while the process is still running.
    /// </summary>
    public static int WaitForExitAndCode(this Process process)
    {
        process.WaitForExit();
        return process.ExitCode;
    }
}

public class ContentConfinementTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "slingjet-links-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Lays out a content folder and a sibling beside it, so that a link can lead out of the
    /// content yet still reach a real file.
    /// </summary>
    public ContentConfinementTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "content", "sprites"));
        Directory.CreateDirectory(Path.Combine(root, "outside"));
        File.WriteAllText(Path.Combine(root, "content", "sprites", "a.json"), "{}");
        File.WriteAllText(Path.Combine(root, "outside", "secret.json"), "{}");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private GamePaths Paths(string content = "content") => new(root, root, Path.Combine(root, content));

    /// <summary>
    /// A relative target is resolved from the folder holding the link: from content/sprites it
    /// takes two steps up to reach outside, from content only one.
    /// </summary>
    [Theory]
    [InlineData("sprites/out.json", "../../outside/secret.json", false)] // a file linked out
    [InlineData("linked", "../outside", false)]                          // a folder linked out (read as linked/secret.json)
    [InlineData("sprites/alias.json", "a.json", true)]                    // a link that stays inside
    [InlineData("sprites/loop.json", "loop.json", false)]                 // a link to itself
    public void ALinkIsFollowedAndWhereItReallyLeadsIsWhatIsConfined(string link, string target, bool allowed)
    {
        string at = Path.Combine(root, "content", link);
        File.CreateSymbolicLink(at, target);
        // A linked folder is tested through a file below it, so the link is in the middle of the
        // path and not at its end. The self-link is no directory and is read as it stands.
        string read = Directory.Exists(at) ? Path.Combine(link, "secret.json") : link;

        // An allowed link yields the path as asked for, not its target: alias.json stays
        // alias.json.
        if (allowed) Assert.Equal(Path.Combine(root, "content", read), Paths().ResolveContent(read));
        else Assert.Throws<ContentException>(() => Paths().ResolveContent(read));
    }

    [Fact]
    public void TheContentFolderMayItselfBeALink()
    {
        Directory.CreateSymbolicLink(Path.Combine(root, "installed"), "content");

        // Confinement has to compare against where the content folder itself leads, or every file
        // would seem to lie outside it; the returned path still goes through the link.
        Assert.Equal(Path.Combine(root, "installed", "sprites", "a.json"), Paths("installed").ResolveContent("sprites/a.json"));
    }
}
