using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>
/// A bar of spikes, three tiles long, turning about its middle: deadly on contact. Map class <c>Rotator</c>:
/// <c>speed</c> in degrees per second (negative turns clockwise); the object's own rotation in Tiled is where it starts.
/// </summary>
public sealed class RotatorTemplate : ObjectKind
{
    public const string Sheet = CannonTemplate.Sheet;

    /// <summary>The deadly part of the bar (its rail and teeth, a little inside the tips), world units.</summary>
    public static readonly Vector2 BarSize = new(2.9f, 0.45f);

    /// <summary>The fastest turn a map may ask for, degrees per second either way.</summary>
    public const float MaxSpeed = 720f;

    public const int Order = -2;

    public static readonly ObjectTemplate Template = new("Rotator", BuildTemplate);

    public static readonly PropertySpec Speed = new("speed", MapPropertyType.Float, false, 2f,
        "Degrees per second, counter-clockwise; negative turns clockwise; -720 to 720 (90 is a calm quarter turn a second).",
        Check: p => MathF.Abs(p.FloatValue) <= MaxSpeed ? null : "must be between -720 and 720");

    public override ObjectClassSpec Class { get; } = new(ObjectClasses.Rotator, MapShapes.Spot, new[] { Speed },
        "A deadly bar of spikes, 3 tiles long, turning about its middle; starts at the object's rotation.",
        Layer: GameLayers.Hazard, Tag: Tags.DeadZone, Collider: MapCollider.Solid);

    public override string Guide => """
        A deadly bar of spikes, 3 tiles long, turning about its middle, which is where it is placed. The object's
        rotation in Tiled is the angle it starts at. A turning bar shows the circle its tips sweep in faint dots.
        """;

    private static GameObject BuildTemplate(GameRuntime runtime)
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

    public override GameObject Build(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        var go = runtime.Instantiate(Template, new Vector3(obj.Position, 0f), obj.WorldRotation);
        go.Name = LevelSceneBuilder.NameOf(obj);
        float speed = obj.Float(Speed);
        go.GetComponent<Rotator>()!.speed = speed;
        // The circle its tips sweep; a bar that does not turn has no track.
        if (speed != 0f)
            SwingingTemplate.Path(runtime, go.Name, obj.Position, new Vector2(BarSize.X * 0.5f, BarSize.X * 0.5f), Order - 1);
        return go;
    }
}
