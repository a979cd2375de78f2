using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Menus;

/// <summary>
/// One level on a level selection: its picture, tinted while locked, marked when completed, drawn larger while it
/// is the active one. A preview whose scene has no record in the progress (a wrong or empty name) shows locked.
/// </summary>
public sealed class LevelPreview : Component
{
    public string sceneName = "";
    public Vector2 activeSize = Vector2.One;
    public Vector2 inactiveSize = Vector2.One;
    public Color enabledColor = Color.White;
    public Color disabledColor = new(0.8f, 0.8f, 0.8f, 1f);
    public GameObject? finishIndicator;
    /// <summary>Shown while the level cannot be entered, so a locked level is told apart at a glance.</summary>
    public GameObject? lockIndicator;
    public UiImage? spriteRenderer;
    public Level? level;

    private bool setUp;
    private bool reachable;

    /// <summary>
    /// Whether the level can be entered: unlocked, or the level before it in the catalogue is completed. Levels
    /// unlock when first loaded, so without the second rule the first level of the next world could never be reached.
    /// </summary>
    public bool IsUnlocked => level != null && (level.unlocked || reachable);

    protected override void OnStart() => SetUp();

    /// <summary>Reads the record and paints; the selecter calls it first, since it reads the previews at once.</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;
        var progression = ProgressionManager.Instance(Runtime);
        level = string.IsNullOrEmpty(sceneName) ? null : progression?.GetLevel(sceneName);
        reachable = level != null && progression != null && PreviousCompleted(progression.progression.levels, level);
        spriteRenderer ??= GetComponent<UiImage>();
        SetInActive();
        SetColors();
    }

    private static bool PreviousCompleted(List<Level> levels, Level level)
    {
        int index = levels.IndexOf(level);
        return index > 0 && levels[index - 1].completed;
    }

    public void SetColors()
    {
        bool completed = level?.completed ?? false;
        if (finishIndicator.Exists()) finishIndicator.SetActive(completed);
        if (lockIndicator.Exists()) lockIndicator.SetActive(!IsUnlocked);
        if (spriteRenderer != null) spriteRenderer.Color = IsUnlocked ? enabledColor : disabledColor;
    }

    public void SetActivated() => ScaleTo(activeSize);

    public void SetInActive() => ScaleTo(inactiveSize);

    // A child's box keeps its own size whatever its parent's scale, so the marks on the picture scale with it:
    // a full-size lock on a half-size picture would stand out of it.
    private void ScaleTo(Vector2 size)
    {
        var scale = new Vector3(size.X, size.Y, 0f);
        Transform.LocalScale = scale;
        if (lockIndicator.Exists()) lockIndicator.Transform.LocalScale = scale;
        if (finishIndicator.Exists()) finishIndicator.Transform.LocalScale = scale;
    }

    public Level? GetLevel() => level;

    public void SetSprite(Sprite? picture)
    {
        if (spriteRenderer != null) spriteRenderer.Sprite = picture;
    }
}
