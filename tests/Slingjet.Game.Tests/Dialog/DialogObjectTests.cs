/*
 * Checks the map objects that start conversations: DialogOnStart, which opens a level, and
 * DialogTrigger, which covers an area. MapWith adds them to a small map, and Add writes that map
 * to disk and registers it as a scene, which is where mistakes in the map are refused. The last
 * test also loads the scene and runs frames by hand to check when the conversations play.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Dialog;
using Slingjet.Game.Levels;
using Slingjet.Game.Tests.Levels;
using static Slingjet.Game.Tests.Levels.MapFixture;

namespace Slingjet.Game.Tests.Dialog;

public class DialogObjectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so every
    /// test writes to a map file of its own.
    /// </summary>
    private readonly MapFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    // The small map with an opening conversation and a trigger area over the far checkpoint (x 128-144).
    private static JsonObject MapWith(string opening, string trigger, bool secondOpening = false)
    {
        var map = SmallMap();
        var objects = ObjectsOf(map, "Objects");
        // The ids 5, 6 and 7 and the object names given here are quoted in the expected error
        // messages, so change them together.
        objects.Add(Point(5, "Opening", "DialogOnStart", 40, 72, Prop("conversation", "string", opening)));
        objects.Add(Obj(6, "Talk", "DialogTrigger", 112, 16, 48, 64, Prop("conversation", "string", trigger)));
        if (secondOpening) objects.Add(Point(7, "Another", "DialogOnStart", 60, 72, Prop("conversation", "string", opening)));
        return map;
    }

    private (GameRuntime Runtime, int Index) Add(JsonObject map)
    {
        File.WriteAllText(fixture.MapFile, map.ToJsonString());
        var runtime = fixture.NewRuntime();
        // The map scene is registered on top of a build list that already holds the menu, so
        // callers must load it by the returned index and not assume 0.
        runtime.Scenes.SetBuildList(new[] { "MainMenu" });
        return (runtime, LevelScenes.AddMapScene(runtime, fixture.MapFile));
    }

    /// <summary>
    /// One name is wrong per row, so the opening and the trigger are each shown to be checked. The
    /// second row lacks only the last letter, which rules out matching by prefix. The first message
    /// stops partway through the list of ids, so conversations that sort later can be added without
    /// touching it.
    /// </summary>
    public static TheoryData<string, string, string> UnknownConversations => new()
    {
        { "nope", "w1-2-red-fuel", "object \"Opening\" (id 5): there is no conversation \"nope\" in content/dialog/ (conversations: w1-1-jetpack, w1-1-opening, w1-2-opening" },
        { "w1-1-opening", "w1-1-openin", "object \"Talk\" (id 6): there is no conversation \"w1-1-openin\"" },
    };

    [Theory]
    [MemberData(nameof(UnknownConversations))]
    public void A_map_naming_an_unknown_conversation_is_refused_before_any_scene_exists(string opening, string trigger, string message)
    {
        // Add registers the scene but does not load it, so the exception comes before any object
        // of the level is created.
        var ex = Assert.Throws<MapException>(() => Add(MapWith(opening, trigger)));

        Assert.Contains(Shown + ": " + message, ex.Message);
    }

    [Fact]
    public void A_map_with_two_opening_conversations_is_refused()
    {
        // Both conversations exist, so only the number of openings can be at fault. The message
        // names the second object, the one that is too many.
        var ex = Assert.Throws<MapException>(() => Add(MapWith("w1-1-opening", "w1-2-red-fuel", secondOpening: true)));

        Assert.Contains("object \"Another\" (id 7): the map has 2 DialogOnStart objects; a level has one opening conversation", ex.Message);
    }

    [Fact]
    public void The_opening_conversation_plays_a_quarter_second_in_and_a_trigger_plays_once_per_visit()
    {
        var (runtime, index) = Add(MapWith("w1-2-opening", "w1-2-red-fuel"));
        runtime.Scenes.LoadSceneNow(index);
        var manager = runtime.FindFirst<DialogManager>(includeInactive: true)!;
        var started = new List<string>();
        manager.OnNewDialog.Subscribe(d => started.Add(d.Text));
        var library = DialogLibrary.Of(runtime);

        void Frames(int n) { for (int i = 0; i < n; i++) runtime.Frame(1f / 60f); }
        // Clicks until the manager reports the end, whatever the number of lines, so the shipped
        // text can grow without breaking this test.
        void ReadThrough() { while (manager.IsPlaying) manager.button!.Click(); }

        // Fourteen frames of 1/60 second make 0.233 seconds and two more make 0.267, so the two
        // checks enclose the quarter second.
        Frames(14);
        Assert.Empty(started);
        Frames(2);
        Assert.Equal(library.Find("w1-2-opening")!.Dialogs[0].Text, Assert.Single(started));
        ReadThrough();

        // Into the trigger area, out again and back in: it plays on the first entry only.
        var player = runtime.FindWithTag(Tags.Player)!;
        var trigger = library.Find("w1-2-red-fuel")!.Dialogs[0].Text;
        foreach (var x in new[] { 8.5f, 4f, 8.5f })
        {
            player.Transform.Position = new Vector3(x, 2.5f, 0);
            Frames(3);
            // The trigger's conversation has to be finished before the next move. If it were still
            // open, a repeat on the second entry could not be told from the first.
            if (manager.IsPlaying) ReadThrough();
        }
        // Only the trigger's first line is counted, so the lines of the opening and the later
        // lines of this conversation do not matter.
        Assert.Equal(1, started.Count(t => t == trigger));
    }
}
