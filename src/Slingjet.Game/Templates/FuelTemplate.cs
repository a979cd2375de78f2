using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Objects;

namespace Slingjet.Game;

/// <summary>The two fuel canisters: a trigger tagged "Fuel" with its sprite, pickup burst and pickup sound.</summary>
public static class FuelTemplate
{
    private const float TriggerRadius = 0.4f;

    public static readonly ObjectTemplate Default = new("DefaultFuel", runtime => Build<DefaultFuel>(runtime, "DefaultFuel", "fuel", "fuel_pickup"));
    public static readonly ObjectTemplate Exploding = new("ExplodingFuel", runtime => Build<ExplodingFuel>(runtime, "ExplodingFuel", "exploding", "fuel_explode"));

    private static GameObject Build<TFuel>(GameRuntime runtime, string name, string art, string sound) where TFuel : Fuel, new()
    {
        var assets = runtime.Assets;
        var sheet = assets.Sheet("fuel");
        var fuel = new GameObject(name, runtime) { Tag = Tags.Fuel, Layer = GameLayers.Trigger };
        fuel.AddComponent<SpriteRenderer>(r => r.Sprite = sheet.Frame(art + "_idle_0"));
        fuel.AddComponent<Animator>(a => a.Controller = AnimatorController.Single(sheet.Clip(art + "_idle")));
        fuel.AddComponent<CircleCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = TriggerRadius;
        });

        // The burst plays on its own sprite: the canister's sprite is hidden at the pickup.
        var burst = PlayerTemplate.Child("PickupBurst", fuel, Vector3.Zero);
        burst.AddComponent<SpriteRenderer>(r => r.SortingLayer = SortingLayers.Effects);
        var controller = new AnimatorController(name + "Burst");
        controller.AddState("Hidden", PlayerTemplate.BlankClip(assets));
        controller.AddState("Burst", sheet.Clip(art + "_pickup"));
        controller.AddTransition("Burst", "Hidden").AtEnd();
        controller.AddAnyStateTransition("Burst").WhenTrigger(Fuel.PickUpTrigger).AllowSelf();
        var burstAnimator = burst.AddComponent<Animator>(a => a.Controller = controller);

        var component = fuel.AddComponent<TFuel>(f => f.pickUpAnimator = burstAnimator);
        fuel.AddComponent<AudioSource>(a => a.Clip = assets.Sound(sound));
        fuel.AddComponent<PickupSound>(p => p.fuel = component);
        return fuel;
    }
}
