using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>One world on the world selection: its name, the build index of its level selection, and whether it is still in development.</summary>
public sealed class WorldPreview : Component
{
    public string worldName = "Planet";
    public int sceneIndex = -1;
    public bool isInDevelopment;
    /// <summary>Shown under the name while the world cannot be entered.</summary>
    public string developmentNote = Progression.WorldInfo.DefaultDevelopmentNote;

    public string WorldName => worldName;
    public int SceneIndex => sceneIndex;
    public bool IsInDevelopment => isInDevelopment;
    public string DevelopmentNote => developmentNote;
}
