using System.Reflection;

namespace Slingjet.Game.Core;

/// <summary>
/// The game's version as the build stamped it (the latest release tag, the commits since it and the commit, e.g.
/// "1.2.0+5.abc1234"): shown in the main menu's corner and by the version option, so a bug report says which
/// build it came from.
/// </summary>
public sealed record GameVersion(string Text)
{
    /// <summary>What shows when a build carries no version (a build without its stamp).</summary>
    public const string Unknown = "unknown";

    /// <summary>The informational version stamped on <paramref name="assembly"/>.</summary>
    public static GameVersion Of(Assembly assembly) =>
        new(assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion is { Length: > 0 } text ? text : Unknown);
}
