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
        Assert.Contains("4097 bytes or more", ex.Message);
    }
}
