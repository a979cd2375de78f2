/*
 * Checks that the JSON writer emits exact text and that the reader gets the same values back from
 * it. Tests drive a writer through start, name, value and end calls, then compare ToString or hand
 * WrittenSpan to JsonDocument for a round trip. Inside an object a value needs a name, given by
 * the overloads that take one or by WritePropertyName; inside an array and at the top a name is
 * refused. A number that JSON cannot hold raises ArgumentException, a call out of order
 * InvalidOperationException.
 */
using System.Globalization;
using System.Text;
using Slingjet.Engine.Json;

namespace Slingjet.Engine.Tests.Json;

public class JsonWriterTests
{
    /// <summary>Every kind of character: quotes, backslash, each control character, DEL, non-ASCII, a surrogate pair.</summary>
    private static readonly string EveryKindOfCharacter =
        "\"\\/" + new string(Enumerable.Range(0, 0x20).Select(i => (char)i).ToArray()) + "\u007F é€ \u2028\u2029 \uFEFF \U0001F680 \uFFFF";

    [Fact]
    public void Strings_with_every_kind_of_character_read_back_unchanged()
    {
        var w = new JsonWriter();
        w.WriteStartObject();
        // The same text serves as name and as value because both have to be escaped.
        w.WriteString(EveryKindOfCharacter, EveryKindOfCharacter);
        w.WriteEndObject();

        var member = JsonDocument.Parse(w.WrittenSpan).Root.EnumerateObject().Single();

        Assert.Equal(EveryKindOfCharacter, member.Name);
        Assert.Equal(EveryKindOfCharacter, member.Value.GetString());
    }

    [Theory]
    [InlineData("a\"b", "\"a\\\"b\"")]
    [InlineData("a\\b", "\"a\\\\b\"")]
    [InlineData("\n\r\t\b\f", "\"\\n\\r\\t\\b\\f\"")]
    [InlineData("\0\u001F\u007F", "\"\\u0000\\u001F\u007F\"")]
    [InlineData("é€\U0001F680", "\"é€\U0001F680\"")]
    [InlineData("</script>&'+", "\"</script>&'+\"")]
    public void Strings_get_only_the_escapes_json_requires_and_the_rest_as_utf8(string value, string expected)
    {
        var w = new JsonWriter();
        w.WriteStringValue(value);

        Assert.Equal(expected, w.ToString());
        Assert.Equal(Encoding.UTF8.GetBytes(expected), w.WrittenSpan.ToArray());
    }

