/*
 * Tests the two limits on reading content: how many bytes a file may have, and which folder a path
 * may lead to once links are followed. The size tests read real files against a small bound. The
 * link tests build a temporary tree with a content folder and a folder beside it, add symbolic
 * links, and ask GamePaths to resolve paths through them.
 */
using Slingjet.Engine;

namespace Slingjet.Engine.Tests.Storage;

public class ContentFileTests
{
    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void AFileIsReadUpToItsBoundAndRefusedPastIt(int size, bool read)
    {
        string file = Path.Combine(Path.GetTempPath(), "slingjet-bound-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The letter takes one byte in UTF-8 and no byte order mark is written, so the
            // character count equals the byte count that the bound is about.
            File.WriteAllText(file, new string('x', size));
            if (read) Assert.Equal(size, ContentFile.ReadAllText(file, 10).Length);
            else Assert.Contains("the game reads files of up to 10 bytes", Assert.Throws<IOException>(() => ContentFile.ReadAllText(file, 10)).Message);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void AFileOfNoKnownLengthIsStillBounded()
    {
        // /dev/zero claims no length and never ends: the bound is on the bytes read, not on what the file says.
        var ex = Assert.Throws<IOException>(() => ContentFile.ReadAllBytes("/dev/zero", 4096));
        // One byte past the bound of 4096 is enough to know that the file is too long, so reading
        // can stop there.
        Assert.Contains("4097 bytes or more", ex.Message);
    }
}

public class ContentConfinementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own tree and links
    /// cannot clash.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "slingjet-links-" + Guid.NewGuid().ToString("N"));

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
    /// Link targets are relative to the folder that holds the link: from content/sprites, two steps
    /// up reach the root, and from content one step does.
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
        // Directory.Exists follows links, so it is true only for the link to a folder; there the
        // path to resolve is a file behind it.
        string read = Directory.Exists(at) ? Path.Combine(link, "secret.json") : link;

        // An accepted path comes back as it was asked for, through the link, not as the link's
        // target.
        if (allowed) Assert.Equal(Path.Combine(root, "content", read), Paths().ResolveContent(read));
        else Assert.Throws<ContentException>(() => Paths().ResolveContent(read));
    }

    [Fact]
    public void TheContentFolderMayItselfBeALink()
    {
        Directory.CreateSymbolicLink(Path.Combine(root, "installed"), "content");

        // Confinement has to compare against the folder's real location; comparing with the linked
        // name would refuse its own files.
        Assert.Equal(Path.Combine(root, "installed", "sprites", "a.json"), Paths("installed").ResolveContent("sprites/a.json"));
    }
}
