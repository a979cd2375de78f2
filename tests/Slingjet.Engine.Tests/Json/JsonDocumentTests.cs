/*
 * Pins down what the JSON reader accepts, how it reports faults, and how values are read back from
 * a parsed document. Most tests parse a short text and inspect Root, going down by index, by
 * member name or by enumeration. Parsing is strict unless options are passed; the Lenient options
 * allow comments and a trailing comma. Syntax faults throw JsonReadException with a line and
 * column, while asking a parsed value for something it does not hold either throws another
 * exception or, through the Try methods, returns false.
 */
using System.Text;
using Slingjet.Engine.Json;

namespace Slingjet.Engine.Tests.Json;

public class JsonDocumentTests
{
    private static readonly JsonReadOptions Lenient = JsonReadOptions.Lenient;

    /// <summary>
    /// The rows include whitespace around a value, nested empty containers and a leading byte order
    /// mark, which is skipped.
    /// </summary>
    [Theory]
    [InlineData("0", JsonKind.Number)]
    [InlineData(" \t\r\n-0.5e+3 \n", JsonKind.Number)]
    [InlineData("\"\"", JsonKind.String)]
    [InlineData("true", JsonKind.True)]
    [InlineData("false", JsonKind.False)]
    [InlineData("null", JsonKind.Null)]
    [InlineData("[]", JsonKind.Array)]
    [InlineData("[ [ ], { } ]", JsonKind.Array)]
    [InlineData("{}", JsonKind.Object)]
    [InlineData("{\"a\":[1,{\"b\":null}],\"c\":\"d\"}", JsonKind.Object)]
    [InlineData("\uFEFF{\"a\":1}", JsonKind.Object)]
    public void Valid_documents_parse_to_their_top_kind(string text, JsonKind kind)
    {
        Assert.Equal(kind, JsonDocument.Parse(text).Root.Kind);
    }

