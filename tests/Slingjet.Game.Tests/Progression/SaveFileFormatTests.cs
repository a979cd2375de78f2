/*
 * Pins the text of the save file from both sides, writer and reader. One golden record and its
 * exact text are checked in each direction, so a change of member order, spacing, escaping or
 * number form fails here. The other tests take up single rules: float text, non-finite values,
 * conversations, broken surrogates, unknown or absent members, and a leading byte-order mark.
 * Malformed input must end in a JsonReadException, in most cases with a message that points at the
 * trouble.
 */
using System.Globalization;
using System.Text;
using Slingjet.Engine.Json;
using Slingjet.Game.Progression;
using static Slingjet.Game.Tests.Progression.Records;
using Record = Slingjet.Game.Progression.Progression;

namespace Slingjet.Game.Tests.Progression;

public class SaveFileFormatTests
{
    /// <summary>
    /// Builds a new record on each call, so no test can change another's. The first level fills its
    /// fields with telling values, while the second leaves its progress at the defaults to show how
    /// those are written.
    /// </summary>
    private static Record GoldenRecord()
    {
        var first = new Level
        {
            sceneName = "World1-1", buildIndex = 4, levelName = "The \"Big\" Jump\\Fall",
            totalAmountOfMainCollectables = 3, totalAmountOfSideCollectables = 20, unlocked = true,
            mainCollectables = { CollectableRef(1, "Star", 4, -12), CollectableRef(2, "Grün ✦ 月 🐉", 0.1f, 2.5f, -0.25f) },
            latestCheckpoint = CheckpointRef(7, "Checkpoint (2)", 12.5f, 3),
            amountOfMainCollectables = 2, amountOfSideCollectables = 15, amountOfDeaths = 4, completed = true,
        };
        var second = new Level
        {
            sceneName = "World1-2", buildIndex = 5, levelName = "Line\nbreak\ttab \u0001",
            totalAmountOfMainCollectables = 2, totalAmountOfSideCollectables = 10,
        };
        var record = WithLevels(first, second);
        record.pickedUpJetpack = true;
        record.introPlayed = true;
        // The same object as levels[0], not a copy; the writer still writes it out in full in both
        // places.
        record.latestLevel = first;
        return record;
    }

    /// <summary>
    /// In a raw string a backslash is literal, so \" and \\ here are the two-character escapes
    /// found in the file. The checkpoint's lists of taken collectables, left at their defaults, do
    /// not show up in the text.
    /// </summary>
    private const string FirstLevelText =
        """{"sceneName":"World1-1","buildIndex":4,"levelName":"The \"Big\" Jump\\Fall","totalAmountOfMainCollectables":3,"totalAmountOfSideCollectables":20,"unlocked":true""" +
        ""","mainCollectables":[{"id":1,"name":"Star","position":{"x":4.0,"y":-12.0,"z":0.0}},{"id":2,"name":"Grün ✦ 月 🐉","position":{"x":0.1,"y":2.5,"z":-0.25}}]""" +
        ""","latestCheckpoint":{"id":7,"name":"Checkpoint (2)","position":{"x":12.5,"y":3.0,"z":0.0}},"amountOfMainCollectables":2,"amountOfSideCollectables":15,"amountOfDeaths":4,"completed":true}""";

    private const string SecondLevelText =
        """{"sceneName":"World1-2","buildIndex":5,"levelName":"Line\nbreak\ttab \u0001","totalAmountOfMainCollectables":2,"totalAmountOfSideCollectables":10,"unlocked":false""" +
        ""","mainCollectables":[],"latestCheckpoint":null,"amountOfMainCollectables":0,"amountOfSideCollectables":0,"amountOfDeaths":0,"completed":false}""";

    /// <summary>
    /// The first level's text appears twice, under latestLevel and again in levels, since the
    /// format has no references.
    /// </summary>
    private const string GoldenText =
        """{"pickedUpJetpack":true,"displayedTutorial":false,"introPlayed":true,"latestLevel":""" + FirstLevelText +
        ""","ID":16,"levels":[""" + FirstLevelText + "," + SecondLevelText + "]}";

    [Fact]
    public void Save_text_is_exactly_the_compact_utf8_form()
    {
        var bytes = new SaveFileWriter().Write(GoldenRecord()).ToArray();

        Assert.Equal(GoldenText, Encoding.UTF8.GetString(bytes));
        // UTF-8 as is (no byte-order mark, no \u escapes for non-ASCII), on one line.
        Assert.Equal(Encoding.UTF8.GetBytes(GoldenText), bytes);
        // The line break inside the second level's name is stored as a backslash and an n, so it
        // adds no such byte.
        Assert.DoesNotContain((byte)'\n', bytes);
    }

