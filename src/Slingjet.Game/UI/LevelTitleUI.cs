using Slingjet.Engine;
using Slingjet.Game.Progression;

namespace Slingjet.Game.UI;

/// <summary>
/// Shows the level's name for a moment when a level starts, then fades it: players like to know where they are,
/// and the pause menu is the only other place that says it.
/// </summary>
public sealed class LevelTitleUI : Component
{
    public UiGroup? titleGroup;
    public UiText? titleText;
    public UiText? worldText;

    /// <summary>How long the name stays fully shown, then how long it fades, real seconds.</summary>
    public float holdSeconds = 2.2f;
    public float fadeSeconds = 0.8f;

    private float shownFor = float.PositiveInfinity;

    // The canvas is built with each level, so its start is the level's start.
    protected override void OnStart()
    {
        if (Runtime.Scenes.ActiveScene is { } scene) Show(scene);
    }

    public void Show(Scene scene)
    {
        var level = ProgressionManager.Instance(Runtime)?.GetLevel(scene.BuildIndex);
        if (titleText != null) titleText.Text = World.WorldManager.ShownName(Runtime, level, scene);
        if (worldText != null) worldText.Text = level == null ? "" : scene.Name;
        shownFor = 0f;
        if (titleGroup != null) titleGroup.Alpha = 1f;
    }

    protected override void Update()
    {
        if (float.IsPositiveInfinity(shownFor)) return;
        shownFor += Time.UnscaledDeltaTime;
        float alpha = shownFor <= holdSeconds ? 1f : 1f - (shownFor - holdSeconds) / fadeSeconds;
        if (alpha <= 0f)
        {
            alpha = 0f;
            shownFor = float.PositiveInfinity;
        }
        if (titleGroup != null) titleGroup.Alpha = alpha;
    }
}
