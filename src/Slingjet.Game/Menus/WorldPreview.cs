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
    /// <summary>What the go-to button says while this card is shown: a world is entered, the custom list opened.</summary>
    public string goLabel = EnterLabel;

    public const string EnterLabel = "Enter world";

    public string WorldName => worldName;
    public int SceneIndex => sceneIndex;
    public bool IsInDevelopment => isInDevelopment;
    public string DevelopmentNote => developmentNote;
    public string GoLabel => goLabel;
}
