using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Flow;

/// <summary>
/// The menus' stand-in for the game manager: creates the persistent managers the menus read before their first
/// frame (progress, music, scene loading and the fader) from the same templates, and nothing else.
/// </summary>
public sealed class MenuBootstrap : Component
{
    protected override void OnCreate()
    {
        if (!ProgressionManager.Instance(Runtime).Exists()) Create(ProgressionManager.Template);
        if (AudioManager.Instance(Runtime) == null) Create(AudioManagerTemplate.Template);
        if (LevelManager.Instance(Runtime) == null) Create(LevelManagerTemplate.Template);
        if (DarthFader.Instance(Runtime) == null) Create(DarthFaderTemplate.Template);
    }

    private void Create(ObjectTemplate template) => Runtime.Instantiate(template, Vector3.Zero);
}
