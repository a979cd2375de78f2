/*
 * Takes read rights away from a save in three ways, runs the game on it under an unprivileged
 * account and checks what is left. The constructor writes a save and a backup, the test narrows
 * the modes of file and folder, and GameProcess.Run returns the exit code and output. The rights
 * are then given back before the files are compared, since the test itself must be able to read
 * them.
 */
namespace Slingjet.Desktop.Tests;

/// <summary>
/// The save folder as another user's account leaves it: the game runs as a user that file permissions bind, and
/// whatever it cannot read stays byte for byte as it was, with one warning naming it, and the run still ends well.
/// </summary>
[Collection("Runner")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class SavePermissionTests : IDisposable
{
    /// <summary>
    /// The two texts differ only in introPlayed, which is enough to tell the save from its backup
    /// when read back.
    /// </summary>
    private const string Newer = """{"ID":16,"levels":[],"latestLevel":null,"introPlayed":true}""";
    private const string Older = """{"ID":16,"levels":[],"latestLevel":null,"introPlayed":false}""";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "sj-perm-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(folder, "data");

    public SavePermissionTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Path.Combine(folder, "config"));
        // Mode 755 lets another account pass through the folder; config gets 777 so that the game
        // can also write there.
        File.SetUnixFileMode(folder, (UnixFileMode)0b111_101_101);
        File.SetUnixFileMode(Path.Combine(folder, "config"), (UnixFileMode)0b111_111_111);
        File.WriteAllText(Path.Combine(Data, "data.json"), Newer);
        File.WriteAllText(Path.Combine(Data, "data.json.bak"), Older);
    }

    public void Dispose()
    {
        // A folder without rights cannot be listed or emptied by an ordinary user, so they are
        // restored before the delete, even after a failed test.
        File.SetUnixFileMode(Data, (UnixFileMode)0b111_111_111);
        Directory.Delete(folder, recursive: true);
    }

    public enum Lock { Folder, FileInAWritableFolder, FileInAFolderItCannotChange }

    [Theory]
    [InlineData(Lock.Folder)]
    [InlineData(Lock.FileInAWritableFolder)]
    [InlineData(Lock.FileInAFolderItCannotChange)]
    public void WhatCannotBeReadIsKeptAndNamedOnce(Lock what)
    {
        string save = Path.Combine(Data, "data.json");
        // The file's mode is set before the folder's, because a closed folder also blocks the path
        // to the file. In the Folder case the file stays readable at 644, so the folder alone is
        // the obstacle.
        File.SetUnixFileMode(save, what == Lock.Folder ? (UnixFileMode)0b110_100_100 : UnixFileMode.None);
        File.SetUnixFileMode(Data, what switch
        {
            Lock.Folder => UnixFileMode.None,
            Lock.FileInAWritableFolder => (UnixFileMode)0b111_111_111,
            _ => (UnixFileMode)0b101_101_101,
        });

        var run = GameProcess.Run(new[]
        {
            "--headless", "--scene", "W1-1", "--frames", "30", "--data-dir", Data, "--config-dir", Path.Combine(folder, "config"),
        }, new Dictionary<string, string> { ["HOME"] = folder }, unprivileged: true);

        Assert.True(run.ExitCode == 0, run.All);
        File.SetUnixFileMode(Data, (UnixFileMode)0b111_111_111);
        var warnings = run.All.Split('\n').Where(l => l.Contains("[warning]") && (l.Contains("save") || l.Contains("data folder"))).ToArray();
        var warning = Assert.Single(warnings);
        // Where the folder can be written, the game moves the save aside under a new name; in the
        // other cases it must still be in its place.
        string kept = what == Lock.FileInAWritableFolder
            ? Assert.Single(Directory.GetFiles(Data, "data.json.unreadable-*"))
            : save;
        Assert.Contains(what == Lock.Folder ? Data : save, warning);
        // The kept file may still have no read rights, so it is opened up before its text is
        // compared.
        File.SetUnixFileMode(kept, (UnixFileMode)0b110_100_100);
        Assert.Equal(Newer, File.ReadAllText(kept));
        if (what != Lock.FileInAWritableFolder) Assert.Equal(Older, File.ReadAllText(Path.Combine(Data, "data.json.bak")));
    }
}
