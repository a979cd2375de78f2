/*
 * Checks how DialogLibrary reads speakers and conversations from JSON, and that it refuses damaged
 * content with a message that points at the mistake. The nested Content class builds a temporary
 * content folder per test, loads the library from it and deletes it on disposal. The last test
 * loads the shipped content instead, so a mistake in the real story files fails here too.
 */
using Slingjet.Engine;
using Slingjet.Game.Dialog;

namespace Slingjet.Game.Tests.Dialog;

public class DialogLibraryTests
{
    /// <summary>
    /// Valid speakers for the tests whose fault lies elsewhere. The portrait values must be names
    /// in the shipped speakers sheet, and the order of the ids shows up in the message that lists
    /// the known speakers.
    /// </summary>
    private const string Speakers = """
        { "speakers": [ { "id": "pilot", "name": "Wren", "portrait": "pilot" },
                        { "id": "robot", "name": "Tik", "portrait": "robot" } ] }
        """;

    /// <summary>A content folder with the shipped sprites and the given dialog files.</summary>
    private sealed class Content : IDisposable
    {
        /// <summary>
        /// The random part keeps tests that run at the same time out of each other's folders.
        /// </summary>
        public readonly string Root = Path.Combine(Path.GetTempPath(), "slingjet-dialog-" + Guid.NewGuid().ToString("N"));

        public Content(params (string File, string Json)[] files)
        {
            var content = Path.Combine(Root, "content");
            Directory.CreateDirectory(Path.Combine(content, DialogLibrary.Folder));
            // Loading resolves each speaker's portrait, so the sprites have to be there even
            // though these tests are about text.
            ContentCopy.Add(content, "sprites");
            foreach (var (file, json) in files) File.WriteAllText(Path.Combine(content, DialogLibrary.Folder, file), json);
            Paths = new GamePaths(Path.Combine(Root, "data"), Path.Combine(Root, "config"), content);
        }

        public GamePaths Paths { get; }
        /// <summary>
        /// Each call uses a new AssetStore, so no sprite loaded by an earlier test is reused.
        /// </summary>
        public DialogLibrary Load() => DialogLibrary.Load(Paths, new AssetStore(Paths));
        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    [Fact]
    public void Conversations_from_every_file_are_read_with_their_speakers_portraits_flags_and_lines()
    {
        using var content = new Content(("speakers.json", Speakers),
            ("a.json", """
                { "conversations": [
                  { "id": "hello", "tutorial": true, "lines": [
                    { "speaker": "pilot", "text": "Hi." },
                    { "speaker": "robot", "text": [ "Two lines", "in one box." ] } ] } ] }
                """),
            ("b.json", """{ "conversations": [ { "id": "bye", "lines": [ { "speaker": "robot", "text": "Bye." } ] } ] }"""));

        var library = content.Load();

        var hello = library.Find("hello")!;
        // Only a.json sets the tutorial flag. The conversation in b.json leaves it out, which must
        // read as false.
        Assert.True(hello.IsTutorial());
        Assert.Equal(2, hello.Dialogs.Count);
        Assert.Equal("Wren", hello.Dialogs[0].Speaker.Name);
        Assert.Equal("pilot", hello.Dialogs[0].Speaker.Sprite!.Name);
        // A text given as an array becomes a single line of dialog, with its strings joined by
        // line breaks.
        Assert.Equal("Two lines\nin one box.", hello.Dialogs[1].Text);
        Assert.False(library.Find("bye")!.IsTutorial());
        Assert.Null(library.Find("nothing"));
        // The ids come back in alphabetical order: a.json holds hello and b.json holds bye, yet
        // bye is listed first.
        Assert.Equal("bye, hello", library.KnownIds());
    }

