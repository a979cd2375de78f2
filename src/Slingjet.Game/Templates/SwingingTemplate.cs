using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.OptionalArt;

namespace Slingjet.Game;

/// <summary>
/// A spinning saw swinging around where it is placed: deadly on contact (tag "DeadZone" on a kinematic body, so the
/// player's contact rules see it). Map class <c>Swinging</c>: <c>horizontalSpeed</c> and <c>verticalSpeed</c> are
/// the reaches of the swing in tiles.
/// </summary>
public static class SwingingTemplate
{
    public const string Sheet = CannonTemplate.Sheet;

    /// <summary>The saw's deadly radius: its disc, a little inside the teeth's tips.</summary>
    public const float Radius = 0.4f;

    public const int Order = -2;

    public static readonly ObjectTemplate Template = new("Swinging", Build);

    public static void RegisterInto(LevelFactoryTable table) => table.Register(ObjectClasses.Swinging, FromMap);

    private static GameObject Build(GameRuntime runtime)
    {
        var go = new GameObject("Swinging", runtime) { Tag = Tags.DeadZone, Layer = GameLayers.Hazard };
        go.AddComponent<RigidBody>(b => b.BodyType = BodyType.Kinematic);
        go.AddComponent<CircleCollider>(c => c.Radius = Radius);
        var spin = TryClip(runtime, Sheet, "saw_spin");
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = spin != null && spin.FrameCount > 0 ? spin.Frame(0) : null;
            r.SortingOrder = Order;
        });
        if (spin != null) go.AddComponent<Animator>(a => a.Controller = AnimatorController.Single(spin));
        go.AddComponent<MovingObstacle>();
        return go;
    }

    private static GameObject FromMap(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        var go = runtime.Instantiate(Template, new Vector3(obj.Position, 0f));
        go.Name = LevelSceneBuilder.NameOf(obj);
        var obstacle = go.GetComponent<MovingObstacle>()!;
        obstacle.horizontalSpeed = obj.Properties.GetFloat("horizontalSpeed");
        obstacle.verticalSpeed = obj.Properties.GetFloat("verticalSpeed");
        return go;
    }
}
