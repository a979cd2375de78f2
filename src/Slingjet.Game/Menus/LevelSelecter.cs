using System.Globalization;
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Flow;

namespace Slingjet.Game.Menus;

/// <summary>
/// A world's level selection: browses its previews (never onto a locked one), shows the active level's name,
/// stars and deaths, and enters it (at its saved checkpoint, or from its beginning). The previews sit in a row that slides so the active one is
/// in the middle, however many levels the world has. It opens on the level last played when that level is one of
/// this world's and open, else on the first.
/// </summary>
public sealed class LevelSelecter : Component
{
    public const int WorldSelectionIndex = 1;

    public UiText? levelNameDisplay;
    public UiText? amountOfCollectablesDisplay;
    public UiText? amountOfDeathsDisplay;
    /// <summary>Shows the active level's best time, when it has one, or why a locked level cannot be played.</summary>
    public UiText? bestTimeDisplay;
    /// <summary>The go button: usable only while the active level can be entered.</summary>
    public UiButton? goButton;
    /// <summary>Shown beside the go button while the active level has a checkpoint saved past its start.</summary>
    public UiButton? startOverButton;
    public const string PlayLabel = "Play";
    public const string ContinueLabel = "Continue";
    /// <summary>UI pixels between the centres of the go and start-over buttons when both show.</summary>
    public float buttonSpacing = 140f;
    public string lockedNote = "Finish the level before it to play this one";
    public UiImage? leftButton;
    public UiImage? rightButton;
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color enabledColor = Color.White;
    public List<LevelPreview> levelPreviews = new();
    public int activePreviewIndex;

    /// <summary>UI pixels between the edges of neighbouring previews in the row.</summary>
    public float previewGap = 16f;
    /// <summary>Previews shown on each side of the active one; the rest of the row waits out of sight.</summary>
    public int shownNeighbours = 1;

    private bool started;

    public LevelPreview? ActivePreview =>
        activePreviewIndex >= 0 && activePreviewIndex < levelPreviews.Count ? levelPreviews[activePreviewIndex] : null;

    protected override void OnStart()
    {
        levelPreviews.Clear();
        GameObject.GetComponentsInChildren(levelPreviews);
        foreach (var preview in levelPreviews) preview.SetUp();
        SetActiveIndex(LastPlayedIndex() ?? activePreviewIndex);
        started = true;
        SetStats();
        if (leftButton != null) enabledColor = leftButton.Color;
        SetColors();
    }

    /// <summary>The preview of the level last played, when it is here and unlocked.</summary>
    private int? LastPlayedIndex()
    {
        string? last = Progression.ProgressionManager.Instance(Runtime)?.GetLatestLevel()?.sceneName;
        if (last == null) return null;
        for (int i = 0; i < levelPreviews.Count; i++)
            if (levelPreviews[i].IsUnlocked && levelPreviews[i].GetLevel()?.sceneName == last) return i;
        return null;
    }

    private void SetActiveIndex(int index)
    {
        if (levelPreviews.Count == 0)
        {
            // Nothing to show: empty labels rather than a failed scene.
            SetText(levelNameDisplay, "");
            SetText(amountOfCollectablesDisplay, "");
            SetText(amountOfDeathsDisplay, "");
            SetText(bestTimeDisplay, "");
            return;
        }
        int previous = activePreviewIndex;
        ActivePreview?.SetInActive();
        activePreviewIndex = Math.Clamp(index, 0, levelPreviews.Count - 1);
        var active = levelPreviews[activePreviewIndex];
        active.SetActivated();
        var level = active.GetLevel();
        SetText(levelNameDisplay, level?.levelName ?? "");
        LayOutRow();
        if (started && activePreviewIndex != previous) SetStats();
    }

    private void SetStats()
    {
        var level = ActivePreview?.GetLevel();
        if (level == null)
        {
            SetText(amountOfCollectablesDisplay, "");
            SetText(amountOfDeathsDisplay, "");
            SetText(bestTimeDisplay, "");
            return;
        }
        var best = level.sceneName != null ? Progression.BestTimes.Of(Runtime).Level(level.sceneName) : null;
        string bestText = best is { } time ? "Best " + Progression.BestTimes.Format(time) : "";
        if (level.sceneName != null && Progression.BestRuns.GhostNote(Runtime, level.sceneName) is { } note) bestText = bestText.Length > 0 ? bestText + "\n" + note : note;
        SetText(bestTimeDisplay, ActivePreview!.IsUnlocked ? bestText : lockedNote);
        SetText(amountOfCollectablesDisplay, level.amountOfMainCollectables.ToString(CultureInfo.InvariantCulture) + "/" +
            level.totalAmountOfMainCollectables.ToString(CultureInfo.InvariantCulture));
        SetText(amountOfDeathsDisplay, level.amountOfDeaths.ToString(CultureInfo.InvariantCulture));
    }

