using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.OptionalArt;

namespace Slingjet.Game;

/// <summary>
/// A bar of spikes, three tiles long, turning about its middle: deadly on contact. Map class <c>Rotator</c>:
/// <c>speed</c> in degrees per second (negative turns clockwise); the object's own rotation in Tiled is where it starts.
/// </summary>
public static class RotatorTemplate
{
    public const string Sheet = CannonTemplate.Sheet;

    /// <summary>The deadly part of the bar (its rail and teeth, a little inside the tips), world units.</summary>
    public static readonly Vector2 BarSize = new(2.9f, 0.45f);

    /// <summary>The fastest turn a map may ask for, degrees per second either way.</summary>
    public const float MaxSpeed = 720f;

    public const int Order = -2;

    public static readonly ObjectTemplate Template = new("Rotator", Build);

    public static void RegisterInto(LevelFactoryTable table) => table.Register(ObjectClasses.Rotator, FromMap);

    private static GameObject Build(GameRuntime runtime)
    {
        var go = new GameObject("Rotator", runtime) { Tag = Tags.DeadZone, Layer = GameLayers.Hazard };
        go.AddComponent<RigidBody>(b => b.BodyType = BodyType.Kinematic);
        go.AddComponent<BoxCollider>(c => c.Size = BarSize);
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = TrySprite(runtime, Sheet, "spike_bar");
            r.SortingOrder = Order;
        });
        go.AddComponent<Rotator>();
        return go;
    }

    private static GameObject FromMap(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        var go = runtime.Instantiate(Template, new Vector3(obj.Position, 0f), obj.WorldRotation);
        go.Name = LevelSceneBuilder.NameOf(obj);
        go.GetComponent<Rotator>()!.speed = obj.Properties.GetFloat("speed");
        return go;
    }
}
