using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.OptionalArt;

namespace Slingjet.Game;

/// <summary>
/// The cannon: a drum that glows while it holds the player and flashes as it fires, with an arrow one step out
/// along its aim. Map class <c>Cannon</c>: <c>angle</c> turns the aim (degrees counter-clockwise from right).
/// </summary>
public static class CannonTemplate
{
    public const string Sheet = "objects";
    public const float TriggerRadius = 0.6f;

    /// <summary>How far out from the drum's centre the arrow sits, world units.</summary>
    public const float ArrowDistance = 1.05f;

    public const int Order = -3;

    public static readonly ObjectTemplate Template = new("Cannon", Build);

    public static void RegisterInto(LevelFactoryTable table) => table.Register(ObjectClasses.Cannon, FromMap);

    private static GameObject Build(GameRuntime runtime)
    {
        var go = new GameObject("Cannon", runtime) { Layer = GameLayers.Trigger };
        go.AddComponent<CircleCollider>(c => { c.IsTrigger = true; c.Radius = TriggerRadius; });
        var idle = TryClip(runtime, Sheet, "cannon_idle");
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = idle != null && idle.FrameCount > 0 ? idle.Frame(0) : null;
            r.SortingOrder = Order;
        });
        var controller = Controller(runtime, idle);
        if (controller != null) go.AddComponent<Animator>(a => a.Controller = controller);
        go.AddComponent<AudioSource>();

        var aim = PlayerTemplate.Child("Aim", go, Vector3.Zero);
        var arrowObject = PlayerTemplate.Child("Arrow", aim, new Vector3(0f, ArrowDistance, 0f));
        var arrow = arrowObject.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = TrySprite(runtime, Sheet, "cannon_arrow");
            r.SortingOrder = Order + 1;
        });
        go.AddComponent<CanonicBooster>(c =>
        {
            c.aimingArrow = arrow;
            c.boostSFX = TrySound(runtime, "cannon_fire");
            c.loadSFX = TrySound(runtime, "cannon_load");
        });
        go.AddComponent<CanonicBoosterAnimation>();
        return go;
    }

    /// <summary>Idle until "Charging"; the launch flash on "Launch", then idle again. A death ends charging without a launch.</summary>
    private static AnimatorController? Controller(GameRuntime runtime, AnimationClip? idle)
    {
        var charging = TryClip(runtime, Sheet, "cannon_charging");
        var launch = TryClip(runtime, Sheet, "cannon_launch");
        if (idle == null || charging == null || launch == null) return null;
        var c = new AnimatorController("Cannon");
        c.AddBool(CanonicBoosterAnimation.ChargingFlag);
        c.AddTrigger(CanonicBoosterAnimation.LaunchTrigger);
        c.AddState("idle", idle);
        c.AddState("charging", charging);
        c.AddState("launch", launch);
        c.AddTransition("idle", "charging").WhenBool(CanonicBoosterAnimation.ChargingFlag, true);
        c.AddTransition("charging", "launch").WhenTrigger(CanonicBoosterAnimation.LaunchTrigger);
        c.AddTransition("charging", "idle").WhenBool(CanonicBoosterAnimation.ChargingFlag, false);
        c.AddTransition("launch", "idle").AtEnd();
        return c;
    }

    private static GameObject FromMap(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        var p = obj.Properties;
        var go = runtime.Instantiate(Template, new Vector3(obj.Position, 0f));
        go.Name = LevelSceneBuilder.NameOf(obj);
        go.Transform.Find("Aim")!.Rotation = p.GetFloat("angle") - 90f;
        var cannon = go.GetComponent<CanonicBooster>()!;
        cannon.force = p.GetFloat("force");
        cannon.dragSpeed = p.GetFloat("dragSpeed");
        cannon.rearmTime = p.GetFloat("rearmTime");
        return go;
    }
}