    /// <summary>
    /// Each row holds the text, the line and column of the fault, both counted from 1, and a
    /// fragment of the message. A wrong character is reported where it stands. Text that ends too
    /// early is usually reported one past its last character, so "{" gives column 2, but an
    /// unclosed string is reported at its opening quote. A leading zero or a misspelt literal is
    /// reported at the start of the value, and a trailing comma at the closing bracket after it. A
    /// byte order mark takes up no column.
    /// </summary>
    public static TheoryData<string, int, int, string> Invalid => new()
    {
        { "", 1, 1, "empty" },
        { "   \n  ", 2, 3, "no JSON value" },
        { "{", 1, 2, "ends inside an object" },
        { "[1, 2", 1, 6, "ends inside an array" },
        { "{\"a\" 1}", 1, 6, "':'" },
        { "{\"a\":1 \"b\":2}", 1, 8, "',' or '}'" },
        { "[1 2]", 1, 4, "',' or ']'" },
        { "{a:1}", 1, 2, "member name in double quotes" },
        { "{'a':1}", 1, 2, "single quote" },
        { "[1,]", 1, 4, "comma stands after the last item" },
        { "{\"a\":1,}", 1, 8, "comma stands after the last member" },
        { "[,1]", 1, 2, "',' cannot start a value" },
        { "01", 1, 1, "leading zero" },
        { "[-01]", 1, 2, "leading zero" },
        { "1.", 1, 3, "decimal point" },
        { ".5", 1, 1, "'.' cannot start a value" },
        { "+1", 1, 1, "'+' cannot start a value" },
        { "-", 1, 2, "ends inside a number" },
        { "1e", 1, 3, "exponent" },
        { "NaN", 1, 1, "'N' cannot start a value" },
        { "[Infinity]", 1, 2, "'I' cannot start a value" },
        { "[-Infinity]", 1, 3, "minus sign" },
        { "tru", 1, 1, "not true" },
        { "nullx", 1, 5, "'x' follows \"null\"" },
        { "True", 1, 1, "'T' cannot start a value" },
        { "\"abc", 1, 1, "string is not closed" },
        { "\"a\tb\"", 1, 3, "control character U+0009" },
        { "\"line\nbreak\"", 1, 6, "control character U+000A" },
        { "\"\\x\"", 1, 2, "\\x is not an escape" },
        { "\"\\u12G4\"", 1, 6, "four hexadecimal digits" },
        { "\"\\u12", 1, 6, "ends inside a \\u escape" },
        { "{}{}", 1, 3, "'{' follows the end" },
        { "1 2", 1, 3, "'2' follows the end" },
        { "// note\n1", 1, 1, "comment" },
        { "[1 /* note */]", 1, 4, "comment" },
        { "{\n  \"a\": 1,\n  \"b\": ?\n}", 3, 8, "'?' cannot start a value" },
        { "\uFEFF[\n x]", 2, 2, "'x' cannot start a value" },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void Invalid_documents_are_refused_with_the_line_and_column_of_the_fault(string text, int line, int column, string problem)
    {
        // Assert.Throws accepts only this exact exception type, so another exception escaping the
        // parser fails the test.
        var error = Assert.Throws<JsonReadException>(() => JsonDocument.Parse(text));

        Assert.Contains(problem, error.Message);
        Assert.Equal((line, column), (error.Line, error.Column));
        Assert.EndsWith($"at line {line}, column {column}", error.Message);
    }

    /// <summary>
    /// The count shows that a trailing comma adds no empty item and that a bracket inside a comment
    /// closes nothing. In the last row the array ends only on the second line, with two items.
    /// </summary>
    [Theory]
    [InlineData("// a comment\n{\"a\": /* inside */ 1} // after", 1)]
    [InlineData("/* first */ [1, 2, 3,] ", 3)]
    [InlineData("{\"a\": 1, \"b\": [2,],}", 2)]
    [InlineData("[1, // to the end of the line ] is not a close\n 2]", 2)]
    public void Comments_and_trailing_commas_are_skipped_when_allowed(string text, int count)
    {
        var root = JsonDocument.Parse(text, Lenient).Root;

        Assert.Equal(count, root.IsArray ? root.GetArrayLength() : root.GetMemberCount());
        // The same text must fail under the default options.
        Assert.Throws<JsonReadException>(() => JsonDocument.Parse(text));
    }

    /// <summary>
    /// Lenient reading allows one comma after a last item, not two in a row and not one in an empty
    /// container. A lone slash does not start a comment.
    /// </summary>
    [Theory]
    [InlineData("[1 /* never closed ]", "comment is not closed")]
    [InlineData("[1,,]", "',' cannot start a value")]
    [InlineData("{,}", "member name")]
    [InlineData("[,]", "',' cannot start a value")]
    [InlineData("[1] / 2", "'/' follows the end")]
    public void Lenient_reading_still_refuses_what_is_not_json(string text, string problem)
    {
        var error = Assert.Throws<JsonReadException>(() => JsonDocument.Parse(text, Lenient));

        Assert.Contains(problem, error.Message);
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void Nesting_deeper_than_the_limit_is_refused(int depth, bool accepted)
    {
        string arrays = new string('[', depth) + new string(']', depth);
        string objects = string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);

        // The fault is placed at the opening that goes one level too deep.
        foreach (var (text, column) in new[] { (arrays, depth), (objects, (depth - 1) * 5 + 1) })
        {
            if (accepted) JsonDocument.Parse(text);
            else
            {
                var error = Assert.Throws<JsonReadException>(() => JsonDocument.Parse(text));
                Assert.Contains("deeper than 64", error.Message);
                Assert.Equal(column, error.Column);
            }
        }
        // The limit can be set through the options: three levels against a limit of two.
        Assert.Throws<JsonReadException>(() => JsonDocument.Parse("[[[1]]]", new JsonReadOptions { MaxDepth = 2 }));
    }

    /// <summary>
    /// The verbatim strings pass their backslashes on to the parser, which has to do the decoding.
    /// The pair D83D DE80 becomes 0x10000 + 0x3D * 0x400 + 0x280 = 0x1F680, a single character
    /// outside the basic range.
    /// </summary>
    [Theory]
    [InlineData(@"""plain""", "plain")]
    [InlineData(@"""\""\\\/\b\f\n\r\t""", "\"\\/\b\f\n\r\t")]
    [InlineData(@"""\u0041\u00e9\u00E9\u20AC\u0000""", "Aéé€\0")]
    [InlineData(@"""\uD83D\uDE80 rocket""", "\U0001F680 rocket")]
    [InlineData("\"\U0001F680 raw é\"", "\U0001F680 raw é")]
    [InlineData(@"""a\u2028b""", "a\u2028b")]
    public void Strings_decode_every_escape_and_surrogate_pairs(string json, string expected)
    {
        var value = JsonDocument.Parse(json).Root;

        Assert.Equal(expected, value.GetString());
        Assert.True(value.ValueEquals(expected));
        // A longer text that starts with the value must not count as equal.
        Assert.False(value.ValueEquals(expected + "x"));
    }

    /// <summary>
    /// Covers a high half alone, a low half alone, and a high half followed by an escape that is
    /// not a low half. The parser accepts them because the escapes are well formed; only the
    /// request for text fails, so callers that may meet such input should use TryGetString.
    /// </summary>
    [Theory]
    [InlineData(@"""\uD800""")]
    [InlineData(@"""\uDC00x""")]
    [InlineData(@"""\uD83D\u0041""")]
    [InlineData(@"""\uD83D""")]
    public void A_lone_surrogate_escape_is_valid_json_but_no_text(string json)
    {
        var value = JsonDocument.Parse(json).Root;

        Assert.Equal(JsonKind.String, value.Kind);
        Assert.False(value.TryGetString(out _));
        Assert.Throws<InvalidOperationException>(() => value.GetString());
        var name = JsonDocument.Parse("{" + json + ":1}").Root.EnumerateObject().Single();
        // A name that is no text matches nothing and is quoted as written.
        Assert.Equal(json[1..^1], name.Name);
        Assert.False(name.NameValue.TryGetString(out _));
        // The bad name does not spoil the member: its value can still be read by enumeration.
        Assert.Equal(1, name.Value.GetInt32());
    }

    [Fact]
    public void Bytes_are_read_as_utf8_and_refused_when_they_are_not()
    {
        Assert.Equal("é€", JsonDocument.Parse("\"é€\""u8).Root.GetString());
        // The preamble is the UTF-8 byte order mark, which must be skipped in byte input too.
        Assert.Equal(3, JsonDocument.Parse(Encoding.UTF8.GetPreamble().Concat("[1,2,3]"u8.ToArray()).ToArray()).Root.GetArrayLength());

        // 0xC3 opens a two-byte sequence, but 0x28 cannot continue one. The place is given as line
        // and column, just as for text: the bad byte follows the quote on the second line.
        var error = Assert.Throws<JsonReadException>(() => JsonDocument.Parse(new byte[] { (byte)'[', (byte)'\n', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)']' }));
        Assert.Contains("not UTF-8", error.Message);
        Assert.Equal((2, 2), (error.Line, error.Column));
    }

