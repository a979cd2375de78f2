using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>The world selection's controls: the active world's name (and its in-development note), go-to, return and the directions.</summary>
public sealed class UIWorldSelecter : Component
{
    public const int MainMenuIndex = 0;

    public WorldSelecter? worldSelecter;
    public UiButton? goToButton;
    public UiText? worldNameText;
    /// <summary>Says why a world in development cannot be entered; empty otherwise.</summary>
    public UiText? developmentNoteText;
    public WorldPreview? activeWorld;

    protected override void OnCreate() => worldSelecter?.OnWorldChanged.Subscribe(WorldChanged);

    public void WorldChanged(WorldPreview world)
    {
        activeWorld = world;
        if (goToButton != null)
        {
            goToButton.Interactable = !world.IsInDevelopment;
            if (goToButton.GetComponentInChildren<UiText>() is { } label) label.Text = world.GoLabel;
        }
        if (worldNameText != null) worldNameText.Text = world.WorldName;
        if (developmentNoteText != null) developmentNoteText.Text = world.IsInDevelopment ? world.DevelopmentNote : "";
    }

    public void GoToClick()
    {
        if (activeWorld == null || activeWorld.IsInDevelopment) return;
        if (Runtime.Scenes.NameAt(activeWorld.SceneIndex) == null) return;
        if (SceneExit.TryLeave(this)) Runtime.Scenes.LoadScene(activeWorld.SceneIndex);
    }

    /// <summary>Back to the main menu by its own index, wherever this scene sits in the list.</summary>
    public void ReturnClick()
    {
        if (SceneExit.TryLeave(this)) Runtime.Scenes.LoadScene(MainMenuIndex);
    }

    public void LeftClick() => worldSelecter?.Left();
    public void RightClick() => worldSelecter?.Right();
}
