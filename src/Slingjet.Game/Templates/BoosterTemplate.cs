using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.OptionalArt;

namespace Slingjet.Game;

/// <summary>
/// The instant booster: a pad with chevrons pointing the way it fires, a flash at each launch (on its own sprite,
/// since the pad fades out), and two sparks circling it while it is ready. Map class <c>Booster</c>: <c>angle</c>
/// turns the whole booster (degrees counter-clockwise from right).
/// </summary>
public static class BoosterTemplate
{
    public const string Sheet = CannonTemplate.Sheet;
    public const float TriggerRadius = 0.5f;
    public const int Energies = 2;
    public const int Order = -3;

    public static readonly ObjectTemplate Template = new("Booster", Build);

    public static void RegisterInto(LevelFactoryTable table) => table.Register(ObjectClasses.Booster, FromMap);

    private static GameObject Build(GameRuntime runtime)
    {
        var go = new GameObject("Booster", runtime) { Layer = GameLayers.Trigger };
        go.AddComponent<CircleCollider>(c => { c.IsTrigger = true; c.Radius = TriggerRadius; });
        var idle = TryClip(runtime, Sheet, "booster_idle");
        go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = idle != null && idle.FrameCount > 0 ? idle.Frame(0) : null;
            r.SortingOrder = Order;
        });
        if (idle != null) go.AddComponent<Animator>(a => a.Controller = AnimatorController.Single(idle));
        go.AddComponent<AudioSource>();

        var flash = PlayerTemplate.Child("LaunchFlash", go, Vector3.Zero);
        flash.AddComponent<SpriteRenderer>(r => { r.SortingLayer = SortingLayers.Effects; });
        var burst = TryClip(runtime, Sheet, "booster_launch");
        Animator? launchAnimator = null;
        if (burst != null)
        {
            var c = new AnimatorController("BoosterLaunch");
            c.AddState("hidden", PlayerTemplate.BlankClip(runtime.Assets));
            c.AddState("launch", burst);
            c.AddTransition("launch", "hidden").AtEnd();
            c.AddAnyStateTransition("launch").WhenTrigger(InstantBooster.LaunchTrigger).AllowSelf();
            launchAnimator = flash.AddComponent<Animator>(a => a.Controller = c);
        }

        var energies = new CirclingEnergy[Energies];
        for (int i = 0; i < Energies; i++) energies[i] = Energy(runtime, go, i);
        go.AddComponent<InstantBooster>(b =>
        {
            b.boostSFX = TrySound(runtime, "booster");
            b.launchAnimator = launchAnimator;
            b.circlingEnergies = energies;
        });
        return go;
    }

    /// <summary>A spark resting at the top of its frame; "Circle" sends it once round the pad.</summary>
    private static CirclingEnergy Energy(GameRuntime runtime, GameObject booster, int index)
    {
        var go = PlayerTemplate.Child($"Energy{index}", booster, Vector3.Zero);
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
            var c = new AnimatorController("Energy");
            c.AddState("idle", idle);
            c.AddState("circle", circle);
            c.AddAnyStateTransition("circle").WhenTrigger(CirclingEnergy.CircleTrigger).AllowSelf();
            c.AddTransition("circle", "idle").AtEnd();
            animator = go.AddComponent<Animator>(a => a.Controller = c);
        }
        return go.AddComponent<CirclingEnergy>(e => e.animator = animator);
    }

    private static GameObject FromMap(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        var p = obj.Properties;
        var go = runtime.Instantiate(Template, new Vector3(obj.Position, 0f), p.GetFloat("angle") - 90f);
        go.Name = LevelSceneBuilder.NameOf(obj);
        var booster = go.GetComponent<InstantBooster>()!;
        booster.force = p.GetFloat("force");
        booster.respawnTime = p.GetFloat("respawnTime");
        foreach (var energy in booster.circlingEnergies) energy.circleInterval = p.GetFloat("circleInterval");
        return go;
    }
}
