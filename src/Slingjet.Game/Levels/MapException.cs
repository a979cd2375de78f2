namespace Slingjet.Game.Levels;

/// <summary>
/// A level map that cannot be played, naming the file, the object (when one is at fault) and the problem, so a
/// designer can find the mistake in Tiled without reading code.
/// </summary>
public sealed class MapException : Exception
{
    public MapException(string file, string problem, string? objectName = null, int? objectId = null)
        : base(Compose(file, problem, objectName, objectId))
    {
        File = file;
        Problem = problem;
        ObjectName = objectName;
        ObjectId = objectId;
    }

    public string File { get; }
    public string Problem { get; }

    /// <summary>Name of the map object at fault (may be empty: Tiled objects need no name).</summary>
    public string? ObjectName { get; }

    /// <summary>Tiled id of the map object at fault.</summary>
    public int? ObjectId { get; }

    /// <summary>When the level checks refused the map: everything they found, this problem among them.</summary>
    public IReadOnlyList<LevelProblem>? Checked { get; internal set; }

    /// <summary>A problem of one map object.</summary>
    public static MapException ForObject(string file, MapObject obj, string problem) =>
        new(file, problem, obj.Name, obj.Id);

    private static string Compose(string file, string problem, string? objectName, int? objectId)
    {
        if (objectId == null && objectName == null) return $"{file}: {problem}";
        string who = objectId == null
            ? $"object \"{objectName}\""
            : string.IsNullOrEmpty(objectName) ? $"object id {objectId}" : $"object \"{objectName}\" (id {objectId})";
        return $"{file}: {who}: {problem}";
    }
}
