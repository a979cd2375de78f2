/*
 * Checks the level selection screen by running the game's menu scenes in a MenuWorld, which writes
 * a small content folder and steps the runtime frame by frame. Most tests set progress first, then
 * load "A Levels" or "B Levels", look up the LevelSelecter and compare what it shows and where it
 * leads. The order matters: progress is reached through the runtime after "MainMenu" has loaded,
 * and it is set before the selection loads so that the selection opens on it. Disposing of the
 * world also fails a test when the log holds a line with " failed", so an error inside a component
 * cannot go unnoticed.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Menus;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Tests.Menus;

public class LevelSelectionTests
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Opens world A's selection with the progress the test asks for. The callback runs between the
    /// two loads, because the manager is looked up once the main menu is there and the selection
    /// must find the values in place. Marking the intro as played keeps it from coming in front of
    /// A-1 when a test enters that level. The caller owns the world and disposes of it.
    /// </summary>
    private static MenuWorld WorldA(Action<ProgressionManager>? progress = null)
    {
        var world = new MenuWorld();
        world.Load("MainMenu");
        world.Progress.SetIntroPlayed();
        progress?.Invoke(world.Progress);
        world.Load("A Levels");
        return world;
    }

    [Fact]
    public void Previews_show_completed_unlocked_and_locked_levels_and_browsing_stops_at_a_locked_one()
    {
        using var world = WorldA(p =>
        {
            p.GetLevel("A-1")!.completed = true;
            p.GetLevel("A-2")!.unlocked = true;
        });
        var selecter = world.Find<LevelSelecter>();
        var previews = selecter.levelPreviews;

        Assert.Equal(new[] { "A-1", "A-2", "A-3" }, previews.Select(p => p.sceneName));
        Assert.True(previews[0].finishIndicator!.ActiveSelf);
        Assert.False(previews[1].finishIndicator!.ActiveSelf);
        Assert.Equal(previews[1].enabledColor, previews[1].spriteRenderer!.Color);
        Assert.Equal(previews[2].disabledColor, previews[2].spriteRenderer!.Color);
        Assert.True(previews[2].lockIndicator!.ActiveSelf);

        // A-1 is completed and A-2 unlocked, so one step right goes from index 0 to 1. A-3 is
        // locked, which turns the right button grey at once, before anyone tries to go further.
        selecter.Right();
        Assert.Equal(1, selecter.activePreviewIndex);
        Assert.Equal(Grey, selecter.rightButton!.Color);
        // The second step is refused and the index stays 1. The chosen picture has scale 1 and its
        // neighbour 0.5, so the scales also tell which one the screen believes is active.
        selecter.Right();
        Assert.Equal(1, selecter.activePreviewIndex);
        Assert.Equal("Alpha Two", selecter.levelNameDisplay!.Text);
        Assert.Equal(new Vector3(1, 1, 0), previews[1].Transform.LocalScale);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), previews[0].Transform.LocalScale);
    }

    /// <summary>
    /// The four cases with A-1 completed and A-2 unlocked: A-2 is open and belongs here, so index
    /// 1; A-3 belongs here but is locked; B-1 belongs to another world; null means that no latest
    /// level was set. The last three fall back to index 0, "Alpha One".
    /// </summary>
    [Theory]
    [InlineData("A-2", 1)]
    [InlineData("A-3", 0)]
    [InlineData("B-1", 0)]
    [InlineData(null, 0)]
    public void Selection_opens_on_the_level_last_played_when_it_is_this_worlds_and_open(string? last, int expected)
    {
        using var world = WorldA(p =>
        {
            p.GetLevel("A-1")!.completed = true;
            p.GetLevel("A-2")!.unlocked = true;
            if (last != null) p.SetLatestLevel(p.GetLevel(last));
        });
        var selecter = world.Find<LevelSelecter>();

        Assert.Equal(expected, selecter.activePreviewIndex);
        Assert.Equal(expected == 1 ? "Alpha Two" : "Alpha One", selecter.levelNameDisplay!.Text);
    }

    [Fact]
    public void Stats_show_collected_over_total_and_deaths()
    {
        using var world = WorldA(p =>
        {
            var level = p.GetLevel("A-1")!;
            // The total in "2/3" is not set here: it comes from the catalogue MenuWorld writes,
            // which gives each level three main collectables. With no time recorded for A-1 the
            // best time stays empty.
            level.amountOfMainCollectables = 2;
            level.amountOfDeaths = 7;
        });
        var selecter = world.Find<LevelSelecter>();

        Assert.Equal("Alpha One", selecter.levelNameDisplay!.Text);
        Assert.Equal("2/3", selecter.amountOfCollectablesDisplay!.Text);
        Assert.Equal("7", selecter.amountOfDeathsDisplay!.Text);
        Assert.Equal("", selecter.bestTimeDisplay!.Text);
    }

    [Fact]
    public void The_active_levels_best_time_shows_under_its_stats()
    {
        using var world = new MenuWorld();
        world.Load("MainMenu");
        // 83.456 s is 1 min 23.456 s. The expected "1:23.45" shows that hundredths are cut off,
        // not rounded, which would give 23.46. The time is recorded before the selection loads,
        // since the text is read right after that load.
        BestTimes.Of(world.Runtime).RecordLevel("A-1", 83.456, assisted: false);
        world.Load("A Levels");

        Assert.Equal("Best 1:23.45", world.Find<LevelSelecter>().bestTimeDisplay!.Text);
    }

    [Fact]
    public void The_next_worlds_first_level_opens_once_the_level_before_it_is_completed()
    {
        // On fresh progress B-1 is locked, because A-3, the level before it in the catalogue, is
        // not completed; the lock reaches across the border between worlds. The line for the best
        // time then holds the locked note.
        using var world = new MenuWorld();
        world.Load("MainMenu");
        world.Load("B Levels");
        var selecter = world.Find<LevelSelecter>();
        Assert.False(selecter.levelPreviews[0].IsUnlocked);
        Assert.False(selecter.goButton!.Interactable);
        Assert.Equal(selecter.lockedNote, selecter.bestTimeDisplay!.Text);
        // GoTo is called directly, past the disabled button, so it has to refuse a locked level
        // itself. Settling for 80 frames leaves time for a faded load, which would show as another
        // active scene.
        selecter.GoTo();
        world.Settle();
        Assert.Equal("B Levels", world.Active);

        // Completing A-3 is enough to open B-1, with no unlocked flag set by hand. The selection
        // is loaded anew and its selecter looked up again, so the check reads previews built from
        // the changed progress.
        world.Progress.GetLevel("A-3")!.completed = true;
        world.Load("B Levels");
        Assert.True(world.Find<LevelSelecter>().levelPreviews[0].IsUnlocked);
        Assert.True(world.Find<LevelSelecter>().goButton!.Interactable);
    }

    [Fact]
    public void Go_enters_the_active_level_once_at_its_saved_checkpoint()
    {
        using var world = WorldA(p => p.GetLevel("A-1")!.latestCheckpoint = new MinifiedCheckpoint { id = 2 });
        var selecter = world.Find<LevelSelecter>();
        // Loads already counts the scenes opened by WorldA, so the test compares against this
        // value and expects exactly one more.
        int loads = world.Loads;

        selecter.GoTo();
        // Five frames are about 0.08 s, well inside the one-second fade, so the second GoTo and
        // the Enter arrive while the first load is still pending. Neither may start a load of its
        // own.
        world.Step(5);
        selecter.GoTo();
        world.Tap(Key.Enter);
        world.Settle();

        Assert.Equal("A-1", world.Active);
        Assert.Equal(loads + 1, world.Loads);
        // The player's X tells the checkpoints apart: standing at Above(2) shows that the saved
        // checkpoint was used.
        Assert.Equal(Flow.FlowScenes.Above(2).X, world.Runtime.FindFirst<Slingjet.Game.Player.PlayerManager>()!.Transform.Position.X);
    }

    /// <summary>
    /// A level with a saved checkpoint offers both ways in: Continue (resume there) and Start over (from the first
    /// checkpoint, the saved one forgotten); without one, Play alone.
    /// </summary>
    [Theory]
    // saved checkpoint, button pressed (by its focus and Enter), checkpoint the player is placed at
    [InlineData(2, "Continue", 2)]
    [InlineData(2, "Start over", 1)]
    [InlineData(null, "Play", 1)]
    public void Level_selection_offers_continuing_and_starting_over_when_a_checkpoint_is_saved(int? saved, string button, int placedAt)
    {
        using var world = WorldA(p => p.GetLevel("A-1")!.latestCheckpoint = saved is { } id ? new MinifiedCheckpoint { id = id } : null);
        var selecter = world.Find<LevelSelecter>();
        world.Step(2);
        Assert.Equal(saved != null, selecter.startOverButton!.GameObject.ActiveInHierarchy);
        Assert.Equal(saved != null ? LevelSelecter.ContinueLabel : LevelSelecter.PlayLabel,
            selecter.goButton!.GetComponentInChildren<UiText>()!.Text);

        var focus = world.Find<MenuFocus>();
        var target = button == "Start over" ? (UiSelectable)selecter.startOverButton : selecter.goButton;
        // Walks the focus down until it rests on the wanted button. This relies on Down reaching
        // the target from wherever the focus starts, as the loop has no other way out.
        while (focus.Focused != target) { world.Tap(Key.Down); world.Step(); }
        world.Tap(Key.Enter);
        world.Settle();

        Assert.Equal("A-1", world.Active);
        Assert.Equal(Flow.FlowScenes.Above(placedAt).X, world.Runtime.FindFirst<Slingjet.Game.Player.PlayerManager>()!.Transform.Position.X);
        // The level's record must follow the choice: "Continue" keeps 2, "Start over" replaces 2
        // with 1, and "Play" goes from no checkpoint to 1, because entering at the first
        // checkpoint records it.
        Assert.Equal(placedAt, world.Progress.GetLevel("A-1")!.latestCheckpoint?.id);
    }

    [Fact]
    public void Browsing_from_a_level_with_a_saved_checkpoint_to_one_without_brings_the_focus_back_to_play()
    {
        using var world = WorldA(p =>
        {
            p.GetLevel("A-1")!.latestCheckpoint = new MinifiedCheckpoint { id = 2 };
            p.GetLevel("A-2")!.unlocked = true;
        });
        var selecter = world.Find<LevelSelecter>();
        var focus = world.Find<MenuFocus>();
        world.Step(2);
        // The focus is put on the button that is about to disappear: A-2 has no saved checkpoint,
        // so browsing to it hides "Start over". Without a move to the go button, the keys would be
        // left on a hidden control.
        focus.FocusOn(selecter.startOverButton!);

        selecter.Right();
        world.Step(2);

        Assert.False(selecter.startOverButton!.GameObject.ActiveInHierarchy);
        Assert.Same(selecter.goButton, focus.Focused);
        Assert.Equal(LevelSelecter.PlayLabel, selecter.goButton!.GetComponentInChildren<UiText>()!.Text);
    }

    [Fact]
    public void Return_loads_the_world_selection_by_its_own_index()
    {
        using var world = WorldA();
        // "A Levels" stands at index 9 in MenuWorld's list and "WorldSelect" at 1, far apart on
        // purpose: a Return that counted back from the current index would end up in another
        // scene.
        Assert.Equal(9, world.Runtime.Scenes.ActiveScene!.BuildIndex);

        world.Find<LevelSelecter>().Return();
        world.Step();

        Assert.Equal("WorldSelect", world.Active);
    }

    /// <summary>Previews whose scene has no record, and a selection with no previews at all.</summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    [InlineData(null)]
    public void A_preview_without_a_record_shows_locked_with_empty_stats_and_go_does_nothing(string? sceneName)
    {
        // The selection is built by hand inside the main menu scene, since the game's own
        // selections have records for their previews. A null name adds no preview at all;
        // "Nowhere" and the empty name add one that matches no level.
        using var world = new MenuWorld();
        world.Load("MainMenu");
        var canvas = new GameObject("Canvas", world.Runtime);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<SceneExit>();
        var row = new GameObject("Row", world.Runtime);
        row.Transform.SetParent(canvas.Transform);
        row.AddComponent<UiRect>();
        if (sceneName != null)
        {
            var preview = new GameObject("Preview", world.Runtime);
            preview.Transform.SetParent(row.Transform);
            preview.AddComponent<UiRect>();
            preview.AddComponent<UiImage>();
            preview.AddComponent<LevelPreview>(p => p.sceneName = sceneName);
        }
        // The labels start with "old", so finding them empty proves that the selecter cleared them
        // and did not merely leave them alone.
        var labels = Enumerable.Range(0, 3).Select(i => new GameObject("Label " + i, world.Runtime).AddComponent<UiText>(t => t.Text = "old")).ToArray();
        // Buttons, arrows and the best time display stay unset, so the selecter has to work
        // without them. The preview is not handed over either: it is already a child of the row,
        // and the selecter fills levelPreviews itself.
        var selecter = row.AddComponent<LevelSelecter>(s =>
        {
            s.levelNameDisplay = labels[0];
            s.amountOfCollectablesDisplay = labels[1];
            s.amountOfDeathsDisplay = labels[2];
        });
        world.Step();

        Assert.All(labels, l => Assert.Equal("", l.Text));
        if (sceneName != null)
        {
            Assert.False(selecter.levelPreviews[0].IsUnlocked);
            Assert.Equal(selecter.levelPreviews[0].disabledColor, selecter.levelPreviews[0].spriteRenderer!.Color);
        }
        // With one locked preview or none, browsing has nowhere to go and GoTo nothing to enter.
        // The main menu must still be active after the time a faded load takes.
        selecter.Right();
        selecter.Left();
        selecter.GoTo();
        world.Settle();
        Assert.Equal("MainMenu", world.Active);
    }
}
