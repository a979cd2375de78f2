using System.Globalization;
using System.Numerics;

namespace Slingjet.Game.Progression;

/// <summary>
/// A saved reference to a checkpoint of a level scene. Only <see cref="id"/> finds the checkpoint again;
/// the name and position are there for whoever reads the save file.
/// </summary>
public sealed class MinifiedCheckpoint
{
    /// <summary>The checkpoint's authored id, unique within its scene.</summary>
    public int id;
    /// <summary>The checkpoint object's name.</summary>
    public string? name;
    /// <summary>World position of the checkpoint's respawn point.</summary>
    public Vector3 position;
    /// <summary>
    /// Ids of the main collectables the visit held when it reached this checkpoint: a visit resumed here holds
    /// them again (counted, and gone from the level) rather than starting its count over.
    /// </summary>
    public List<int> mainCollectablesTaken = new();
    /// <summary>Object names of the coins the visit held when it reached this checkpoint (coins carry no id).</summary>
    public List<string> sideCollectablesTaken = new();

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "\n    name: {0}\n    position: {1}", name, position.ToString(null, CultureInfo.InvariantCulture));
}
