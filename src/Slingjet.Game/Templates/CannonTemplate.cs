using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>
/// The cannon: a drum that glows while it holds the player and flashes as it fires, with an arrow one step out
/// along its aim. Map class <c>Cannon</c>: <c>angle</c> turns the aim (degrees counter-clockwise from right).
/// </summary>
public sealed class CannonTemplate : ObjectKind
{
    public const string Sheet = "objects";
    public const float TriggerRadius = 0.6f;

    /// <summary>How far out from the drum's centre the arrow sits, world units.</summary>
    public const float ArrowDistance = 1.05f;

    /// <summary>
    /// The arrow is drawn at Order + 1, so the drum is at -3 and the arrow at -2, still below the
    /// player's 0.
    /// </summary>
    public const int Order = -3;

    public static readonly ObjectTemplate Template = new("Cannon", BuildTemplate);

    public static readonly PropertySpec Force = new("force", MapPropertyType.Float, false, 2f,
        "Launch speed, tiles per second (above 0).", Check: PropertyChecks.Positive);
    public static readonly PropertySpec DragSpeed = new("dragSpeed", MapPropertyType.Float, false, 2f,
        "How fast the held player is pulled in: the share of the remaining way covered per second (2: 4 % per physics step).",
        Check: PropertyChecks.NotNegative);
    public static readonly PropertySpec Angle = new("angle", MapPropertyType.Float, false, 90f,
        "Aim, degrees counter-clockwise from right; the arrow shows it.");
    public static readonly PropertySpec RearmTime = new("rearmTime", MapPropertyType.Float, false, 1.5f,
        "Seconds after a shot before it can catch the player again.", Check: PropertyChecks.NotNegative);

    /// <summary>
    /// Build instantiates the template and does not call BuildDefault, so the layer and trigger
    /// declared here are set again by hand in BuildTemplate; change both together.
    /// </summary>
    public override ObjectClassSpec Class { get; } = new(ObjectClasses.Cannon, MapShapes.Spot, new[] { Force, DragSpeed, Angle, RearmTime },
        "A cannon that catches the player and fires it along its aim at the next touch.",
        Layer: GameLayers.Trigger, Collider: MapCollider.Trigger);

    public override string Guide => """
        A cannon: touching it stops the player and holds it (no gravity, no input), pulling it into the cannon's centre;
        the next touch of the screen (or the aim key or button) fires it along the arrow at `force`. A fired cannon is dark until it re-arms, after
        `rearmTime` seconds or at once when the player respawns, so a missed shot never leaves a level impossible. A death
        while held just ends the hold. Strengths as for `Booster`.
        """;

    private static GameObject BuildTemplate(GameRuntime runtime)
    {
        var go = new GameObject("Cannon", runtime) { Layer = GameLayers.Trigger };
        go.AddComponent<CircleCollider>(c => { c.IsTrigger = true; c.Radius = TriggerRadius; });
        var idle = TryClip(runtime, Sheet, "cannon_idle");
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = idle != null && idle.FrameCount > 0 ? idle.Frame(0) : null;
            r.SortingOrder = Order;
        });
        var controller = idle == null ? null : SharedControllers.Get(runtime, "Cannon", idle, () => Controller(runtime, idle));
        if (controller != null) go.AddComponent<Animator>(a => a.Controller = controller);
        go.AddComponent<AudioSource>();

        var aim = TemplateKit.Child("Aim", go, Vector3.Zero);
        var arrowObject = TemplateKit.Child("Arrow", aim, new Vector3(0f, ArrowDistance, 0f));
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
        // One missing clip is enough to give up the whole controller; the caller then adds no
        // Animator and the cannon keeps its still picture.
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
        // Leaves when the clip has played through, so the flash needs no flag to end it.
        c.AddTransition("launch", "idle").AtEnd();
        return c;
    }

    public override GameObject Build(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        var go = runtime.Instantiate(Template, new Vector3(obj.Position, 0f));
        go.Name = LevelSceneBuilder.NameOf(obj);
        // The arrow is built straight above the pivot, which is already 90 degrees, hence the
        // subtraction: the default angle 90 gives rotation 0 (up), and angle 0 gives -90 (right).
        // The lookup depends on the child's name given in BuildTemplate.
        go.Transform.Find("Aim")!.Rotation = obj.Float(Angle) - 90f;
        var cannon = go.GetComponent<CanonicBooster>()!;
        // These values belong to one cannon, so they go on the instance and not on the shared
        // template.
        cannon.force = obj.Float(Force);
        cannon.dragSpeed = obj.Float(DragSpeed);
        cannon.rearmTime = obj.Float(RearmTime);
        return go;
    }
}
