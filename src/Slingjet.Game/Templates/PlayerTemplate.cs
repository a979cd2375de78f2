using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Player;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>
/// The player and what belongs to it: the character with its rigid body, body and foot colliders, jetpack, jets,
/// trail and radial timer; the launch effect, the aim indicator and the cancel marker; and the slow-motion overlay
/// that the in-game canvas carries.
/// </summary>
public static class PlayerTemplate
{
    // Game feel. Mass 1 makes a launch impulse the launch speed itself.
    public const float MaxVelocity = 16f;
    public const float Mass = 1f;
    public const float GravityScale = 3f;

    // Character layout in world units (16 art pixels each); the sprite is one unit square, centred.
    // The body is a little wider than the 0.7-unit ground test, so the test never reaches into a wall beside the player.
    // It reaches down as far as the feet: a body ending above them let a ledge's corner hold the player up by the
    // body while the narrower feet hung against the ledge's side and stopped every launch towards it. Its lower
    // corners are cut back, steeply, to inside the ground test's width: a square corner could come to rest on the
    // very corner of a ledge, beyond the ground test's reach, where the player could neither fall nor jump. A steep
    // cut lets the player slip off such a corner without throwing it sideways.
    private const float BodyHalfWidth = 0.36f;
    private const float BodyTop = 0.45f;
    private const float BodyBottom = -0.5f;
    private const float BevelWidth = 0.015f;
    private const float BevelHeight = 0.12f;
    private static readonly Vector2 FeetSize = new(0.5f, 0.15f);
    private const float FeetY = -0.425f;

    // The jetpack's canister sits on the left of its frame (the back, facing right); the nozzle is below it.
    private const float NozzleX = -0.3125f;
    private const float NozzleY = -0.45f;

    /// <summary>Where the radial timer floats, above the character (world units).</summary>
    private static readonly Vector2 TimerOffset = new(0f, 1.25f);

    /// <summary>Radial timer size in UI pixels.</summary>
    private const float TimerSize = 16f;

    /// <summary>Height in UI pixels of the dark bars the slow-motion overlay slides over the top and bottom.</summary>
    private const float OverlayBarHeight = 22f;

    public static readonly ObjectTemplate Player = new("Player", BuildPlayer);
    public static readonly ObjectTemplate LaunchEffect = new("LaunchEffect", BuildLaunchEffect);
    public static readonly ObjectTemplate AimIndicator = new("AimIndicator", BuildAimIndicator);
    public static readonly ObjectTemplate CancelMarker = new("CancelMarker", BuildCancelMarker);

    // ---- the player ----------------------------------------------------------------------------------------

