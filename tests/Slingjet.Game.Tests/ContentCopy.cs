using System.Runtime.InteropServices;

namespace Slingjet.Game.Tests;

/// <summary>
/// Gives a test's content folder the shipped art, sound and fonts without links (the game refuses content that
/// links outside its folder): each file is hard-linked from one copy kept in the temporary folder for the whole
/// run, or copied where hard links cannot be made.
/// </summary>
internal static class ContentCopy
{
    private static readonly Lazy<string> Template = new(MakeTemplate);

    public static void Add(string content, params string[] folders)
    {
        foreach (var folder in folders)
        {
            string from = Path.Combine(Template.Value, folder);
            if (!Directory.Exists(from)) continue;
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(content, Path.GetRelativePath(Template.Value, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                if (link(file, to) != 0) File.Copy(file, to);
            }
        }
    }

    private static string MakeTemplate()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        string root = Path.Combine(Path.GetTempPath(), "slingjet-content-" + Environment.ProcessId);
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        };
        return root;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int link(string oldPath, string newPath);
}
