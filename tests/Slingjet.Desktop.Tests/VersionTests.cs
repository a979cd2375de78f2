using System.Text.RegularExpressions;
using Slingjet.Desktop;

namespace Slingjet.Desktop.Tests;

[Collection("Runner")]
public class VersionTests
{
    /// <summary>
    /// What the build stamps from git: the tag's numbers, then the commits since it and the commit, or "unknown"
    /// outside a clone. A build whose stamp fell back to the SDK's own "1.0.0" would show no commit at all.
    /// </summary>
    private static readonly Regex Stamp = new(@"^\d+\.\d+\.\d+\+((\d+\.)?[0-9a-f]{7,}(\.dirty)?|unknown)$");

    [Fact]
    public void The_build_is_stamped_with_its_tag_and_commit_and_the_version_option_prints_it_without_a_window()
    {
        Assert.Matches(Stamp, Program.Version.Text);

        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int code;
        // No display needed: the version is answered before anything opens.
        try { code = Program.Main(new[] { "--version" }); }
        finally { Console.SetOut(old); }

        Assert.Equal(0, code);
        Assert.Equal($"Slingjet {Program.Version.Text}", output.ToString().Trim());
    }
}
