/*
 * Assembles the intro's objects and hands them to two components that run it. Build parents three
 * animated parts to one empty rocket object, so moving that object moves them all, and gives them
 * to IntroRocket. The pilot, the caption and the rocket component then go to IntroSequence on the
 * canvas, which is added last because it needs all three.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Menus;
using static Slingjet.Game.MenuSceneKit;

namespace Slingjet.Game;

/// <summary>The story intro before the first level: the pilot's rocket lifts, sputters and blows up, and the pilot goes on with a jetpack.</summary>
public static class IntroScene
{
    public const string SceneName = LevelManagerTemplate.IntroSceneName;

    public static void Build(GameRuntime runtime)
    {
        var canvas = Begin(runtime, "Intro");
        var rocketObject = new GameObject("Intro Rocket", runtime);
        rocketObject.Transform.Position = new Vector3(0f, -2.5f, 0f);
        var on = Animated(runtime, "Engine On", "finish", "rocket_fly", Vector3.Zero, 3f, order: 2);
        var off = Animated(runtime, "Engine Off", "finish", "rocket_idle", Vector3.Zero, 3f, order: 2);
        var boom = Animated(runtime, "Explosion", "jetpack", "explode", new Vector3(0f, 0.25f, 0f), 3f, order: 3);
        foreach (var part in new[] { on, off, boom })
        {
            // The offset is read before SetParent and written back as the local position, so it
            // counts from the rocket: the explosion's 0.25 puts it at -2.5 + 0.25 = -2.25 in the
            // world.
            var position = part.Transform.Position;
            part.Transform.SetParent(rocketObject.Transform);
            part.Transform.LocalPosition = position;
        }
        boom.SetActive(false);
        var rocket = rocketObject.AddComponent<IntroRocket>(r =>
        {
            r.onEngine = on;
            r.offEngine = off;
            r.explosion = boom;
        });

        var pilot = Animated(runtime, "Pilot", "player", "idle", Vector3.Zero, 3f, order: 2);
        // Two lines of either font, broken by hand where the sentences read best, clear of the moon below.
        var caption = Text(runtime, "Caption", canvas.Transform, Top, new Vector2(0, -4), new Vector2(600, 64), "", TemplateKit.LightInk, fontScale: 2);
        // Anchor and pivot are both the bottom right corner, so the hint's own corner sits 12
        // pixels left of the canvas corner and 10 above it.
        Text(runtime, "Skip Hint", canvas.Transform, new Vector2(1, 0), new Vector2(-12, 10), new Vector2(200, 14),
            "Enter or click: skip", Heading, alignment: TextAlignment.Right).GetComponent<UiRect>()!.Pivot = new Vector2(1, 0);
        canvas.AddComponent<IntroSequence>(s =>
        {
            s.rocket = rocket;
            s.caption = caption;
            s.pilot = pilot;
            s.firstCaption = "The old rocket had one more flight in it.\nOr so the pilot hoped.";
            s.secondCaption = "No rocket, then. Just a jetpack,\na long way up, and a lot of pulling back.";
        });
    }
}