    /// <summary>
    /// Each row breaks one thing, and its message is only the part of the error that matters. Lines
    /// and unnamed conversations are counted from 1, a text of blanks counts as empty, and a
    /// misspelt field such as "tutorail" is an error instead of being ignored. The conversations
    /// are written to c.json, hence that name in the messages.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        // speakers.json, conversations file, what the message must say
        { Speakers, """{ "conversations": [ { "id": "c", "lines": [ { "speaker": "captain", "text": "Hi." } ] } ] }""",
          "content/dialog/c.json: conversation \"c\", line 1: unknown speaker \"captain\" (speakers.json names pilot, robot)" },
        { """{ "speakers": [ { "id": "pilot", "name": "Wren", "portrait": "pilott" } ] }""", """{ "conversations": [] }""",
          "content/dialog/speakers.json: speaker \"pilot\": there is no portrait \"pilott\" in sprites/speakers.json" },
        { Speakers, """{ "conversations": [ { "id": "c", "lines": [ { "speaker": "pilot", "text": "  " } ] } ] }""",
          "conversation \"c\", line 1 has an empty text" },
        { Speakers, """{ "conversations": [ { "id": "c", "lines": [] } ] }""", "conversation \"c\" has no lines" },
        { Speakers, """{ "conversations": [ { "id": "c", "tutorail": true, "lines": [ { "speaker": "pilot", "text": "Hi." } ] } ] }""",
          "conversation \"c\" has no field \"tutorail\" (it takes id, tutorial, lines)" },
        { Speakers, """{ "conversations": [ { "id": "c", "tutorial": "yes", "lines": [ { "speaker": "pilot", "text": "Hi." } ] } ] }""",
          "\"tutorial\" must be true or false" },
        { Speakers, """{ "conversations": [ { "id": "c", "lines": [ { "speaker": "pilot", "text": 3 } ] } ] }""",
          "\"text\" must be a string or an array of strings" },
        { Speakers, """{ "conversations": [ { "lines": [] } ] }""", "conversation 1 needs \"id\"" },
        { Speakers, """{ "conversations": [ { "id": "c", "lines": [ { "speaker": "pilot", "text": "a" } ] },""" +
                    """ { "id": "c", "lines": [ { "speaker": "pilot", "text": "b" } ] } ] }""", "conversation \"c\" is written twice" },
        { Speakers, """{ "conversations": [ { "id": "c", """, "content/dialog/c.json: is not valid JSON" },
        { """{ "speakers": [] }""", """{ "conversations": [] }""", "content/dialog/speakers.json: names no speakers" },
        { """{ "speakers": [ { "id": "a", "name": "A", "portrait": "pilot" }, { "id": "a", "name": "B", "portrait": "robot" } ] }""",
          """{ "conversations": [] }""", "speaker \"a\" is named twice" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Damaged_dialog_content_is_refused_naming_the_file_the_conversation_and_the_problem(string speakers, string conversations, string message)
    {
        using var content = new Content(("speakers.json", speakers), ("c.json", conversations));

        // The fault must surface in Load itself, not later when a conversation is looked up.
        // Assert.Throws accepts exactly ContentException, so a raw JSON or file exception leaking
        // out would fail the test.
        var ex = Assert.Throws<ContentException>(content.Load);

        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void An_id_written_in_two_files_names_both_and_a_missing_speakers_file_is_named()
    {
        const string one = """{ "conversations": [ { "id": "same", "lines": [ { "speaker": "pilot", "text": "a" } ] } ] }""";
        // The message blames b.json and refers back to a.json, so it depends on the files being
        // read in name order and not in whatever order the file system returns.
        using (var content = new Content(("speakers.json", Speakers), ("a.json", one), ("b.json", one)))
            Assert.Contains("content/dialog/b.json: conversation \"same\" is already written in content/dialog/a.json",
                Assert.Throws<ContentException>(content.Load).Message);
        // The conversation file is valid here, which leaves the missing speakers.json as the only
        // thing to report.
        using (var content = new Content(("a.json", one)))
            Assert.Contains("content/dialog/speakers.json: is missing", Assert.Throws<ContentException>(content.Load).Message);
    }

    [Fact]
    public void The_shipped_story_loads_and_world_one_opens_with_a_tutorial()
    {
        // The content copied next to the test assembly. The temp folder stands in for the data and
        // config folders, which this test does not look into.
        var shipped = Path.Combine(AppContext.BaseDirectory, "content");
        var paths = new GamePaths(Path.GetTempPath(), Path.GetTempPath(), shipped);

        var library = DialogLibrary.Load(paths, new AssetStore(paths));

        Assert.True(library.Find("w1-1-opening")!.IsTutorial());
        Assert.True(library.Speakers.Count >= 3);
        Assert.All(library.Speakers.Values, s => Assert.NotNull(s.Sprite));
        // Two worlds of five levels make ten ids, from w1-1-opening to w2-5-opening. Renaming or
        // removing one of these conversations fails here.
        for (int world = 1; world <= 2; world++)
        for (int level = 1; level <= 5; level++)
            Assert.NotNull(library.Find($"w{world}-{level}-opening"));
    }
}
