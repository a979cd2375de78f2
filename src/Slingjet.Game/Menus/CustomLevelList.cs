using Slingjet.Engine;
using Slingjet.Game.Levels;

namespace Slingjet.Game.Menus;

/// <summary>The custom levels' list: which page of levels the rows show, turning pages, playing one, going back.</summary>
public sealed class CustomLevelList : Component
{
    public List<CustomLevel> levels = new();
    public List<CustomLevelRow> rows = new();
    public UiText? emptyNote;
    public UiText? pageText;
    public UiButton? leftButton;
    public UiButton? rightButton;
    public UiButton? backButton;
    public MenuFocus? focus;
    public int page;

    public int PageCount => Math.Max(1, (levels.Count + rows.Count - 1) / Math.Max(1, rows.Count));

    protected override void OnStart() => ShowPage(page);

    public void ShowPage(int n)
    {
        page = Math.Clamp(n, 0, PageCount - 1);
        for (int i = 0; i < rows.Count; i++)
        {
            int at = page * rows.Count + i;
            rows[i].Show(at < levels.Count ? levels[at] : null);
        }
        if (emptyNote != null) emptyNote.GameObject.SetActive(levels.Count == 0);
        if (pageText != null) pageText.Text = PageCount > 1 ? $"Page {page + 1} of {PageCount}" : "";
        leftButton?.GameObject.SetActive(PageCount > 1);
        rightButton?.GameObject.SetActive(PageCount > 1);
        PlaceFocus();
    }

    /// <summary>
    /// Keeps the keys' focus on something usable: where it rests on a row that the page left hidden or greyed (or
    /// on the first row as the list opens), it goes to the first playable row, or to Back when none is.
    /// </summary>
    private void PlaceFocus()
    {
        if (focus == null || (focus.Focused is { } now && focus.CanTake(now))) return;
        foreach (var row in rows)
            if (row.button != null && focus.CanTake(row.button)) { focus.FocusOn(row.button); return; }
        if (backButton != null) focus.FocusOn(backButton);
    }

    public void NextPage() => ShowPage(page + 1 < PageCount ? page + 1 : 0);
    public void PreviousPage() => ShowPage(page > 0 ? page - 1 : PageCount - 1);

    /// <summary>Plays a level of the list as a catalogue level is played: with the loading fade, its visit started afresh.</summary>
    public void Play(CustomLevel level)
    {
        if (!level.Playable || !SceneExit.TryLeave(this)) return;
        int index = CustomLevels.SceneIndex(Runtime, level);
        var manager = Flow.LevelManager.Instance(Runtime);
        if (manager != null) manager.LoadScene(index, loadingIndicator: true, resetLevel: true, fade: true);
        else Runtime.Scenes.LoadScene(index);
    }

    public void Return()
    {
        int worlds = Runtime.Scenes.IndexOf(WorldSelectScene.SceneName);
        if (!SceneExit.TryLeave(this)) return;
        // Back where the player came from: the world selection showing the custom levels' card.
        WorldSelectionReturn.Of(Runtime).Ask(CustomLevels.Caption);
        Runtime.Scenes.LoadScene(worlds >= 0 ? worlds : 0);
    }
}
