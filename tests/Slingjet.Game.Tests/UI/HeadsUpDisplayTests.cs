/*
 * Runs the shipped level W1-4 in a full runtime and checks the display drawn over it. The
 * constructor builds the runtime on a private temp folder, loads the scene at once and advances
 * two frames, so each test starts from a level already running; Dispose removes the folder. The
 * tests change the world or the input, step time by hand with Run, then read label texts and the
 * alpha of the display's groups, found by object name. Fades move on with frames, so the number of
 * frames before an assertion is part of what is tested.
 */
using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Objects;
using Slingjet.Game.Tests.Levels;
using Slingjet.Game.UI;

namespace Slingjet.Game.Tests.UI;

/// <summary>The in-game display over a shipped level: counters against the level's totals, its name, and the pieces that clear.</summary>
public sealed class HeadsUpDisplayTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit builds a new instance for each test case, so a fresh GUID keeps one case's saved data
    /// and settings away from the next.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "slingjet-hud-" + Guid.NewGuid().ToString("N"));
    private readonly GameRuntime runtime;

    public HeadsUpDisplayTests()
    {
        var paths = new GamePaths(Path.Combine(temp, "data"), Path.Combine(temp, "config"), MapFixture.ShippedContent);
        runtime = GameSetup.CreateRuntime(paths, new GameLog(null, echoToConsole: false));
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        runtime.Scenes.LoadSceneNow(runtime.Scenes.IndexOf("W1-4"));
        Run(2);
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and this one exists only if something
        // created it.
        if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
    }

    private void Run(int frames)
    {
        // Each frame is a sixtieth of a second: Run(60 * 4) is four seconds of game time.
        for (int i = 0; i < frames; i++) runtime.Frame(Frame);
    }

    /// <summary>
    /// A missing object or component throws here, so a renamed display object breaks the test
    /// instead of slipping through.
    /// </summary>
    private string Label(string name) => runtime.FindByName(name)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void The_counters_show_what_was_taken_against_the_levels_totals()
    {
        // The coin total is counted from the scene, inactive ones included, so the test survives a
        // change to the map's coins; the star total is fixed at 3.
        int coins = runtime.FindAll<SideCollectable>(includeInactive: true).Count;
        Assert.Equal($"0/{coins}", Label("Coin Count"));
        Assert.Equal("0/3", Label("Star Count"));

        runtime.FindAll<SideCollectable>()[0].Collect();
        runtime.FindAll<MainCollectable>()[0].Collect();
        Run(1);

        Assert.Equal($"1/{coins}", Label("Coin Count"));
        Assert.Equal("1/3", Label("Star Count"));
    }

    [Fact]
    public void The_levels_name_shows_at_the_start_then_fades_away()
    {
        var title = runtime.FindByName("LevelTitle")!.GetComponent<UiGroup>()!;
        Assert.Equal("Cold Storage", Label("LevelTitle Name"));
        Assert.Equal(1f, title.Alpha);

        Run(60 * 4);

        Assert.Equal(0f, title.Alpha);
    }

    [Theory]
    [InlineData("Counters")]
    [InlineData(HudClearance.PauseButtonName)]
    public void A_pickup_behind_a_piece_of_the_display_fades_it_and_it_returns_when_the_pickup_is_gone(string piece)
    {
        var row = runtime.FindByName(piece)!;
        var group = row.GetComponent<UiGroup>()!;
        var camera = runtime.MainCamera!;
        var rect = row.GetComponent<UiRect>()!.ScreenRect;
        var coin = runtime.FindAll<SideCollectable>()[0];
        // Held under the counters while the camera settles on the player.
        for (int i = 0; i < 30; i++)
        {
            // The rectangle belongs to the screen while the camera still moves, so the world point
            // behind it is worked out again before each frame.
            coin.Transform.Position = camera.ScreenToWorldPoint(new Vector3(rect.Center, 0f));
            Run(1);
        }
        Assert.Equal(0.3f, group.Alpha, 3);

        // Switching the object off, without collecting it, is enough for the piece to come back
        // within half a second.
        coin.GameObject.SetActive(false);
        Run(30);
        Assert.Equal(1f, group.Alpha, 3);
    }

    [Theory]
    [InlineData(1f, 1f)]   // the usual size: the box sits clear of the counters, which stay
    [InlineData(2f, 0f)]   // 200 %: the counters reach under the box, and hide while it shows instead of drawing over it
    public void Counters_the_shown_dialog_box_overlaps_hide_until_it_goes(float hudSize, float alphaDuringTheConversation)
    {
        // Set after the scene has loaded, so the display already running has to follow the new
        // size.
        runtime.Ui.HudSize = hudSize;
        var counters = runtime.FindByName("Counters")!.GetComponent<UiGroup>()!;
        var box = runtime.FindWithTag(Tags.DialogGroup)!.GetComponent<UiGroup>()!;
        // The opening conversation comes a quarter of a second in and fades the box in.
        Run(90);
        Assert.Equal(1f, box.Alpha, 3);
        Assert.Equal(alphaDuringTheConversation, counters.Alpha, 3);

        // Enter steps through the conversation, with a third of a second after each press. The cap
        // of 20 presses makes a box that stays open fail below instead of looping forever.
        for (int i = 0; i < 20 && box.Alpha > 0f; i++)
        {
            runtime.Input.TapKey(Key.Enter);
            Run(20);
        }
        // The counters come back only once the box goes, so they get another half second.
        Run(30);
        Assert.Equal(0f, box.Alpha, 3);
        Assert.Equal(1f, counters.Alpha, 3);
    }

    [Fact]
    public void A_star_collected_before_is_drawn_faint_with_an_outline_that_goes_when_it_is_taken_again()
    {
        var star = runtime.FindAll<MainCollectable>()[0];
        Assert.Equal(0f, star.outline!.Alpha);

        // No frame runs in this test: the sprite's opacity and the outline must change inside
        // SetCollected and Collect themselves.
        star.SetCollected(true);
        Assert.Equal(star.opacity, star.GetComponent<SpriteRenderer>()!.Alpha, 3);
        Assert.Equal(MainCollectable.OutlineAlpha, star.outline.Alpha);

        star.Collect();
        Assert.Equal(0f, star.outline.Alpha);
    }
}
