using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>
/// A spinning saw swinging around where it is placed: deadly on contact (tag "DeadZone" on a kinematic body, so the
/// player's contact rules see it). Map class <c>Swinging</c>: <c>horizontalSpeed</c> and <c>verticalSpeed</c> are
/// the reaches of the swing in tiles.
/// </summary>
public sealed class SwingingTemplate : ObjectKind
{
    public const string Sheet = CannonTemplate.Sheet;

    /// <summary>The saw's deadly radius: its disc, a little inside the teeth's tips.</summary>
    public const float Radius = 0.4f;

    public const int Order = -2;

    public static readonly ObjectTemplate Template = new("Swinging", BuildTemplate);

    public static readonly PropertySpec HorizontalSpeed = new("horizontalSpeed", MapPropertyType.Float, false, 0f,
        "Reach of the swing to each side, tiles.");
    public static readonly PropertySpec VerticalSpeed = new("verticalSpeed", MapPropertyType.Float, false, 0f,
        "Reach of the swing up and down, tiles. With both 0 the saw stands still.");

    public override ObjectClassSpec Class { get; } = new(ObjectClasses.Swinging, MapShapes.Spot, new[] { HorizontalSpeed, VerticalSpeed },
        "A deadly saw swinging around its place (both reaches: an ellipse), one round in about 6.3 seconds.",
        Layer: GameLayers.Hazard, Tag: Tags.DeadZone, Collider: MapCollider.Solid);

    public override string Guide => """
        A deadly spinning saw swinging around where it is placed: `horizontalSpeed` tiles to each side, `verticalSpeed`
        tiles up and down, both for an ellipse (clockwise, through the top first). Every saw swings on the same clock,
        one round in about 6.3 seconds, so saws placed together move in step; it stops with the pause menu. Its track
        is drawn faintly in dots, so a player sees where it goes before watching a round.
        """;

    /// <summary>The faint dotted track a moving hazard follows, on its own object so it stays where it is laid.</summary>
    internal static HazardPath Path(GameRuntime runtime, string owner, Vector2 centre, Vector2 radii, int order)
    {
        var go = new GameObject(owner + " Path", runtime);
        go.Transform.Position = new Vector3(centre, 0f);
        return go.AddComponent<HazardPath>(p =>
        {
            p.centre = centre;
            p.radii = radii;
            p.dotSprite = TrySprite(runtime, Sheet, "path_dot");
            p.sortingOrder = order;
        });
    }

    private static GameObject BuildTemplate(GameRuntime runtime)
    {
        var go = new GameObject("Swinging", runtime) { Tag = Tags.DeadZone, Layer = GameLayers.Hazard };
        go.AddComponent<RigidBody>(b => b.BodyType = BodyType.Kinematic);
        go.AddComponent<CircleCollider>(c => c.Radius = Radius);
        LoopingSprite(go, Sheet, "saw_spin", Order);
        go.AddComponent<MovingObstacle>();
        return go;
    }

    public override GameObject Build(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        var go = runtime.Instantiate(Template, new Vector3(obj.Position, 0f));
        go.Name = LevelSceneBuilder.NameOf(obj);
        var obstacle = go.GetComponent<MovingObstacle>()!;
        obstacle.horizontalSpeed = obj.Float(HorizontalSpeed);
        obstacle.verticalSpeed = obj.Float(VerticalSpeed);
        // A saw that stands still has no track.
        if (obstacle.horizontalSpeed != 0f || obstacle.verticalSpeed != 0f)
            Path(runtime, go.Name, obj.Position, new Vector2(MathF.Abs(obstacle.horizontalSpeed), MathF.Abs(obstacle.verticalSpeed)), Order - 1);
        return go;
    }
}
