using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Dialog;
using Slingjet.Game.Flow;
using Slingjet.Game.Menus;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;
using Slingjet.Game.UI;

using static Slingjet.Game.TemplateKit;

namespace Slingjet.Game;

/// <summary>The game manager every playable scene holds, with the templates of everything it creates when missing.</summary>
public static class GameManagerTemplate
{
    /// <summary>The game manager of a playable scene, with every template it may need.</summary>
    public static readonly ObjectTemplate Template = new("GameManager", static runtime =>
    {
        var go = new GameObject("GameManager", runtime);
        go.AddComponent<GameManager>(m =>
        {
            m.PlayerTemplate = PlayerTemplate.Player;
            m.PauseMenuTemplate = PauseMenuTemplate.Template;
            m.CanvasTemplate = CanvasTemplate.Template;
            m.ProgressionManagerTemplate = ProgressionManager.Template;
            m.FreezeManagerTemplate = FreezeManagerTemplate.Template;
            m.AudioManagerTemplate = AudioManagerTemplate.Template;
            m.LevelManagerTemplate = LevelManagerTemplate.Template;
            m.DarthFaderTemplate = DarthFaderTemplate.Template;
        });
        return go;
    });

    /// <summary>Puts the game manager into a scene being built (level scenes and test rooms call it).</summary>
    public static GameObject AddGameManager(GameRuntime runtime) => runtime.Instantiate(Template, Vector3.Zero);

    /// <summary>Key of the level set-up that gives every level built from a map its game manager.</summary>
    public const string Setup = "GameManager";
}
