/*
 * Exercises the world selection screen: moving left and right, the grey ends, the name and note
 * shown, and the way into a level selection or back to the menu. The number of worlds comes from
 * the JSON given to MenuWorld, while its level catalogue stays the same. WorldSelecter holds the
 * position and the arrows, and UIWorldSelecter shows the text and opens the chosen world. Tests
 * call their methods directly, or send keys where the input path matters.
 */
using Slingjet.Engine;
using Slingjet.Game.Menus;

namespace Slingjet.Game.Tests.Menus;

public class WorldSelectionTests
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Counts other than 1 and 2 fall through to the three-world list, whose last world is in
    /// development.
    /// </summary>
    private static string Worlds(int count) => count switch
    {
        1 => """[{"worldName":"World A","levelSelection":"A Levels","levelPrefix":"A-"}]""",
        2 => """[{"worldName":"World A","levelSelection":"A Levels","levelPrefix":"A-"},{"worldName":"World B","levelSelection":"B Levels","levelPrefix":"B-"}]""",
        _ => MenuWorld.ThreeWorlds,
    };

    /// <summary>Moves ("L", "R") and the colours after each: "gw" is left grey, right white.</summary>
    [Theory]
    [InlineData(3, "gw", "R ww", "R wg", "L ww", "L gw", "L gw")]
    [InlineData(2, "gw", "R wg", "R wg", "L gw")]
    [InlineData(1, "gg", "R gg", "L gg")]
    public void Direction_buttons_are_grey_exactly_where_the_way_ends(int worlds, string start, params string[] steps)
    {
        using var world = new MenuWorld(Worlds(worlds));
        world.Load("WorldSelect");
        var selecter = world.Find<WorldSelecter>();
        AssertColours(selecter, start);
        foreach (var step in steps)
        {
            // The first character of a step is the move and the colours start at index 2, after
            // the space.
            if (step[0] == 'L') selecter.Left(); else selecter.Right();
            AssertColours(selecter, step[2..]);
        }
    }

    private static void AssertColours(WorldSelecter selecter, string expected)
    {
        Assert.Equal(expected[0] == 'g' ? Grey : Color.White, selecter.leftButton!.Color);
        Assert.Equal(expected[1] == 'g' ? Grey : Color.White, selecter.rightButton!.Color);
    }

    [Fact]
    public void Only_the_active_world_and_its_neighbours_show_and_the_name_follows()
    {
        using var world = new MenuWorld();
        world.Load("WorldSelect");
        var selecter = world.Find<WorldSelecter>();
        var name = world.Runtime.FindByName("World Name")!.GetComponent<UiText>()!;

        // From World A, World C is two places away and therefore hidden. From World B both others
        // are neighbours, so all three show.
        Assert.Equal(new[] { true, true, false }, selecter.worlds.Select(w => w.GameObject.ActiveSelf));
        Assert.Equal("World A", name.Text);
        selecter.Right();
        Assert.Equal(new[] { true, true, true }, selecter.worlds.Select(w => w.GameObject.ActiveSelf));
        Assert.Equal("World B", name.Text);
    }

    [Fact]
    public void A_world_in_development_is_shown_with_its_note_and_its_go_to_does_nothing()
    {
        using var world = new MenuWorld();
        world.Load("WorldSelect");
        var ui = world.Find<UIWorldSelecter>();
        world.Find<WorldSelecter>().Right();
        world.Find<WorldSelecter>().Right();

        Assert.Equal("World C", ui.worldNameText!.Text);
        Assert.Equal("Being built", ui.developmentNoteText!.Text);
        Assert.False(ui.goToButton!.Interactable);
        // Called directly, this gets past the disabled button, so the method itself must refuse.
        // Enter then tries the same through the keyboard.
        ui.GoToClick();
        world.Tap(Key.Enter);
        // Long enough for a faded load to finish, so a load wrongly started would be seen in the
        // active scene.
        world.Settle();
        Assert.Equal("WorldSelect", world.Active);

        world.Find<WorldSelecter>().Left();
        // The note must be cleared on leaving the world, or it would stay under World B.
        Assert.Equal("", ui.developmentNoteText.Text);
        ui.GoToClick();
        world.Step();
        Assert.Equal("B Levels", world.Active);
    }

    [Fact]
    public void A_world_without_levels_in_the_catalogue_counts_as_in_development()
    {
        using var world = new MenuWorld("""
            [{"worldName":"World A","levelSelection":"A Levels","levelPrefix":"A-"},
             {"worldName":"World Z","levelSelection":"B Levels","levelPrefix":"Z-"}]
            """);
        world.Load("WorldSelect");
        // No level in the catalogue starts with "Z-", so World Z counts as in development although
        // its entry does not say so and names a level selection.
        var z = world.Find<WorldSelecter>().worlds[1];

        Assert.True(z.IsInDevelopment);
        Assert.Equal(WorldCatalogueNote, z.DevelopmentNote);
    }

    private const string WorldCatalogueNote = Slingjet.Game.Progression.WorldInfo.DefaultDevelopmentNote;

    [Fact]
    public void Return_goes_to_the_main_menu_and_an_empty_world_list_leaves_a_usable_scene()
    {
        using var world = new MenuWorld("[]");
        world.Load("WorldSelect");
        Assert.Empty(world.Find<WorldSelecter>().worlds);
        // With no worlds there is no index to move to or open; both calls must simply do nothing.
        // An exception here would fail the test directly.
        world.Find<WorldSelecter>().Right();
        world.Find<UIWorldSelecter>().GoToClick();

        world.Tap(Key.Escape);
        world.Step();
        Assert.Equal("MainMenu", world.Active);
    }
}
