using Slingjet.Game.Levels;

namespace Slingjet.Game;

/// <summary>The player start: a marker only; the game places the player above its checkpoint.</summary>
public sealed class PlayerStartTemplate : ObjectKind
{
    public override ObjectClassSpec Class { get; } = new(ObjectClasses.PlayerStart, MapShapes.Spot, Array.Empty<PropertySpec>(),
        "Where the player appears when the scene is built (at most one).");

    public override string Guide => """
        Where the player appears when the scene is built; the game then places the player above the saved or the initial
        checkpoint. At most one.
        """;
}
