/*
 * Checks where the game keeps its data, settings and log on each desktop, and where it finds its
 * shipped content. The rules, environment lookup and home folder are all passed to GamePaths.For
 * as arguments, so every desktop's rules can run on one machine without touching its real
 * settings. The cases go from the usual folders, through folders given by hand, to a player with
 * no usable home, where writing is turned off. Only the content test creates real folders.
 */
namespace Slingjet.Engine.Tests.Storage;

/// <summary>Each desktop's rules for the player's folders, checked here whatever the machine runs.</summary>
public class GamePathsTests
{
    private const string Home = "/home/pilot";

    /// <summary>environment: "NAME=value;..." (empty: nothing set).</summary>
    [Theory]
    // Linux: XDG when absolute, else under the home; a relative XDG value is ignored as the standard says.
    [InlineData(DesktopRules.Linux, "", Home, "/home/pilot/.local/share/slingjet", "/home/pilot/.config/slingjet", "/home/pilot/.local/share/slingjet")]
    [InlineData(DesktopRules.Linux, "XDG_DATA_HOME=/xdg/data;XDG_CONFIG_HOME=/xdg/config", Home, "/xdg/data/slingjet", "/xdg/config/slingjet", "/xdg/data/slingjet")]
    [InlineData(DesktopRules.Linux, "XDG_DATA_HOME=relative/data", Home, "/home/pilot/.local/share/slingjet", "/home/pilot/.config/slingjet", "/home/pilot/.local/share/slingjet")]
    // Windows: the roaming application data folder, for the save and the settings alike; XDG means nothing there.
    [InlineData(DesktopRules.Windows, "APPDATA=/users/pilot/AppData/Roaming;XDG_DATA_HOME=/xdg/data", Home, "/users/pilot/AppData/Roaming/Slingjet", "/users/pilot/AppData/Roaming/Slingjet", "/users/pilot/AppData/Roaming/Slingjet")]
    [InlineData(DesktopRules.Windows, "", "/users/pilot", "/users/pilot/AppData/Roaming/Slingjet", "/users/pilot/AppData/Roaming/Slingjet", "/users/pilot/AppData/Roaming/Slingjet")]
    // macOS: Application Support, and the log where the system keeps logs.
    [InlineData(DesktopRules.MacOS, "XDG_CONFIG_HOME=/xdg/config", "/Users/pilot", "/Users/pilot/Library/Application Support/Slingjet", "/Users/pilot/Library/Application Support/Slingjet", "/Users/pilot/Library/Logs/Slingjet")]
    public void Each_desktop_keeps_the_players_files_in_its_usual_folders(DesktopRules rules, string environment, string home, string data, string config, string log)
    {
        // The two nulls mean that no data or config folder was given by hand.
        var paths = GamePaths.For(rules, Environment(environment), () => home, null, null, "/game/content");

        Assert.True(paths.CanWrite);
        Assert.Equal((data, config, log), (paths.DataFolder, paths.ConfigFolder, paths.LogFolder));
    }

    [Theory]
    [InlineData(DesktopRules.Linux)]
    [InlineData(DesktopRules.Windows)]
    [InlineData(DesktopRules.MacOS)]
    public void Folders_given_by_hand_win_and_the_log_goes_with_the_data(DesktopRules rules)
    {
        // APPDATA is set to show that it loses to the given folders. The log follows the data even
        // on macOS, which otherwise has a separate log folder.
        var paths = GamePaths.For(rules, Environment("APPDATA=/appdata"), () => Home, "/scratch/data", "/scratch/config", "/game/content");

        Assert.Equal(("/scratch/data", "/scratch/config", "/scratch/data"), (paths.DataFolder, paths.ConfigFolder, paths.LogFolder));
    }

    /// <summary>
    /// The relative APPDATA is passed over like an unset one, which leaves the home folder, and
    /// that is unusable here too.
    /// </summary>
    [Theory]
    [InlineData(DesktopRules.Linux, "")]
    [InlineData(DesktopRules.Windows, "APPDATA=relative")]
    [InlineData(DesktopRules.MacOS, "")]
    public void Without_a_home_nothing_is_written_and_never_relative_to_where_the_game_started(DesktopRules rules, string environment)
    {
        // Null, empty and relative homes count alike: a relative one would depend on the folder
        // the game was started from.
        foreach (string? home in new[] { null, "", "relative/home" })
        {
            var paths = GamePaths.For(rules, Environment(environment), () => home, null, null, "/game/content");

            Assert.False(paths.CanWrite);
            Assert.Contains("nothing is written", paths.WhyNothingIsWritten);
            // The folder properties still hold a path when writing is off, and it lies under the
            // temporary folder, not the working directory.
            Assert.StartsWith(Path.GetTempPath(), paths.DataFolder);
        }
    }

    [Fact]
    public void The_content_is_beside_the_program_or_in_a_macOS_bundles_resources()
    {
        string root = Path.Combine(Path.GetTempPath(), "sj-bundle-" + Guid.NewGuid().ToString("N"));
        try
        {
            string program = Path.Combine(root, "Slingjet.app", "Contents", "MacOS");
            string resources = Path.Combine(root, "Slingjet.app", "Contents", "Resources", "content");
            Directory.CreateDirectory(program);
            Directory.CreateDirectory(resources);
            // With no content folder beside the program yet, the lookup goes to the bundle's
            // Resources, a sibling of the program's own folder.
            Assert.Equal(resources, GamePaths.ShippedContent(program));

            Directory.CreateDirectory(Path.Combine(program, "content"));
            // Both places now exist, and the one beside the program wins.
            Assert.Equal(Path.Combine(program, "content"), GamePaths.ShippedContent(program));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// Turns the pairs into a lookup that returns null for an unset name, as the real environment
    /// does. Every pair needs an equals sign; the first one splits it, so a value may contain more,
    /// and a repeated name keeps its last value.
    /// </summary>
    private static Func<string, string?> Environment(string pairs)
    {
        var values = new Dictionary<string, string>();
        foreach (var pair in pairs.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            values[pair[..eq]] = pair[(eq + 1)..];
        }
        return name => values.GetValueOrDefault(name);
    }
}
