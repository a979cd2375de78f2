/*
 * Turns a map's fuel objects into canisters and also holds the two canister templates that
 * code-built scenes can instantiate directly. For a map object, the override of Build picks a
 * template by kind, instantiates it, then overwrites the timings and forces on its Fuel component
 * with the map's values. The templates share the private generic Build, which differs between
 * kinds only in component type, object name, art prefix and sound. A canister made straight from a
 * template therefore keeps its component's own values, not the defaults declared in the property
 * specs.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

namespace Slingjet.Game;

/// <summary>
/// Fuel: a map's <c>Fuel</c> objects become working canisters of their kind, with the authored timings and forces.
/// The two canisters are templates of their own (a trigger tagged "Fuel" with its sprite, pickup burst and pickup
/// sound), also placed by scenes built in code.
/// </summary>
public sealed class FuelTemplate : ObjectKind
{
    /// <summary>
    /// Shared by the allowed choices and the comparison in Build, so the two can't drift apart.
    /// </summary>
    public const string ExplodingKind = "exploding";

    /// <summary>
    /// In world units, so an unscaled canister is picked up within a circle 0.8 units across.
    /// </summary>
    private const float TriggerRadius = 0.4f;

    public static readonly PropertySpec Kind = new("kind", MapPropertyType.String, false, "default",
        "default halves the player's speed and pushes up; exploding throws the player back the way it came.",
        Choices: new[] { "default", ExplodingKind });
    /// <summary>
    /// Measured in real time because the freeze slows game time: at a time scale of 0.05, the
    /// default 0.2 seconds lets only about 0.01 game seconds pass.
    /// </summary>
    public static readonly PropertySpec FreezeTime = new("freezeTime", MapPropertyType.Float, false, 0.2f,
        "Length of the short time freeze at a pickup, real seconds.", Check: PropertyChecks.NotNegative);
    public static readonly PropertySpec RespawnTime = new("respawnTime", MapPropertyType.Float, false, 2f,
        "How long the fuel stays gone, seconds.", Check: PropertyChecks.NotNegative);
    public static readonly PropertySpec FadeInTime = new("fadeInTime", MapPropertyType.Float, false, 0.5f,
        "Length of its fade-in when it comes back, seconds.", Check: PropertyChecks.NotNegative);
    public static readonly PropertySpec ForceBoost = new("forceBoost", MapPropertyType.Float, false, 2f,
        "Default fuel: the upward push.");
    public static readonly PropertySpec VelocityLossX = new("velocityLossX", MapPropertyType.Float, false, 2f,
        "Default fuel: the horizontal speed is divided by it (not 0).", Check: PropertyChecks.NotZero);
    public static readonly PropertySpec VelocityLossY = new("velocityLossY", MapPropertyType.Float, false, 2f,
        "Default fuel: the vertical speed is divided by it (not 0).", Check: PropertyChecks.NotZero);
    public static readonly PropertySpec ExplosionVelocity = new("explosionVelocity", MapPropertyType.Float, false, 20f,
        "Exploding fuel: the speed it throws the player back at (sum of horizontal and vertical).", Check: PropertyChecks.Positive);

    /// <summary>
    /// A new property has to be listed here and also read in Build. The layer, tag and trigger
    /// collider repeat what the templates set, so change both together.
    /// </summary>
    public override ObjectClassSpec Class { get; } = new(ObjectClasses.Fuel, MapShapes.Spot,
        new[] { Kind, FreezeTime, RespawnTime, FadeInTime, ForceBoost, VelocityLossX, VelocityLossY, ExplosionVelocity },
        "A fuel pickup: one jump in mid-air.", Layer: GameLayers.Trigger, Tag: Tags.Fuel, Collider: MapCollider.Trigger);

    public override string Guide =>
        "A fuel pickup: touching it in the air grants one jump in mid-air, and it comes back after a while.";

    public override GameObject Build(GameRuntime runtime, MapObject mapObject, LevelBuildContext context)
    {
        // Any kind other than "exploding" gives the default canister.
        bool exploding = mapObject.String(Kind) == ExplodingKind;
        var go = runtime.Instantiate(exploding ? Exploding : Default, new Vector3(mapObject.Position, 0f));
        go.Name = LevelSceneBuilder.NameOf(mapObject);

        var fuel = go.GetComponent<Fuel>()!;
        fuel.freezeTime = mapObject.Float(FreezeTime);
        fuel.respawnTime = mapObject.Float(RespawnTime);
        fuel.fadeInTime = mapObject.Float(FadeInTime);
        // Only the forces of the built kind are applied; a forceBoost authored on an exploding
        // canister has no effect.
        switch (fuel)
        {
            case DefaultFuel d:
                d.forceBoost = mapObject.Float(ForceBoost);
                d.velocityLoss = new Vector2(mapObject.Float(VelocityLossX), mapObject.Float(VelocityLossY));
                break;
            case ExplodingFuel e:
                e.explosionVelocity = mapObject.Float(ExplosionVelocity);
                break;
        }
        return go;
    }

    /// <summary>
    /// The third argument is a prefix for sheet names: "fuel" leads to "fuel_idle_0", "fuel_idle"
    /// and "fuel_pickup". The last argument is a sound name, used as it is.
    /// </summary>
    public static readonly ObjectTemplate Default = new("DefaultFuel", runtime => Build<DefaultFuel>(runtime, "DefaultFuel", "fuel", "fuel_pickup"));
    public static readonly ObjectTemplate Exploding = new("ExplodingFuel", runtime => Build<ExplodingFuel>(runtime, "ExplodingFuel", "exploding", "fuel_explode"));

    private static GameObject Build<TFuel>(GameRuntime runtime, string name, string art, string sound) where TFuel : Fuel, new()
    {
        var assets = runtime.Assets;
        var sheet = assets.Sheet("fuel");
        var fuel = new GameObject(name, runtime) { Tag = Tags.Fuel, Layer = GameLayers.Trigger };
        fuel.AddComponent<SpriteRenderer>(r => r.Sprite = sheet.Frame(art + "_idle_0"));
        var idle = sheet.Clip(art + "_idle");
        // Both kinds pass the name "Looping", so the idle clip is what distinguishes their
        // requests.
        var idleController = SharedControllers.Get(runtime, "Looping", idle, () => AnimatorController.Single(idle));
        fuel.AddComponent<Animator>(a => a.Controller = idleController);
        fuel.AddComponent<CircleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = TriggerRadius;
        });

        // The burst plays on its own sprite: the canister's sprite is hidden at the pickup.
        var burst = TemplateKit.Child("PickupBurst", fuel, Vector3.Zero);
        // No sprite is assigned here; the frames come from the burst's animation.
        burst.AddComponent<SpriteRenderer>(r => r.SortingLayer = SortingLayers.Effects);
        var pickup = sheet.Clip(art + "_pickup");
        var controller = SharedControllers.Get(runtime, name + "Burst", pickup, () =>
        {
            var c = new AnimatorController(name + "Burst");
            c.AddState("Hidden", TemplateKit.BlankClip(assets));
            c.AddState("Burst", pickup);
            c.AddTransition("Burst", "Hidden").AtEnd();
            // AllowSelf lets a new pickup restart a burst that is still playing.
            c.AddAnyStateTransition("Burst").WhenTrigger(Fuel.PickUpTrigger).AllowSelf();
            return c;
        });
        var burstAnimator = burst.AddComponent<Animator>(a => a.Controller = controller);

        // Created after the burst's animator and before the pickup sound, because each is handed a
        // reference to the one before.
        var component = fuel.AddComponent<TFuel>(f => f.pickUpAnimator = burstAnimator);
        fuel.AddComponent<AudioSource>(a => a.Clip = assets.Sound(sound));
        fuel.AddComponent<PickupSound>(p => p.fuel = component);
        return fuel;
    }
}
