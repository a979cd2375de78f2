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

/// <summary>The persistent scene changer, which knows where the story intro is inserted.</summary>
public static class LevelManagerTemplate
{
    /// <summary>Scene that plays the story intro; the level after it is where the intro is inserted.</summary>
    public const string IntroSceneName = "Intro";

    public static readonly ObjectTemplate Template = new("LevelManager", static runtime =>
    {
        var go = new GameObject("LevelManager", runtime);
        int intro = runtime.Scenes.IndexOf(IntroSceneName);
        go.AddComponent<LevelManager>(m => m.introSceneIndex = intro >= 0 ? intro + 1 : -1);
        return go;
    });
}
