/*
 * Shows a closing message with an idling pilot and one button back to the main menu. The
 * ThankYouStopButton component is added before the wiring because its ReturnToMainMenu method
 * serves twice: as the button's click handler and as the action handed to Focus.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Menus;
using static Slingjet.Game.MenuSceneKit;

namespace Slingjet.Game;

/// <summary>The screen after the last level of the last playable world; its stop button returns to the main menu.</summary>
public static class ThankYouScene
{
    public const string SceneName = "ThankYou";

    public static void Build(GameRuntime runtime)
    {
        var canvas = Begin(runtime, "Thank You");
        var c = canvas.Transform;
        Animated(runtime, "Pilot", "player", "idle", new Vector3(0f, 0.5f, 0f), 2f);
        Text(runtime, "Title", c, Top, new Vector2(0, -40), new Vector2(500, 40), "Thank you for playing!", Value, fontScale: 3);
        Text(runtime, "Message", c, Top, new Vector2(0, -90), new Vector2(440, 40),
            "You have flown every world there is, for now. More are in development.", TemplateKit.LightInk);
        var stop = TemplateKit.Button(runtime, "Stop Button", c, Bottom, new Vector2(0, 24), ButtonSize, "Main menu");
        var button = canvas.AddComponent<ThankYouStopButton>();
        stop.OnClick.Subscribe(button.ReturnToMainMenu);
        // The stop button is the one item in the focus list, and the canvas itself is the focus
        // owner, as there is no separate panel.
        Focus(canvas, button.ReturnToMainMenu, stop);
        canvas.AddComponent<MenuMusic>();
    }
}
