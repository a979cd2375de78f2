using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>
/// The instant booster: a round pad with an arrow pointing the way it fires, a flash at each launch (on its own
/// sprite, since the pad fades out), and two sparks circling it while it is ready. Map class <c>Booster</c>:
/// <c>angle</c> turns the booster and its arrow (degrees counter-clockwise from right); the pad stays upright.
/// </summary>
public sealed class BoosterTemplate : ObjectKind
{
    public const string Sheet = CannonTemplate.Sheet;
    public const float TriggerRadius = 0.5f;
    public const int Energies = 2;
    /// <summary>
    /// The pad's sorting order; the arrow and the sparks use one more (-2), so they are drawn over
    /// it.
    /// </summary>
    public const int Order = -3;

    /// <summary>How far out from the pad's centre its arrow sits, world units (just past the rim).</summary>
    public const float ArrowDistance = 0.45f;

    /// <summary>
    /// BuildTemplate names the child with this and Build looks it up again, so both have to use the
    /// same constant.
    /// </summary>
    private const string PadName = "Pad";

    public static readonly ObjectTemplate Template = new("Booster", BuildTemplate);

    /// <summary>
    /// Defaults to 2, which the guide text calls only a nudge; a map that wants a real launch has
    /// to set it.
    /// </summary>
    public static readonly PropertySpec Force = new("force", MapPropertyType.Float, false, 2f,
        "Launch speed, tiles per second (above 0).", Check: PropertyChecks.Positive);
    public static readonly PropertySpec RespawnTime = new("respawnTime", MapPropertyType.Float, false, 1f,
        "How long it stays gone after a launch, seconds.", Check: PropertyChecks.NotNegative);
    public static readonly PropertySpec Angle = new("angle", MapPropertyType.Float, false, 90f,
        "Launch direction, degrees counter-clockwise from right: 90 up, 0 right, 180 left. The arrow on the pad shows it.");
    public static readonly PropertySpec CircleInterval = new("circleInterval", MapPropertyType.Float, false, 1f,
        "Seconds between two rounds of its sparks (looks only).", Check: PropertyChecks.Positive);

    public override ObjectClassSpec Class { get; } = new(ObjectClasses.Booster, MapShapes.Spot, new[] { Force, RespawnTime, Angle, CircleInterval },
        "An instant booster: fires the player the moment it touches it, then vanishes for a moment.",
        Layer: GameLayers.Trigger, Collider: MapCollider.Trigger);

    /// <summary>
    /// The height rule is speed squared over twice the gravity: 20 × 20 / 59 is about 6.8. These
    /// figures are plain text, so a change to gravity, the jump or the behaviour does not update
    /// them.
    /// </summary>
    public override string Guide => """
        An instant booster: the moment the player touches it, the player is put on its centre and fired in its
        direction at `force` tiles per second, whatever it was doing; then the booster vanishes for `respawnTime` and
        fades back in (it already fires again while it fades). Two sparks circle it while it is ready. Launch strengths:
        the player's own strongest jump is 16 tiles per second; 2 is only a nudge, 12 to 20 carries it far. Gravity pulls
        about 29 tiles per second² on the player, so a straight-up launch at `force` f rises about f² / 59 tiles (20: about
        6.8 tiles).
        """;

    private static GameObject BuildTemplate(GameRuntime runtime)
    {
        var go = new GameObject("Booster", runtime) { Layer = GameLayers.Trigger };
        go.AddComponent<CircleCollider>(c => { c.IsTrigger = true; c.Radius = TriggerRadius; });
        // The pad stays upright (a round pad turned by an odd angle only looks ragged); the arrow turns with the booster.
        var pad = TemplateKit.Child(PadName, go, Vector3.Zero);
        LoopingSprite(pad, Sheet, "booster_idle", Order);
        var padSprite = pad.GetComponent<SpriteRenderer>();
        var arrow = TemplateKit.Child("Arrow", go, new Vector3(0f, ArrowDistance, 0f));
        arrow.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = TrySprite(runtime, Sheet, "booster_arrow");
            r.SortingOrder = Order + 1;
        });
        arrow.AddComponent<FollowAlpha>(f => f.source = padSprite);
        go.AddComponent<AudioSource>();

        var flash = TemplateKit.Child("LaunchFlash", go, Vector3.Zero);
        flash.AddComponent<SpriteRenderer>(r => { r.SortingLayer = SortingLayers.Effects; });
        var burst = TryClip(runtime, Sheet, "booster_launch");
        Animator? launchAnimator = null;
        if (burst != null)
        {
            var controller = SharedControllers.Get(runtime, "BoosterLaunch", burst, () =>
            {
                var c = new AnimatorController("BoosterLaunch");
                c.AddState("hidden", TemplateKit.BlankClip(runtime.Assets));
                c.AddState("launch", burst);
                c.AddTransition("launch", "hidden").AtEnd();
                c.AddAnyStateTransition("launch").WhenTrigger(InstantBooster.LaunchTrigger).AllowSelf();
                return c;
            });
            launchAnimator = flash.AddComponent<Animator>(a => a.Controller = controller);
        }

        var energies = new CirclingEnergy[Energies];
        for (int i = 0; i < Energies; i++) energies[i] = Energy(runtime, go, i);
        go.AddComponent<InstantBooster>(b =>
        {
            b.sprite = padSprite;
            b.boostSFX = TrySound(runtime, "booster");
            b.launchAnimator = launchAnimator;
            b.circlingEnergies = energies;
        });
        return go;
    }

    /// <summary>A spark resting at the top of its frame; "Circle" sends it once round the pad.</summary>
    private static CirclingEnergy Energy(GameRuntime runtime, GameObject booster, int index)
    {
        var go = TemplateKit.Child($"Energy{index}", booster, Vector3.Zero);
        var idle = TryClip(runtime, Sheet, "energy_idle");
        var circle = TryClip(runtime, Sheet, "energy_circle");
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = idle != null && idle.FrameCount > 0 ? idle.Frame(0) : null;
            r.SortingOrder = Order + 1;
        });
        Animator? animator = null;
        if (idle != null && circle != null)
        {
            var controller = SharedControllers.Get(runtime, "Energy", idle, () =>
            {
                var c = new AnimatorController("Energy");
                c.AddState("idle", idle);
                c.AddState("circle", circle);
                c.AddAnyStateTransition("circle").WhenTrigger(CirclingEnergy.CircleTrigger).AllowSelf();
                c.AddTransition("circle", "idle").AtEnd();
                return c;
            });
            animator = go.AddComponent<Animator>(a => a.Controller = controller);
        }
        return go.AddComponent<CirclingEnergy>(e => e.animator = animator);
    }

    public override GameObject Build(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        // Map angles count from right, while the template points up, hence the 90 taken off: 90
        // gives no turn, 0 turns it -90 to the right and 180 turns it 90 to the left.
        var go = runtime.Instantiate(Template, new Vector3(obj.Position, 0f), obj.Float(Angle) - 90f);
        go.Name = LevelSceneBuilder.NameOf(obj);
        // Instantiating turned the children along with the booster, so the pad is set back upright
        // afterwards; doing this before the turn would have no effect.
        go.Transform.Find(PadName)!.Rotation = 0f;
        var booster = go.GetComponent<InstantBooster>()!;
        booster.force = obj.Float(Force);
        booster.respawnTime = obj.Float(RespawnTime);
        // The interval belongs to the sparks, not to the booster, so it is passed on to each one
        // through the booster's array.
        foreach (var energy in booster.circlingEnergies) energy.circleInterval = obj.Float(CircleInterval);
        return go;
    }
}