    [Fact]
    public void A_lone_surrogate_cannot_be_utf8_and_is_written_as_the_replacement_character()
    {
        // Built here, not in theory data: the test runner's data serialisation would replace it first.
        foreach (var (value, expected) in new[] { ("a\uD800b", "\"a\uFFFDb\""), ("\uDC00", "\"\uFFFD\""), ("\uDBFF\uDBFF", "\"\uFFFD\uFFFD\"") })
        {
            // Each unpaired half is replaced separately: two high surrogates in a row give two
            // U+FFFD, not one.
            var w = new JsonWriter();
            w.WriteStringValue(value);
            Assert.Equal(expected, w.ToString());
        }
    }

    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(-0.0, "-0")]
    [InlineData(0.1, "0.1")]
    [InlineData(1.0 / 3, "0.3333333333333333")]
    [InlineData(123456789012.5, "123456789012.5")]
    [InlineData(1e300, "1E+300")]
    [InlineData(-2.5e-10, "-2.5E-10")]
    [InlineData(double.MaxValue, "1.7976931348623157E+308")]
    [InlineData(double.Epsilon, "5E-324")]
    public void Doubles_are_written_in_their_shortest_form_that_reads_back_the_same(double value, string expected)
    {
        var w = new JsonWriter();
        w.WriteNumberValue(value);

        Assert.Equal(expected, w.ToString());
        double read = JsonDocument.Parse(w.WrittenSpan).Root.GetDouble();
        // Compares bit patterns, because 0.0 and -0.0 are equal as numbers and a lost minus sign
        // would go unnoticed.
        Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(read));
    }

    [Fact]
    public void Floats_integers_and_culture_do_not_change_the_text()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes 0.1 with a comma, which inside a JSON array would turn one number into
            // two items. The finally block puts the old culture back, so that later code on this
            // thread does not inherit this one.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var w = new JsonWriter();
            w.WriteStartArray();
            // The float overload has to pick the shortest text for a float; widened to a double,
            // the same value would come out as 0.10000000149011612.
            w.WriteNumberValue(0.1f);
            w.WriteNumberValue(-1234.5f);
            w.WriteNumberValue(float.MaxValue);
            w.WriteNumberValue(long.MaxValue);
            w.WriteNumberValue(long.MinValue);
            w.WriteNumberValue(-7);
            w.WriteEndArray();

            Assert.Equal("[0.1,-1234.5,3.4028235E+38,9223372036854775807,-9223372036854775808,-7]", w.ToString());
            var read = JsonDocument.Parse(w.WrittenSpan).Root;
            Assert.Equal(0.1f, read[0].GetSingle());
            Assert.Equal(float.MaxValue, read[2].GetSingle());
            Assert.Equal(long.MaxValue, read[3].GetInt64());
            Assert.Equal(long.MinValue, read[4].GetInt64());
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Random_doubles_and_floats_read_back_bit_for_bit()
    {
        // The fixed seed draws the same numbers on each run, so a failure can be repeated.
        var random = new Random(16);
        var w = new JsonWriter();
        var doubles = new double[2000];
        var floats = new float[2000];
        w.WriteStartObject();
        w.WriteStartArray("d");
        for (int i = 0; i < doubles.Length; i++)
        {
            // Random bits reach very large and very small exponents alike, but some patterns are
            // NaN or infinity, which the writer refuses, so those are drawn again.
            do doubles[i] = BitConverter.Int64BitsToDouble(random.NextInt64()); while (!double.IsFinite(doubles[i]));
            w.WriteNumberValue(doubles[i]);
        }
        w.WriteEndArray();
        w.WriteStartArray("f");
        for (int i = 0; i < floats.Length; i++)
        {
            // Next() never sets bit 31, so the XOR adds the sign bit at random.
            do floats[i] = BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31)); while (!float.IsFinite(floats[i]));
            w.WriteNumberValue(floats[i]);
        }
        w.WriteEndArray();
        w.WriteEndObject();

        var root = JsonDocument.Parse(w.WrittenSpan).Root;
        int n = 0;
        foreach (var d in root.GetProperty("d").EnumerateArray()) Assert.Equal(doubles[n++], d.GetDouble());
        n = 0;
        foreach (var f in root.GetProperty("f").EnumerateArray()) Assert.Equal(floats[n++], f.GetSingle());
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void Numbers_json_cannot_hold_are_refused(double value)
    {
        Assert.Throws<ArgumentException>(() => new JsonWriter().WriteNumberValue(value));
        // The cast keeps NaN and both infinities, so the float overload meets the same three
        // cases.
        Assert.Throws<ArgumentException>(() => new JsonWriter().WriteNumberValue((float)value));
    }

    [Fact]
    public void Indented_output_puts_each_member_on_its_own_line_and_keeps_empty_containers_short()
    {
        var w = new JsonWriter(indented: true);
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject("levels");
        w.WriteNumber("W1-1", 12.345);
        w.WriteNumber("W1-2", 3);
        w.WriteEndObject();
        w.WriteStartObject("worlds");
        w.WriteEndObject();
        w.WriteStartArray("list");
        w.WriteBooleanValue(true);
        w.WriteNullValue();
        w.WriteStartArray();
        w.WriteEndArray();
        w.WriteEndArray();
        // A null string is written as JSON null, not as an empty string.
        w.WriteString("name", null);
        w.WriteEndObject();

        // The literal carries the line ends of the source file, whereas the writer is expected to
        // use \n, so the literal is converted before comparing.
        Assert.Equal("""
            {
              "version": 1,
              "levels": {
                "W1-1": 12.345,
                "W1-2": 3
              },
              "worlds": {},
              "list": [
                true,
                null,
                []
              ],
              "name": null
            }
            """.ReplaceLineEndings("\n"), w.ToString());
        Assert.True(w.IsComplete);
    }

    [Fact]
    public void Compact_output_has_no_white_space_and_reset_reuses_the_writer()
    {
        var w = new JsonWriter();
        for (int round = 0; round < 2; round++)
        {
            // The second round passes only if Reset drops the first round's text and lets a new
            // top value begin; two top values without it are misuse.
            w.Reset();
            w.WriteStartObject();
            w.WriteNumber("a", round);
            w.WriteStartArray("b");
            w.WriteStringValue("x");
            w.WriteBooleanValue(false);
            w.WriteEndArray();
            w.WriteNull("c");
            w.WriteEndObject();
            Assert.Equal($$"""{"a":{{round}},"b":["x",false],"c":null}""", w.ToString());
        }
    }

    [Fact]
    public void Writing_the_same_line_again_allocates_nothing()
    {
        var w = new JsonWriter();
        void Line()
        {
            w.Reset();
            w.WriteStartObject();
            w.WriteNumber("frame", 123456789L);
            w.WriteNumber("time", 1.2345f);
            w.WriteNumber("t", 1.0 / 3);
            w.WriteString("scene", "W1-1");
            w.WriteBoolean("held", true);
            w.WriteEndObject();
        }
        // This first call has to come before the counter is read, so that buffer growth and other
        // one-time costs are not measured.
        Line();
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Line();

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// The last call in each row is the one that breaks a rule; the calls before it only set the
    /// stage. The 65 open arrays are one level more than the reader accepts by default.
    /// </summary>
    public static TheoryData<string, Action<JsonWriter>> Misuse => new()
    {
        { "value without a name in an object", w => { w.WriteStartObject(); w.WriteNumberValue(1); } },
        { "name in an array", w => { w.WriteStartArray(); w.WritePropertyName("a"); } },
        { "name at the top", w => w.WritePropertyName("a") },
        { "two names", w => { w.WriteStartObject(); w.WritePropertyName("a"); w.WritePropertyName("b"); } },
        { "a name without its value", w => { w.WriteStartObject(); w.WritePropertyName("a"); w.WriteEndObject(); } },
        { "closing an array as an object", w => { w.WriteStartArray(); w.WriteEndObject(); } },
        { "closing nothing", w => w.WriteEndArray() },
        { "two top values", w => { w.WriteNumberValue(1); w.WriteNumberValue(2); } },
        { "nesting too deep", w => { for (int i = 0; i < 65; i++) w.WriteStartArray(); } },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_throws_instead_of_writing_text_that_is_not_json(string what, Action<JsonWriter> write)
    {
        // The label plays no part in the misuse and only tells the cases apart. The faulty calls
        // are in write, which gets a new writer so that no state carries over between rows.
        Assert.False(string.IsNullOrEmpty(what));
        Assert.Throws<InvalidOperationException>(() => write(new JsonWriter()));
    }

    [Fact]
    public void Escape_gives_the_text_as_it_stands_inside_quotes()
    {
        // Escape adds no surrounding quotes, follows the same rules as written strings and so
        // leaves é as it stands.
        Assert.Equal("tiles\\u0000.png", JsonWriter.Escape("tiles\0.png"));
        Assert.Equal("a\\nb é", JsonWriter.Escape("a\nb é"));
    }
}