    private static GameObject BuildPlayer(GameRuntime runtime)
    {
        var assets = runtime.Assets;
        var root = new GameObject("Player", runtime) { Tag = Tags.Player, Layer = GameLayers.Body };
        root.AddComponent<RigidBody>(b =>
        {
            b.Mass = Mass;
            b.GravityScale = GravityScale;
            b.FixedRotation = true;
        });
        // No friction on the body, so the character slides down walls instead of sticking to them.
        root.AddComponent<PolygonCollider>(c =>
        {
            c.Points = new[]
            {
                new Vector2(-BodyHalfWidth, BodyTop), new Vector2(-BodyHalfWidth, BodyBottom + BevelHeight),
                new Vector2(-BodyHalfWidth + BevelWidth, BodyBottom), new Vector2(BodyHalfWidth - BevelWidth, BodyBottom),
                new Vector2(BodyHalfWidth, BodyBottom + BevelHeight), new Vector2(BodyHalfWidth, BodyTop),
            };
            c.Friction = 0f;
        });
        var sprite = root.AddComponent<SpriteRenderer>(r => r.Sprite = assets.Sprite("player", "idle_0"));
        root.AddComponent<Animator>(a => a.Controller = PlayerController(assets));

        var feet = Child("Feet", root, new Vector3(0f, FeetY, 0f));
        feet.Layer = GameLayers.Feet;
        feet.AddComponent<BoxCollider>(c => c.Size = FeetSize);

        var jetpack = BuildJetpack(runtime, root, sprite);
        var timer = BuildRadialTimer(runtime, root, out var fill);

        root.AddComponent<PlayerManager>();
        var trajectory = root.AddComponent<TrajectoryPrediction>(t =>
        {
            t.indicatorsTemplate = AimIndicator;
            t.mouseIndicatorTemplate = CancelMarker;
        });
        var slowMotion = root.AddComponent<SlowMotion>(s =>
        {
            s.radialFill = timer;
            s.fill = fill;
        });
        var movement = root.AddComponent<PlayerMovement>(m =>
        {
            m.maxVelocity = MaxVelocity;
            m.trajectoryPrediction = trajectory;
            m.slowMotion = slowMotion;
        });
        // Keys and the controller drive the same movement through an emulated drag.
        root.AddComponent<Controls.VirtualDrag>(v => v.movement = movement);
        root.AddComponent<FlightPathPreview>(f =>
        {
            f.movement = movement;
            f.bodySize = new Vector2(2 * BodyHalfWidth, BodyTop - BodyBottom);
            f.bodyOffset = new Vector2(0f, (BodyTop + BodyBottom) / 2f);
            f.feetSize = FeetSize;
        });
        root.AddComponent<JumpIndicator>(j => j.jetpackAnimator = jetpack.GetComponent<Animator>());
        root.AddComponent<PlayerAnimation>();
        root.AddComponent<Dialog.ConversationWaiter>();

        var jumpSound = Child("JumpSound", root, Vector3.Zero);
        jumpSound.AddComponent<AudioSource>(a => a.Clip = assets.Sound("jump"));
        jumpSound.AddComponent<JumpSound>(s => s.playerMovement = movement);

        var death = root.AddComponent<PlayerDeath>(d => d.jetpack = jetpack.GetComponent<Jetpack>());
        var deathSound = Child("DeathSound", root, Vector3.Zero);
        deathSound.AddComponent<AudioSource>(a => a.Clip = assets.Sound("death"));
        deathSound.AddComponent<DeathSound>(s => s.playerDeath = death);

        foreach (var trail in root.GetComponentsInChildren<JetTrail>(includeInactive: true)) trail.playerMovement = movement;
        return root;
    }