    private void SetColors()
    {
        if (goButton != null) goButton.Interactable = ActivePreview?.IsUnlocked ?? false;
        OfferStartOver();
        if (leftButton != null) leftButton.Color = activePreviewIndex == 0 ? disabledColor : enabledColor;
        if (rightButton != null)
        {
            bool open = activePreviewIndex < levelPreviews.Count - 1 && levelPreviews[activePreviewIndex + 1].IsUnlocked;
            rightButton.Color = open ? enabledColor : disabledColor;
        }
    }

    /// <summary>
    /// A level with a checkpoint saved past its start offers both: the go button resumes there ("Continue") and
    /// the start-over button, beside it, begins again. Otherwise the go button alone ("Play"), centred.
    /// </summary>
    private void OfferStartOver()
    {
        var preview = ActivePreview;
        bool both = preview != null && preview.IsUnlocked && LevelEntry.ResumesAtCheckpoint(Runtime, preview.GetLevel());
        if (goButton != null)
        {
            var label = goButton.GetComponentInChildren<UiText>();
            if (label != null) label.Text = both ? ContinueLabel : PlayLabel;
            var rect = goButton.GetComponent<UiRect>();
            float x = both && startOverButton != null ? -(buttonSpacing / 2f) : 0f;
            if (rect != null) rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
        }
        if (startOverButton == null) return;
        // Browsing on from a level that offered both must not leave the keys' focus on a hidden button.
        var focus = both ? null : GetComponentInParent<MenuFocus>();
        if (focus != null && goButton != null && ReferenceEquals(focus.Focused, startOverButton)) focus.FocusOn(goButton);
        startOverButton.GameObject.SetActive(both);
    }

    public void Left()
    {
        int target = activePreviewIndex > 0 ? activePreviewIndex - 1 : activePreviewIndex;
        if (target < levelPreviews.Count && levelPreviews[target].IsUnlocked) SetActiveIndex(target);
        SetColors();
    }

    public void Right()
    {
        int target = activePreviewIndex < levelPreviews.Count - 1 ? activePreviewIndex + 1 : activePreviewIndex;
        if (target < levelPreviews.Count && levelPreviews[target].IsUnlocked) SetActiveIndex(target);
        SetColors();
    }

    /// <summary>
    /// Enters the active level, at its saved checkpoint when it has one past its start; a locked preview or one
    /// without a record does nothing.
    /// </summary>
    public void GoTo() => Enter(startOver: false);

    /// <summary>Enters the active level from its beginning, forgetting its saved checkpoint.</summary>
    public void StartOver() => Enter(startOver: true);

    private void Enter(bool startOver)
    {
        var preview = ActivePreview;
        var level = preview?.GetLevel();
        if (level == null || !preview!.IsUnlocked) return;
        if (SceneExit.TryLeave(this)) LevelEntry.Enter(Runtime, MainMenu.SceneIndexOf(Runtime, level), startOver);
    }

    /// <summary>Back to the world selection by its own index, wherever this scene sits in the list.</summary>
    public void Return()
    {
        if (SceneExit.TryLeave(this)) Runtime.Scenes.LoadScene(WorldSelectionIndex);
    }

    public void SetActiveIndexByScene(int buildIndex)
    {
        for (int i = 0; i < levelPreviews.Count; i++)
            if (levelPreviews[i].GetLevel() is { } level && level.buildIndex == buildIndex) SetActiveIndex(i);
    }

    /// <summary>Places the previews in a row, the active one centred on the selecter.</summary>
    private void LayOutRow()
    {
        int active = activePreviewIndex;
        SetX(active, 0);
        float right = Width(active) / 2f;
        for (int i = active + 1; i < levelPreviews.Count; i++)
        {
            float w = Width(i);
            SetX(i, right + previewGap + w / 2f);
            right += previewGap + w;
        }
        float left = -Width(active) / 2f;
        for (int i = active - 1; i >= 0; i--)
        {
            float w = Width(i);
            SetX(i, left - previewGap - w / 2f);
            left -= previewGap + w;
        }
    }

    private float Width(int i)
    {
        var preview = levelPreviews[i];
        var rect = preview.GetComponent<UiRect>();
        return rect == null ? 0 : rect.Size.X * MathF.Abs(preview.Transform.LocalScale.X);
    }

    private void SetX(int i, float x)
    {
        levelPreviews[i].GameObject.SetActive(Math.Abs(i - activePreviewIndex) <= shownNeighbours);
        var rect = levelPreviews[i].GetComponent<UiRect>();
        if (rect != null) rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }

    private static void SetText(UiText? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
