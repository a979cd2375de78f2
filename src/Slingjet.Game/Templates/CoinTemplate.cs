/*
 * Turns a map's coin object into a working pickup in two steps: Build gets the standard object
 * from the level's build context, then the static Dress, which can also be called on its own, adds
 * the collectable behaviour to that same object.
 */
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

namespace Slingjet.Game;

/// <summary>A coin: a side collectable, counted for this visit only.</summary>
public sealed class CoinTemplate : ObjectKind
{
    public static readonly PropertySpec Id = new("id", MapPropertyType.Int, false, null,
        "A number, unique among the level's coins when given.");

    public override ObjectClassSpec Class { get; } = new(ObjectClasses.Coin, MapShapes.Spot, new[] { Id },
        "A side collectable: counted for this visit only.", Layer: GameLayers.Collectable, Collider: MapCollider.Trigger);

    public override string Guide =>
        "A side collectable: counted for this visit only, shown against the level's total of coins. A saved checkpoint " +
        "remembers the coins taken before it by their object names (an unnamed coin is \"Coin\" and its object id), " +
        "so a level resumed there holds them again: do not rename a shipped level's coins.";

    public override GameObject Build(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        // Must follow BuildDefault, since Dress expects the trigger to be in place already; it is
        // Class that asks for one, with MapCollider.Trigger. Dress returns the SideCollectable
        // rather than the object, so its result is dropped here.
        Dress(go);
        return go;
    }

    /// <summary>Makes a coin of an object whose trigger is in place.</summary>
    public static SideCollectable Dress(GameObject go) => TemplateKit.Collectable<SideCollectable>(go, "coin", "coin", _ => { });
}
