/*
 * Builds the star collectable from a map object in two steps. The context first makes the plain
 * object that the class spec describes, then Dress adds the collectable component, its art and
 * sound, and a hidden outline. Dress is public and takes plain values, so code without a map
 * object can use it too, provided the object already has its trigger.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;

namespace Slingjet.Game;

/// <summary>A star: a main collectable, remembered from one visit to the next.</summary>
public sealed class MainCollectableTemplate : ObjectKind
{
    /// <summary>
    /// Required and without a default, unlike opacity, so each star in a map must state its own
    /// number.
    /// </summary>
    public static readonly PropertySpec Id = new("id", MapPropertyType.Int, true, null,
        "Number of the collectable, unique in the level; saved games refer to it.");
    public static readonly PropertySpec Opacity = new("opacity", MapPropertyType.Float, false, 0.2f,
        "Alpha of a star collected in an earlier visit, 0 to 1.", Check: PropertyChecks.Fraction);

    public override ObjectClassSpec Class { get; } = new(ObjectClasses.MainCollectable, MapShapes.Spot, new[] { Id, Opacity },
        "A main collectable, remembered from one visit to the next.", Layer: GameLayers.Collectable, Collider: MapCollider.Trigger);

    public override string Guide =>
        "A star: remembered from one visit to the next; one collected before is shown faded and can be taken again.";

    public override GameObject Build(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        var go = context.BuildDefault(mapObject);
        Dress(go, mapObject.Int(Id), mapObject.Float(Opacity));
        return go;
    }

    /// <summary>Makes a star of an object whose trigger is in place.</summary>
    public static Objects.MainCollectable Dress(GameObject go, int id, float opacity) =>
        TemplateKit.Collectable<Objects.MainCollectable>(go, "main", "main_collectable", c =>
        {
            c.id = id;
            c.opacity = opacity;
            // The outline is a child at the star's own position and on its layer, so it moves with
            // the star.
            var ring = TemplateKit.Child("Outline", go, Vector3.Zero, go.Layer);
            c.outline = ring.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = TemplateKit.TrySprite(go.Runtime, "collectables", "main_outline");
                r.SortingOrder = TemplateKit.CollectableOrder + 1;
                // Fully transparent at first; the component holds this renderer in its outline
                // field and can reveal it from there.
                r.Alpha = 0f;
            });
        });
}