    [Fact]
    public void Objects_keep_member_order_find_members_by_name_and_take_the_last_of_a_repeated_name()
    {
        var root = JsonDocument.Parse("""{"z": 1, "a": [true, false, null], "m": {"x": "y"}, "z": 2, "e\u0301": 3, "\u0041": 4}""").Root;

        // Enumeration yields both "z" members, though lookup by name gives only the last. The name
        // with U+0301 stays two characters: names are not normalised.
        Assert.Equal(new[] { "z", "a", "m", "z", "e\u0301", "A" }, root.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal(2, root.GetProperty("z").GetInt32());
        Assert.True(root.TryGetProperty("A", out var escapedName));
        Assert.Equal(4, escapedName.GetInt32());
        // Names are case-sensitive. A failed lookup hands back a value of kind Undefined, which
        // differs from a member that holds null.
        Assert.False(root.TryGetProperty("Z", out var missing));
        Assert.Equal(JsonKind.Undefined, missing.Kind);
        Assert.Equal(new[] { JsonKind.True, JsonKind.False, JsonKind.Null }, root.GetProperty("a").EnumerateArray().Select(v => v.Kind).ToArray());
        Assert.Equal(JsonKind.Null, root.GetProperty("a")[2].Kind);
        Assert.Equal("y", root.GetProperty("m").GetProperty("x").GetString());
        // A missing name and a value of the wrong kind throw different exceptions: the first is
        // about the data, the second about treating an array as an object or an object as an
        // array.
        Assert.Throws<KeyNotFoundException>(() => root.GetProperty("nope"));
        Assert.Throws<InvalidOperationException>(() => root.GetProperty("a").GetProperty("x"));
        Assert.Throws<InvalidOperationException>(() => root.GetArrayLength());
    }

    [Fact]
    public void Values_know_the_line_and_column_they_start_at()
    {
        var root = JsonDocument.Parse("\uFEFF{\n  \"a\": [10,\n\t\"b\"]\n}").Root;
        var a = root.GetProperty("a");

        // The byte order mark is not counted, so the brace is at column 1.
        Assert.Equal((1, 1), root.Place);
        Assert.Equal((2, 8), a.Place);
        Assert.Equal((2, 9), a[0].Place);
        // The tab before "b" counts as one column, whatever width an editor gives it.
        Assert.Equal((3, 2), a[1].Place);
        // A member's name has a place of its own, at its opening quote, apart from the place of
        // its value.
        Assert.Equal((2, 3), root.EnumerateObject().Single().NameValue.Place);
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold: it rounds to ...992, while the
    /// long must keep ...993. A long that was read through a double would fail this row.
    /// </summary>
    [Theory]
    [InlineData("0", 0L, 0.0)]
    [InlineData("-0", 0L, -0.0)]
    [InlineData("2147483647", 2147483647L, 2147483647.0)]
    [InlineData("-2147483649", -2147483649L, -2147483649.0)]
    [InlineData("9007199254740993", 9007199254740993L, 9007199254740992.0)]
    [InlineData("9223372036854775807", long.MaxValue, 9.2233720368547758E+18)]
    [InlineData("-9223372036854775808", long.MinValue, -9.2233720368547758E+18)]
    public void Whole_numbers_read_exactly_as_longs_beyond_the_range_of_a_double(string json, long whole, double nearest)
    {
        var value = JsonDocument.Parse(json).Root;

        Assert.True(value.TryGetInt64(out long l));
        Assert.Equal(whole, l);
        Assert.True(value.TryGetDouble(out double d));
        Assert.Equal(nearest, d);
        // 0.0 and -0.0 compare as equal, so the sign needs a check of its own. The long has no
        // negative zero and reads as 0.
        Assert.Equal(double.IsNegative(nearest), double.IsNegative(d));
        // -2147483649 is one below the smallest int, so TryGetInt32 must refuse it rather than
        // wrap around.
        Assert.Equal(whole is >= int.MinValue and <= int.MaxValue, value.TryGetInt32(out int i));
        if (whole is >= int.MinValue and <= int.MaxValue) Assert.Equal(whole, i);
    }

    /// <summary>
    /// The way a number is written decides, not its value: 1.0 and 1e2 are refused as integers
    /// although both are whole. 9223372036854775808 is one above the largest long, so it can be
    /// read only as a double.
    /// </summary>
    [Theory]
    [InlineData("1.0", 1.0)]
    [InlineData("1e2", 100.0)]
    [InlineData("-1.5E-3", -0.0015)]
    [InlineData("2.5e+1", 25.0)]
    [InlineData("9223372036854775808", 9.2233720368547758E+18)]
    [InlineData("1e-400", 0.0)]
    [InlineData("0.1", 0.1)]
    public void Numbers_with_a_point_or_exponent_or_beyond_a_long_are_no_whole_numbers(string json, double expected)
    {
        var value = JsonDocument.Parse(json).Root;

        Assert.False(value.TryGetInt64(out _));
        Assert.False(value.TryGetInt32(out _));
        // 1e-400 is too small for a double and reads as 0 instead of being refused, unlike a
        // number that is too large.
        Assert.Equal(expected, value.GetDouble());
        Assert.Equal(json, value.GetRawText());
    }

    [Fact]
    public void Numbers_beyond_the_range_of_their_type_are_refused_not_infinite()
    {
        // Each item passes a limit: 1e400 that of double, 1e39 that of float, 4294967296 that of
        // uint by one, and -1 lies below uint's zero. 16777217 is 2^24 + 1, the first whole number
        // a float cannot hold, and is rounded rather than refused.
        var big = JsonDocument.Parse("[1e400, 1e39, 4294967296, -1, 16777217]").Root;

        Assert.False(big[0].TryGetDouble(out _));
        Assert.True(big[1].TryGetDouble(out _));
        Assert.False(big[1].TryGetSingle(out _));
        Assert.False(big[2].TryGetUInt32(out _));
        Assert.False(big[3].TryGetUInt32(out _));
        Assert.True(big[2].TryGetInt64(out _));
        // A float is rounded once from the text, not through a double.
        Assert.Equal(16777216f, big[4].GetSingle());
        // Just above the midpoint of 1 and the next float: through a double it would land on the midpoint and round to 1.
        Assert.Equal(MathF.BitIncrement(1f), JsonDocument.Parse("1.00000005960464477539062500001").Root.GetSingle());
        // A string of digits is not converted to a number: Get methods throw and Try methods
        // return false.
        Assert.Throws<InvalidOperationException>(() => JsonDocument.Parse("\"1\"").Root.GetInt32());
        Assert.False(JsonDocument.Parse("\"1\"").Root.TryGetDouble(out _));
    }
}
