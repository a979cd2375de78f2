using System.Collections;
using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>
/// The jetpack on the character's back: its jets charge while aiming, burst at launch with a strength that grows
/// with the launch speed and die down afterwards; each launch shows the launch effect. Inert while inactive.
/// </summary>
public sealed class Jetpack : Component
{
    public const string LaunchTrigger = "Launch";
    public const string ExplodeTrigger = "Explode";

    /// <summary>Where the launch effect is shown.</summary>
    public Transform? launchPos;

    public ObjectTemplate? vfxLaunchTemplate;
    public GameObject? launchInstance;
    public Animator? launchAnimator;
    public BoxCollider? launchBoxColider;
    public Animator? animator;
    public ParticleSystem? trailParticleSystem;
    public Jet[] jets = Array.Empty<Jet>();

    public float chargingStartLifeTime = 0.1f;
    public float chargingStartSize = 0.5f;
    public float flyingStartLifeTime = 0.2f;
    public float flyingStartSize = 0.8f;

    /// <summary>Size added at launch at the maximal launch speed.</summary>
    public float maximumAdditionToSize = 0.7f;

    /// <summary>Authoring aid: alternate launch and charge automatically.</summary>
    public bool testEngines;
    public float testInterval = 2f;

    // The launch effect is made hidden with the jetpack; the first launch shows it, its sprites taking their draw
    // order then, as an effect made at that launch would.
    private readonly List<SpriteRenderer> launchSprites = new();
    private bool launchShown;

    public bool EngineRunning { get; set; }
    public bool EngineCharging { get; set; }

    protected override void OnCreate()
    {
        animator ??= GetComponent<Animator>();
        if (vfxLaunchTemplate == null || launchInstance.Exists()) return;
        MakeLaunchEffect(vfxLaunchTemplate, Transform.Position);
        launchInstance.GetComponentsInChildren(launchSprites, includeInactive: true);
        launchInstance.SetActive(false);
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(launchInstance))]
    private void MakeLaunchEffect(ObjectTemplate template, Vector3 at)
    {
        launchInstance = Runtime.Instantiate(template, at, 0f);
        launchAnimator = launchInstance.GetComponentInChildren<Animator>();
        launchBoxColider = launchInstance.GetComponentInChildren<BoxCollider>();
    }

    protected override void OnStart()
    {
        if (IsActiveAndEnabled && testEngines) StartRoutine(TestEngines(false));
    }

    public void Charge()
    {
        if (!IsActiveAndEnabled) return;
        EngineCharging = true;
        TurnOnJets();
        for (int i = 0; i < jets.Length; i++) jets[i].Accelerate(chargingStartLifeTime, chargingStartSize);
    }

    public void TurnOnJets()
    {
        if (!IsActiveAndEnabled) return;
        for (int i = 0; i < jets.Length; i++) jets[i].StartEngine();
        EngineRunning = true;
    }

    /// <summary>Launch at the flying strength, without the speed-dependent addition.</summary>
    public void Launch() => LaunchWith(0f);

    /// <summary>Launch with a particle size that grows with the launch speed, up to <see cref="maximumAdditionToSize"/> at the cap.</summary>
    public void Launch(Vector2 velocity, Vector2 maximumForce)
    {
        float cap = maximumForce.Length();
        float addition = maximumAdditionToSize / cap * velocity.Length();
        // A zero or broken cap would give no number; the launch then shows the plain flying size.
        if (!float.IsFinite(addition)) addition = 0f;
        LaunchWith(addition);
    }

    private void LaunchWith(float addition)
    {
        if (!IsActiveAndEnabled) return;
        EngineCharging = false;
        for (int i = 0; i < jets.Length; i++) jets[i].Accelerate(flyingStartLifeTime, flyingStartSize + addition);
        ActivateLaunchEffects();
    }

    public void ActivateLaunchEffects()
    {
        if (!IsActiveAndEnabled) return;
        var at = launchPos != null ? launchPos.Position : Transform.Position;
        if (!launchInstance.Exists())
        {
            if (vfxLaunchTemplate == null) return;
            // The copy's own start plays the effect this first time.
            MakeLaunchEffect(vfxLaunchTemplate, at);
            launchShown = true;
            return;
        }
        launchInstance!.Transform.Position = at;
        if (!launchShown)
        {
            // Its own start plays the effect this first time, as a copy made now would.
            launchShown = true;
            Runtime.Rendering.DrawAsMadeNow(launchSprites);
            launchSprites.Clear();
            launchInstance.SetActive(true);
            return;
        }
        launchAnimator?.SetTrigger(LaunchTrigger);
        if (launchBoxColider != null)
        {
            launchBoxColider.Enabled = false;
            launchBoxColider.Enabled = true;
        }
    }

    public void TurnOff()
    {
        if (!IsActiveAndEnabled) return;
        trailParticleSystem?.Stop();
        for (int i = 0; i < jets.Length; i++) jets[i].StopEngine();
        EngineRunning = false;
        EngineCharging = false;
    }

    public void Explode()
    {
        if (!IsActiveAndEnabled) return;
        animator?.SetTrigger(ExplodeTrigger);
    }

    /// <summary>Alternates launch and charge every <see cref="testInterval"/> seconds while the jetpack stays active.</summary>
    public IEnumerator TestEngines(bool charge)
    {
        if (!IsActiveAndEnabled) yield break;
        if (charge) Charge();
        else Launch();
        yield return new WaitSeconds(testInterval);
        StartRoutine(TestEngines(!charge));
    }
}
