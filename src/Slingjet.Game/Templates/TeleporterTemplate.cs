using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Levels;
using Slingjet.Game.Objects;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>
/// A teleporter end: a glowing ring whose trigger reports the player. Map class <c>Teleporter</c>: two ends name
/// each other (or one names the other) with <c>pair</c>; the pair gets one handler with the ends' <c>reverseX</c>
/// and <c>reverseY</c>, and a warp sound at each trip.
/// </summary>
public sealed class TeleporterTemplate : ObjectKind
{
    public const string Sheet = CannonTemplate.Sheet;
    public const float TriggerRadius = 0.45f;
    /// <summary>
    /// Drawn in front of pickups (-4) and behind saws and spike bars (-2).
    /// </summary>
    public const int Order = -3;

    public static readonly ObjectTemplate Template = new("Teleporter", BuildTemplate);

    public static readonly PropertySpec Pair = new("pair", MapPropertyType.Object, true, null,
        "The Teleporter at the other end; the two must name each other.", Targets: new[] { ObjectClasses.Teleporter });
    public static readonly PropertySpec ReverseX = new("reverseX", MapPropertyType.Bool, false, false,
        "Reverse the horizontal speed at each trip; set on either end, it applies to the pair.");
    public static readonly PropertySpec ReverseY = new("reverseY", MapPropertyType.Bool, false, false,
        "Reverse the vertical speed at each trip (a fall comes out rising); set on either end.");

    public override ObjectClassSpec Class { get; } = new(ObjectClasses.Teleporter, MapShapes.Spot, new[] { Pair, ReverseX, ReverseY },
        "One end of a teleporter pair: entering it sends the player to the other end.",
        Layer: GameLayers.Trigger, Collider: MapCollider.Trigger);

    public override string Guide => """
        One end of a teleporter pair: entering it puts the player at the other end, with its speed kept. The player
        arrives inside the other end, which does nothing until the player has left it; from then on both ends work
        again (a pair goes both ways). Give each of the two ends the other as its `pair`. Draw an arrival end where the
        player can move on (the player keeps its speed, so a fall into one end comes out falling from the other), and
        away from where a player naturally jumps, so a room shows a pair before it asks the player to use one. A pair
        with `reverseX` or `reverseY` shows a U-turn arrow in both rings (lying for sideways, standing for up and down).
        """;

    /// <summary>
    /// Holds only what is common to all ends; pair and the reverse flags stay on the map object and
    /// are read when the handler is built.
    /// </summary>
    private static GameObject BuildTemplate(GameRuntime runtime)
    {
        var go = new GameObject("Teleporter", runtime) { Layer = GameLayers.Trigger };
        go.AddComponent<CircleCollider>(c => { c.IsTrigger = true; c.Radius = TriggerRadius; });
        LoopingSprite(go, Sheet, "teleporter_glow", Order);
        go.AddComponent<Teleporter>();
        return go;
    }

    public override GameObject Build(GameRuntime runtime, MapObject obj, LevelBuildContext context)
    {
        var go = runtime.Instantiate(Template, new Vector3(obj.Position, 0f));
        go.Name = LevelSceneBuilder.NameOf(obj);
        // The pair's handler is made once both ends exist, by the end with the lower id.
        var other = obj.Object(Pair);
        // Stops two ends that name each other from making two handlers: with ids 12 and 15, only
        // 12 passes the test. An end naming itself makes none, since its id is not below itself.
        if (other != null && obj.Id < other.Id)
            context.Defer(() => BuildHandler(runtime, context, obj, other));
        return go;
    }

    private static void BuildHandler(GameRuntime runtime, LevelBuildContext context, MapObject one, MapObject two)
    {
        var a = context.ResolveComponent<Teleporter>(one);
        var b = context.ResolveComponent<Teleporter>(two);
        if (a == null || b == null) return;
        var go = new GameObject($"{LevelSceneBuilder.NameOf(one)} ⇄ {LevelSceneBuilder.NameOf(two)}", runtime);
        var sound = Sound(go, "teleport");
        var handler = go.AddComponent<TeleportHandler>(h =>
        {
            h.teleporterOne = a;
            h.teleporterTwo = b;
            h.reverseX = one.Bool(ReverseX) || two.Bool(ReverseX);
            h.reverseY = one.Bool(ReverseY) || two.Bool(ReverseY);
        });
        handler.OnTeleport.Subscribe(() => sound.PlayOneShot(sound.Clip));
        if (handler.reverseX || handler.reverseY)
        {
            TurnMark(a, handler.reverseX, handler.reverseY);
            TurnMark(b, handler.reverseX, handler.reverseY);
        }
    }

    /// <summary>Rotation of the turn mark (degrees) for a pair that reverses up and down: right-then-back becomes down-then-up.</summary>
    private const float VerticalTurn = -90f;
    /// <summary>Where a pair that reverses both ways shows its two marks, apart, from the end's centre (world units).</summary>
    private const float BothWaysOffset = 0.3f;

    /// <summary>
    /// A reversing pair carries a U-turn arrow in each ring, so which pairs turn the pilot round is read by shape, not
    /// from the colour of a centre dot: lying down for a pair that reverses sideways, standing for up and down.
    /// </summary>
    private static void TurnMark(Teleporter end, bool x, bool y)
    {
        float offset = x && y ? BothWaysOffset : 0f;
        if (x) AddTurnMark(end, new Vector3(0f, offset, 0f), 0f);
        if (y) AddTurnMark(end, new Vector3(0f, -offset, 0f), VerticalTurn);
    }

    private static void AddTurnMark(Teleporter end, Vector3 offset, float rotation)
    {
        var mark = Child(TurnMarkName, end.GameObject, offset);
        mark.Transform.LocalRotation = rotation;
        mark.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = TrySprite(end.Runtime, Sheet, "teleporter_turn");
            r.SortingOrder = Order + 1;
        });
    }

    public const string TurnMarkName = "Turn Mark";
}