    private static GameObject BuildJetpack(GameRuntime runtime, GameObject player, SpriteRenderer playerSprite)
    {
        var assets = runtime.Assets;
        var particles = assets.Sheet("particles");
        var pack = Child("Jetpack", player, Vector3.Zero);
        var packSprite = pack.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = assets.Sprite("jetpack", "full_0");
            r.SortingOrder = 1;
        });
        pack.AddComponent<Animator>(a => a.Controller = JetpackController(assets));

        // Two emitters in one nozzle: a wide orange flame and a small hot core.
        var outer = BuildJet(pack, packSprite, "Jet", new Vector3(NozzleX, NozzleY, 0f), particles.Frame("jet_flame_1"),
            new Color(1f, 0.62f, 0.2f), new Color(0.85f, 0.2f, 0.15f, 0f), sortingOrder: 0);
        var core = BuildJet(pack, packSprite, "JetCore", new Vector3(NozzleX, NozzleY + 0.05f, 0f), particles.Frame("jet_flame_0"),
            new Color(1f, 0.95f, 0.6f), new Color(1f, 0.7f, 0.25f, 0f), sortingOrder: 1);

        var trailObject = Child("Trail", pack, new Vector3(NozzleX, NozzleY, 0f));
        var trail = trailObject.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnCreate = false;
            p.Sprite = particles.Frame("trail_1");
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.StartLifetime = 0.45f;
            p.StartSize = 0.19f;
            p.StartSpeed = 0.4f;
            p.ShapeAngle = 360f;
            p.EmissionRate = 45f;
            p.SizeOverLifeEnd = 0.3f;
            p.StartColor = new Color(0.75f, 0.78f, 0.85f, 0.8f);
            p.ColorOverLife = new ColorGradient(Color.White, new Color(1f, 1f, 1f, 0f));
            p.SortingLayer = SortingLayers.Default;
            p.SortingOrder = -1;
            p.MaxParticles = 64;
        });
        trailObject.AddComponent<MirrorWithSprite>(m => m.source = packSprite);
        trailObject.AddComponent<JetTrail>(t => t.trail = trail);

        var launchPos = Child("LaunchPos", pack, new Vector3(NozzleX, NozzleY - 0.2f, 0f));
        launchPos.AddComponent<MirrorWithSprite>(m => m.source = packSprite);

        pack.AddComponent<Jetpack>(j =>
        {
            j.launchPos = launchPos.Transform;
            j.vfxLaunchTemplate = LaunchEffect;
            j.trailParticleSystem = trail;
            j.jets = new[] { outer, core };
        });
        return pack;
    }

    private static Jet BuildJet(GameObject pack, SpriteRenderer packSprite, string name, Vector3 at, Sprite flame,
        Color start, Color end, int sortingOrder)
    {
        var jetObject = Child(name, pack, at);
        // Lifetime and size start at 0 (nothing shows) and are eased by the jetpack.
        jetObject.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnCreate = false;
            p.Sprite = flame;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.StartLifetime = 0f;
            p.StartSize = 0f;
            p.StartSpeed = 3.5f;
            p.ShapeDirection = 270f;
            p.ShapeAngle = 24f;
            p.EmissionRate = 70f;
            p.SizeOverLifeEnd = 0.15f;
            p.StartColor = start;
            p.ColorOverLife = new ColorGradient(Color.White, end);
            p.SortingLayer = SortingLayers.Default;
            p.SortingOrder = -2 + sortingOrder;
            p.MaxParticles = 96;
        });
        jetObject.AddComponent<MirrorWithSprite>(m => m.source = packSprite);
        return jetObject.AddComponent<Jet>();
    }

    /// <summary>The radial timer on the player's own little canvas, floating above the character; hidden until slow motion.</summary>
    private static GameObject BuildRadialTimer(GameRuntime runtime, GameObject player, out UiImage fill)
    {
        var assets = runtime.Assets;
        var canvasObject = Child("SlowMotionTimer", player, Vector3.Zero);
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = 5);
        var timer = Child("RadialFill", canvasObject, Vector3.Zero);
        timer.AddComponent<UiRect>(r =>
        {
            r.Size = new Vector2(TimerSize, TimerSize);
            r.Anchor = Vector2.Zero;
        });
        timer.AddComponent<ScreenFollower>(f =>
        {
            f.target = player.Transform;
            f.worldOffset = TimerOffset;
        });
        var background = Child("Background", timer, Vector3.Zero);
        background.AddComponent<UiRect>(r => r.Stretch());
        background.AddComponent<UiImage>(i => i.Sprite = assets.Sprite("radial_timer", "background"));
        var fillObject = Child("Fill", timer, Vector3.Zero);
        fillObject.AddComponent<UiRect>(r => r.Stretch());
        fill = fillObject.AddComponent<UiImage>(i =>
        {
            i.Sprite = assets.Sprite("radial_timer", "fill");
            i.FillMethod = ImageFillMethod.Radial360;
        });
        timer.SetActive(false);
        return timer;
    }

    // ---- aim preview and launch effect ---------------------------------------------------------------------------

    private static GameObject BuildLaunchEffect(GameRuntime runtime)
    {
        var assets = runtime.Assets;
        var effect = new GameObject("LaunchEffect", runtime) { Layer = GameLayers.Effects };
        effect.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = assets.Sprite("launch_effect", "launch_0");
            r.SortingLayer = SortingLayers.Effects;
        });
        var sheet = assets.Sheet("launch_effect");
        var controller = new AnimatorController("LaunchEffect");
        controller.AddState("Launch", sheet.Clip("launch"));
        controller.AddState("Idle", sheet.Clip("idle"));
        controller.AddTransition("Launch", "Idle").AtEnd();
        controller.AddAnyStateTransition("Launch").WhenTrigger(Jetpack.LaunchTrigger).AllowSelf();
        effect.AddComponent<Animator>(a => a.Controller = controller);
        effect.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(0.75f, 0.75f);
        });
        return effect;
    }

    private static GameObject BuildAimIndicator(GameRuntime runtime)
    {
        var assets = runtime.Assets;
        var root = new GameObject("AimIndicator", runtime);

        // Along the aim (local +x) from the reach point: a one-unit track the fill grows in, then the arrow head.
        var track = Child("Track", root, Vector3.Zero);
        track.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = assets.Sprite("indicator", "mask");
            r.SortingLayer = SortingLayers.Foreground;
            r.Color = new Color(1f, 1f, 1f, 0.55f);
        });
        var mask = assets.Sprite("indicator", "mask").Size;
        track.AddComponent<SpriteMask>(m =>
        {
            m.Size = mask;
            m.Offset = new Vector2(mask.X * 0.5f, 0f);
        });

        var fillObject = Child("Fill", root, Vector3.Zero);
        var fill = fillObject.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = assets.Sprite("indicator", "fill");
            r.SortingLayer = SortingLayers.Foreground;
            r.SortingOrder = 1;
            r.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        });

        var head = Child("Head", root, Vector3.Zero);
        var arrow = Child("Arrow", head, new Vector3(mask.X, 0f, 0f));
        arrow.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = assets.Sprite("indicator", "arrow");
            r.SortingLayer = SortingLayers.Foreground;
            r.SortingOrder = 2;
        });

        root.AddComponent<Indicator>(i =>
        {
            i.fillSpriteRenderer = fill;
            i.indicatorSprite = head.Transform;
        });
        return root;
    }

    private static GameObject BuildCancelMarker(GameRuntime runtime)
    {
        var marker = new GameObject("CancelMarker", runtime);
        marker.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = runtime.Assets.Sprite("indicator", "cancel_marker");
            r.SortingLayer = SortingLayers.Foreground;
            r.SortingOrder = 3;
            r.Color = new Color(1f, 1f, 1f, 0.7f);
        });
        marker.AddComponent<CircleCollider>(c => c.IsTrigger = true);
        marker.AddComponent<MouseIndicator>(m => m.cancelColor = Color.FromBytes(228, 59, 68, 230));
        return marker;
    }

    // ---- the in-game canvas's part -------------------------------------------------------------------------------

    /// <summary>
    /// Builds the slow-motion overlay under an in-game canvas: a UI group tagged "SlowMotionGroup", faded out, that
    /// tints the view cold and closes dark bars over its top and bottom while a fuel jump is aimed. The scene
    /// bootstrap hands it to <see cref="UIManager"/>.
    /// </summary>
    public static UiGroup BuildSlowMotionOverlay(GameRuntime runtime, GameObject canvas)
    {
        var overlay = Child("SlowMotionOverlay", canvas, Vector3.Zero);
        overlay.Tag = Tags.SlowMotionGroup;
        overlay.AddComponent<UiRect>(r => r.Stretch());
        var group = overlay.AddComponent<UiGroup>(g =>
        {
            g.Alpha = 0f;
            g.Interactable = false;
            g.BlocksPointer = false;
        });
        var tint = Child("Tint", overlay, Vector3.Zero);
        tint.AddComponent<UiRect>(r => r.Stretch());
        tint.AddComponent<UiImage>(i => i.Color = new Color(0.3f, 0.5f, 1f, 0.14f));
        foreach (var top in new[] { true, false })
        {
            var bar = Child(top ? "TopBar" : "BottomBar", overlay, Vector3.Zero);
            bar.AddComponent<UiRect>(r =>
            {
                r.AnchorMin = new Vector2(0f, top ? 1f : 0f);
                r.AnchorMax = new Vector2(1f, top ? 1f : 0f);
                r.Pivot = new Vector2(0.5f, top ? 1f : 0f);
                r.Size = new Vector2(0f, OverlayBarHeight);
            });
            bar.AddComponent<UiImage>(i => i.Color = new Color(0.02f, 0.02f, 0.06f, 0.7f));
        }
        return group;
    }

    // ---- animation -----------------------------------------------------------------------------------------------

    private static AnimatorController PlayerController(AssetStore assets)
    {
        var sheet = assets.Sheet("player");
        var idle = sheet.Clip("idle");

        var c = new AnimatorController("Player");
        c.AddBool(PlayerAnimation.GroundedParameter, true);
        c.AddBool(PlayerAnimation.RisingParameter);
        c.AddTrigger(PlayerAnimation.HopTrigger);
        c.AddTrigger(PlayerAnimation.DieTrigger);
        c.AddTrigger(PlayerAnimation.RespawnTrigger);
        c.AddState("Idle", idle);
        c.AddState("Rise", sheet.Clip("rise"));
        c.AddState("Fall", sheet.Clip("fall"));
        c.AddState("Hop", sheet.Clip("hop"));
        c.AddState("Death", sheet.Clip("death"));
        // After the death clip the character is gone (the jetpack explodes) until the respawn brings it back.
        c.AddState("Dead", BlankClip(assets));

        c.AddAnyStateTransition("Death").WhenTrigger(PlayerAnimation.DieTrigger);
        foreach (var from in new[] { "Idle", "Rise", "Fall" })
            c.AddTransition(from, "Hop").WhenTrigger(PlayerAnimation.HopTrigger);
        c.AddTransition("Idle", "Rise").WhenBool(PlayerAnimation.RisingParameter, true);
        c.AddTransition("Idle", "Fall").WhenBool(PlayerAnimation.GroundedParameter, false);
        c.AddTransition("Rise", "Idle").WhenBool(PlayerAnimation.GroundedParameter, true);
        c.AddTransition("Rise", "Fall").WhenBool(PlayerAnimation.RisingParameter, false);
        c.AddTransition("Fall", "Idle").WhenBool(PlayerAnimation.GroundedParameter, true);
        c.AddTransition("Fall", "Rise").WhenBool(PlayerAnimation.RisingParameter, true);
        c.AddTransition("Hop", "Fall").AtEnd();
        c.AddTransition("Death", "Dead").AtEnd();
        c.AddTransition("Death", "Idle").WhenTrigger(PlayerAnimation.RespawnTrigger);
        c.AddTransition("Dead", "Idle").WhenTrigger(PlayerAnimation.RespawnTrigger);
        return c;
    }

    private static AnimatorController JetpackController(AssetStore assets)
    {
        var sheet = assets.Sheet("jetpack");
        var c = new AnimatorController("Jetpack");
        c.AddBool(JumpIndicator.IsEmptyParameter);
        c.AddTrigger(Jetpack.ExplodeTrigger);
        c.AddState("Full", sheet.Clip("full"));
        c.AddState("Empty", sheet.Clip("empty"));
        c.AddState("Explode", sheet.Clip("explode"));
        c.AddAnyStateTransition("Explode").WhenTrigger(Jetpack.ExplodeTrigger);
        c.AddTransition("Full", "Empty").WhenBool(JumpIndicator.IsEmptyParameter, true);
        c.AddTransition("Empty", "Full").WhenBool(JumpIndicator.IsEmptyParameter, false);
        c.AddTransition("Explode", "Empty").AtEnd();
        return c;
    }
}
