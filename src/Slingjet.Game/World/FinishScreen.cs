using System.Globalization;
using Slingjet.Engine;
using Slingjet.Game.Flow;
using Slingjet.Game.Objects;
using Slingjet.Game.Progression;

namespace Slingjet.Game.World;

/// <summary>
/// The results panel shown after a level's finish: the level's name, this visit's main and side collectables
/// against the level's totals (as text and as sliders) and the deaths; its continue control moves on.
/// </summary>
public sealed class FinishScreen : Component
{
    /// <summary>Seconds the panel takes to fade in.</summary>
    public float fadeInTime = 0.3f;
    /// <summary>Build index of the world selection, loaded at the end of a world.</summary>
    public int worldSelectionIndex = 1;
    /// <summary>Scene shown after the last level of the last playable world.</summary>
    public string thankYouSceneName = "ThankYou";

    public UiText? mainCollectablesText;
    public UiText? sideCollectablesText;
    public UiText? deathCounterText;
    public UiText? levelNameText;
    public UiSlider? mainSlider;
    public UiSlider? sideSlider;
    /// <summary>The speedrun row (time, best, par), shown only when the timer setting is on.</summary>
    public UiText? timeText;

    private UiGroup? group;

    /// <summary>Raised when the continue control is used, before the next scene is asked for.</summary>
    public readonly GameEvent<bool> OnContinue = new("OnContinue");

    protected override void OnEnable()
    {
        group ??= GetComponent<UiGroup>();
        if (group == null || fadeInTime <= 0f) return;
        group.Alpha = 0f;
        Runtime.Tweens.Fade(group, 1f, fadeInTime);
    }

    public void SetLevelName(string? text)
    {
        if (levelNameText != null) levelNameText.Text = text ?? "";
    }

    public void SetMainCollectables(int collected, int total) => Show(mainCollectablesText, mainSlider, collected, total);

    public void SetSideCollectables(int collected, int total) => Show(sideCollectablesText, sideSlider, collected, total);

    public void SetDeathCounter(int deaths)
    {
        if (deathCounterText != null) deathCounterText.Text = deaths.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The run's time against the best before it (a new best says so); "(assisted)" marks an assisted run.</summary>
    public void SetTime(double seconds, bool assisted, bool newBest, BestTime? previousBest)
    {
        if (timeText == null) return;
        string text = BestTimes.Format(new BestTime(seconds, assisted));
        if (newBest) text += previousBest == null ? "  first time" : "  new best";
        else if (previousBest is { } best) text += "  best " + BestTimes.Format(best);
        // The level solver's run, timed by this same clock, where it has one.
        if (ParTimes.Of(Runtime).For(Runtime.Scenes.ActiveScene?.Name) is { } par) text += "  par " + BestTimes.Format(par);
        timeText.Text = text;
    }

    /// <summary>Below the time: the sum of the level's best segments (the time its best splits add up to).</summary>
    public void SetSumOfBest(double seconds)
    {
        if (timeText == null || timeText.Text.Length == 0) return;
        timeText.Text += "\nsum of best " + BestTimes.Format(seconds);
    }

    /// <summary>"collected / total" and the fraction; a level with nothing to collect shows a full slider.</summary>
    private static void Show(UiText? text, UiSlider? slider, int collected, int total)
    {
        if (text != null) text.Text = Fraction(collected, total);
        if (slider != null) slider.Value = SliderValue(collected, total);
    }

    public static string Fraction(int collected, int total) =>
        collected.ToString(CultureInfo.InvariantCulture) + " / " + total.ToString(CultureInfo.InvariantCulture);

    // Nothing to collect means nothing was missed.
    public static float SliderValue(int collected, int total) => total == 0 ? 1f : (float)collected / total;

    /// <summary>
    /// Moves on: the next level of this world, or at the world's end the clean-up and the world selection (the
    /// thank-you screen after the last playable world). The end of a world comes from the world list and the
    /// catalogue — the last level of its world — so a level need not carry the flag; a set flag still ends the world.
    /// </summary>
    public void Continue(bool endOfWorld)
    {
        var progression = ProgressionManager.Instance(Runtime);
        var levels = progression?.progression.levels ?? new List<Level>();
        string? scene = Runtime.Scenes.ActiveScene?.Name;
        var worlds = WorldCatalogue.For(Runtime);
        bool inWorld = worlds.WorldOf(scene) != null;
        var next = worlds.NextLevelInWorld(scene, levels);
        bool ends = endOfWorld || (inWorld && next == null);

        OnContinue.Raise(ends);
        progression?.ResetSideCollectablesAll();
        // A player's own level goes back to their list.
        if (Levels.CustomLevels.IsCustomScene(scene))
        {
            LevelManager.Instance(Runtime)?.LoadScene(Levels.CustomLevels.SelectionIndex(Runtime), loadingIndicator: true, resetLevel: false, fade: true);
            return;
        }
        if (!ends)
        {
            // A level of no world (a map played from its file, a test room) goes on to the next scene in the list.
            if (next != null) LevelManager.Instance(Runtime)?.LoadScene(Menus.MainMenu.SceneIndexOf(Runtime, next), true, true, true);
            else LevelManager.Instance(Runtime)?.LoadNextScene(loadingIndicator: true, resetLevel: true, fade: true);
            return;
        }
        StarDestroyer.DestroyTheStars(Runtime);
        int thankYou = Runtime.Scenes.IndexOf(thankYouSceneName);
        bool last = inWorld && worlds.IsInLastPlayableWorld(scene, levels, Runtime.Scenes);
        int target = last && thankYou >= 0 ? thankYou : worldSelectionIndex;
        LevelManager.Instance(Runtime)?.LoadScene(target, loadingIndicator: true, resetLevel: false, fade: true);
    }
}
