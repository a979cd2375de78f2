/*
 * Fills one slot of the list's page and sends a click on it back to the list. ShowPage calls Show
 * on each row at every page turn, so a row is reused for different levels and keeps only the
 * latest one. The click handler, subscribed once on creation, reads that stored level when
 * pressed.
 */
using Slingjet.Engine;
using Slingjet.Game.Levels;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Menus;

/// <summary>One row of the custom levels' list: a level's picture, name and records, or its problem, greyed.</summary>
public sealed class CustomLevelRow : Component
{
    /// <summary>The placeholder's colour where a level brings no picture.</summary>
    public static readonly Color PlaceholderColor = new(0.16f, 0.18f, 0.27f, 1f);

    public UiButton? button;
    public UiImage? picture;
    public UiText? placeholderMark;
    public UiText? nameText;
    public UiText? statsText;
    public CustomLevelList? list;

    public CustomLevel? Level { get; private set; }

    protected override void OnCreate() => button?.OnClick.Subscribe(Play);

    /// <summary>
    /// Null means the page has no level for this slot: the row hides and its old texts stay,
    /// unseen, until the next Show.
    /// </summary>
    public void Show(CustomLevel? level)
    {
        Level = level;
        GameObject.SetActive(level != null);
        if (level == null) return;
        var sprite = CustomLevels.PictureSprite(Runtime, level);
        if (picture != null)
        {
            picture.Sprite = sprite;
            // Without a picture the placeholder colour applies even to an unplayable level; only a
            // real picture is greyed.
            picture.Color = sprite != null ? (level.Playable ? Color.White : CustomLevelsScene.Greyed) : PlaceholderColor;
        }
        if (placeholderMark != null) placeholderMark.Text = sprite == null ? "?" : "";
        if (button != null) button.Interactable = level.Playable;
        var ink = level.Playable ? TemplateKit.DarkInk : CustomLevelsScene.Greyed;
        if (nameText != null)
        {
            nameText.Text = level.Name;
            nameText.Color = ink;
        }
        if (statsText == null) return;
        if (!level.Playable)
        {
            // The row names the level already: its problem without the file's full path in front.
            string problem = level.Problem!;
            // The 2 skips the colon and space: with File "maps/x.txt" (10 characters),
            // "maps/x.txt: no exit" is cut at 12, leaving "no exit".
            if (problem.StartsWith(level.File + ": ", StringComparison.Ordinal)) problem = problem[(level.File.Length + 2)..];
            statsText.Text = MapProblemOverlay.ForScreen(problem);
            statsText.Color = CustomLevelsScene.ProblemInk;
            return;
        }
        statsText.Color = ink;
        statsText.Text = Stats(Runtime, level);
    }

    /// <summary>"Stars 2/3  Coins 5/12  Deaths 1  Best 0:41.20", or the totals and "not finished yet".</summary>
    public static string Stats(GameRuntime runtime, CustomLevel level)
    {
        var record = CustomLevelRecords.Of(runtime).For(Path.GetFileName(level.File));
        var best = BestTimes.Of(runtime).Level(level.SceneName);
        string time = best is { } b ? "  Best " + BestTimes.Format(b) : "";
        // A missing or uncompleted record shows zeros, whatever it holds, but a best time is still
        // appended.
        if (record is not { Completed: true })
            return $"Stars 0/{level.Stars}  Coins 0/{level.Coins}  not finished yet{time}";
        return $"Stars {record.Stars}/{level.Stars}  Coins {record.Coins}/{level.Coins}  Deaths {record.FewestDeaths}{time}";
    }

    public void Play()
    {
        if (Level is not { Playable: true } level || list == null) return;
        list.Play(level);
    }
}