    [Fact]
    public void Golden_text_reads_back_field_equal_with_a_separate_latest_level()
    {
        var read = SaveFileReader.ReadProgression(Encoding.UTF8.GetBytes(GoldenText));

        AssertEqual(GoldenRecord(), read);
        // One shared object goes in and two come out: after loading, a change to levels[0] does
        // not reach latestLevel.
        Assert.NotSame(read.levels[0], read.latestLevel);
        Assert.NotSame(read.levels[0].latestCheckpoint, read.latestLevel!.latestCheckpoint);
    }

    /// <summary>
    /// The ".0" is added only to whole values without an exponent: 16777216 gets it, 1E+10 does
    /// not. Between 0.0001 and 1E-05 the form changes to an exponent. 123456789 is not a float; the
    /// nearest is 123456792, and "123456790.0" is enough digits to get back to it.
    /// </summary>
    public static TheoryData<float, string> Floats => new()
    {
        { 4f, "4.0" },
        { -12f, "-12.0" },
        { 0.1f, "0.1" },
        { 1f / 3f, "0.33333334" },
        { 1e-7f, "1E-07" },
        { 3.4e38f, "3.4E+38" },
        { float.MaxValue, "3.4028235E+38" },
        { float.Epsilon, "1E-45" },
        { 0f, "0.0" },
        { BitConverter.Int32BitsToSingle(unchecked((int)0x80000000)), "-0.0" },
        { 16777216f, "16777216.0" },
        { 123456789f, "123456790.0" },
        { 1e10f, "1E+10" },
        { 0.0001f, "0.0001" },
        { 1e-5f, "1E-05" },
        { -2.5f, "-2.5" },
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_are_shortest_round_trip_text_with_point_zero_on_whole_values(float value, string expected)
    {
        string text = SaveFileWriter.FormatFloat(value);

        Assert.Equal(expected, text);
        // Comparing bits rather than values makes "-0.0" prove that it keeps its sign. The
        // invariant culture keeps the dot as the decimal separator on any machine.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(float.Parse(text, CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Non_finite_coordinates_survive_as_named_strings()
    {
        var record = WithLevels(NewLevel("A"));
        // JSON has no number for these three values, which is why the file holds them as quoted
        // names.
        record.levels[0].latestCheckpoint = CheckpointRef(1, "c", float.NaN, float.PositiveInfinity, float.NegativeInfinity);

        string text = SaveFileWriter.ToJson(record);
        var read = SaveFileReader.ReadProgression(Encoding.UTF8.GetBytes(text));

        Assert.Contains("""{"x":"NaN","y":"Infinity","z":"-Infinity"}""", text);
        AssertEqual(record, read);
    }

    [Fact]
    public void Conversations_read_through_are_written_after_the_levels_and_read_back_and_none_leaves_the_old_form()
    {
        var record = WithLevels(NewLevel("A"));
        // An empty list leaves the member out altogether, rather than writing [] as
        // mainCollectables does.
        Assert.DoesNotContain("seenConversations", SaveFileWriter.ToJson(record));

        record.seenConversations.Add("w1_1_start");
        record.seenConversations.Add("w2_3_crumble");
        string text = SaveFileWriter.ToJson(record);
        Assert.EndsWith("""],"seenConversations":["w1_1_start","w2_3_crumble"]}""", text);
        Assert.Equal(record.seenConversations, SaveFileReader.ReadProgression(Encoding.UTF8.GetBytes(text)).seenConversations);

        // A null list or null entries lose nothing else; a number where a name belongs is named.
        var read = SaveFileReader.ReadProgression(Encoding.UTF8.GetBytes("""{"seenConversations":["a",null,"b"]}"""));
        // The null entry is dropped and the order of the rest kept; a null list, checked next,
        // becomes an empty one.
        Assert.Equal(new[] { "a", "b" }, read.seenConversations);
        Assert.Empty(SaveFileReader.ReadProgression(Encoding.UTF8.GetBytes("""{"seenConversations":null}""")).seenConversations);
        var bad = Assert.ThrowsAny<Exception>(() => SaveFileReader.ReadProgression(Encoding.UTF8.GetBytes("""{"seenConversations":[4]}""")));
        Assert.Contains("seenConversations", bad.Message);
    }

    [Fact]
    public void A_lone_surrogate_is_written_as_the_replacement_character()
    {
        // Half of a surrogate pair has no UTF-8 form, so this name does not survive a save: it
        // comes back with U+FFFD in the middle. An escaped lone surrogate in the file is treated
        // differently, as a read error.
        var record = WithLevels(new Level { sceneName = "A\uD800B" });

        Assert.Contains("\"sceneName\":\"A\uFFFDB\"", SaveFileWriter.ToJson(record));
    }

    [Fact]
    public void Reading_matches_members_by_name_skips_unknown_ones_and_keeps_defaults_for_absent_ones()
    {
        // Members stand out of order, whole numbers stand where floats are expected, and unknown
        // members sit at three depths, one with nested arrays and objects that must be skipped as
        // a whole.
        const string text =
            """{"levels":[{"completed":true,"future":{"deep":[1,{"x":2}],"more":null},"sceneName":"B","mainCollectables":[{"position":{"z":3.5,"y":2,"x":1,"w":9},"id":5}]""" +
            ""","latestCheckpoint":{"name":"Gate","id":2}},{"sceneName":"C"}],"ID":15,"unknownFlag":true,"introPlayed":true}""";

        var read = SaveFileReader.ReadProgression(Encoding.UTF8.GetBytes(text));

        Assert.Equal(15, read.ID);
        Assert.True(read.introPlayed);
        Assert.False(read.pickedUpJetpack);
        Assert.Null(read.latestLevel);
        Assert.Equal(2, read.levels.Count);
        var b = read.levels[0];
        Assert.Equal(("B", true, 0, (string?)null), (b.sceneName, b.completed, b.buildIndex, b.levelName));
        var collected = Assert.Single(b.mainCollectables);
        Assert.Equal((5, (string?)null, new System.Numerics.Vector3(1, 2, 3.5f)), (collected.id, collected.name, collected.position));
        // The checkpoint has no position in the text, so it gets the zero vector.
        Assert.Equal((2, "Gate", System.Numerics.Vector3.Zero), (b.latestCheckpoint!.id, b.latestCheckpoint.name, b.latestCheckpoint.position));
        var c = read.levels[1];
        // An absent list must be empty, not null, so that callers can loop over it without a
        // check.
        Assert.NotNull(c.mainCollectables);
        Assert.Empty(c.mainCollectables);
        Assert.Null(c.latestCheckpoint);
        Assert.Equal((0, 0, 0, false, false), (c.amountOfDeaths, c.amountOfMainCollectables, c.amountOfSideCollectables, c.unlocked, c.completed));
    }

    [Fact]
    public void An_empty_object_is_a_new_record()
    {
        var read = SaveFileReader.ReadProgression("{}"u8);

        // The reader adds no defaults of its own: absent members, ID included, equal those of a
        // new Record.
        AssertEqual(new Record(), read);
        Assert.NotNull(read.levels);
    }

    /// <summary>
    /// Each row breaks one rule: a wrong type, a fraction for an integer, 3000000000 above the int
    /// limit of 2147483647, 1e39 above the float limit of about 3.4e38, a lone surrogate, or broken
    /// syntax such as a second record, a cut-off text or a trailing comma.
    /// </summary>
    [Theory]
    [InlineData("""{"ID":"16"}""", "\"ID\"")]
    [InlineData("""{"levels":[{"buildIndex":1.5}]}""", "\"buildIndex\"")]
    [InlineData("""{"levels":[{"amountOfDeaths":3000000000}]}""", "\"amountOfDeaths\"")]
    [InlineData("""{"levels":[{"unlocked":1}]}""", "\"unlocked\"")]
    [InlineData("""{"levels":[{"latestCheckpoint":{"position":{"x":1e39}}}]}""", "\"x\"")]
    [InlineData("""{"levels":[{"latestCheckpoint":[]}]}""", "\"latestCheckpoint\"")]
    [InlineData("""{"levels":{}}""", "\"levels\"")]
    [InlineData("""{"levels":[{"sceneName":"\uD800"}]}""", "\"sceneName\"")]
    [InlineData("""{"levels":[{"latestCheckpoint":{"position":{"x":"\uD800"}}}]}""", "broken \\u escape")]
    [InlineData("""{"\uD800":1}""", "broken \\u escape")]
    [InlineData("""[]""", "progress record")]
    [InlineData("""{"ID":16}{"ID":3}""", "")]
    [InlineData("{\"ID\":16,\"levels\":[{\"sceneName\":\"A\"", "")]
    [InlineData("""{"ID":16,}""", "")]
    public void Text_that_is_not_a_record_throws_a_json_error_naming_the_member(string text, string named)
    {
        var error = Assert.ThrowsAny<JsonReadException>(() => SaveFileReader.ReadProgression(Encoding.UTF8.GetBytes(text)));

        // Rows with an empty expected text check only the exception type, since every string
        // contains the empty string.
        Assert.Contains(named, error.Message);
    }

    [Fact]
    public void A_byte_order_mark_before_the_record_is_accepted()
    {
        // The preamble is the three bytes EF BB BF. The writer never adds them, but an editor may
        // when a save is edited by hand.
        var read = SaveFileReader.ReadProgression(Encoding.UTF8.GetPreamble().Concat("""{"ID":16}"""u8.ToArray()).ToArray());

        Assert.Equal(16, read.ID);
    }
}
