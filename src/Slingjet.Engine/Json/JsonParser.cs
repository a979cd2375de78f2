/*
 * Checks a JSON text in one pass from left to right and writes its values, in the order they
 * start, into the flat entry table that JsonDocument reads. ParseDocument drives it: ParseValue
 * picks a method by the first character, and objects and arrays call back into ParseValue for what
 * they hold. The methods share one position and one entry count; each value method starts on its
 * value's first character and leaves the position just past its last. The first error throws with
 * its line and column, so no partial table is returned. Neither position nor count is reset, so a
 * parser serves one call of ParseDocument.
 */
namespace Slingjet.Engine.Json;

internal sealed class Parser
{
    private readonly string text;
    /// <summary>
    /// Where the JSON begins, 1 after a byte order mark; lines and columns are counted from here.
    /// </summary>
    private readonly int textStart;
    private readonly bool comments, trailingCommas;
    private readonly int maxDepth;
    /// <summary>
    /// Add may replace this array, so a ref into it must not be held across an Add; methods that
    /// add further entries keep the index instead.
    /// </summary>
    private JsonDocument.Entry[] entries;
    /// <summary>
    /// Entries in use, and so also the index the next one gets.
    /// </summary>
    private int count;
    private int pos;

    public Parser(string text, int start, JsonReadOptions options)
    {
        this.text = text;
        textStart = start;
        pos = start;
        comments = options.AllowComments;
        trailingCommas = options.AllowTrailingCommas;
        // Zero and negative depths both fall back to the default.
        maxDepth = options.MaxDepth > 0 ? options.MaxDepth : JsonReadOptions.DefaultMaxDepth;
        // A member is a name and a value behind a colon; an array's items are one more than its commas. So this
        // count (a vectorised scan) is never below the number of entries (marks inside strings only add to it),
        // and the table is allocated once; every value takes a character at least, which bounds it too.
        var span = text.AsSpan(start);
        // For {"a":[1,2]} this gives 2 + 1 + 1 + 1 = 5, which is exactly its entries: the object,
        // the name, the array and two numbers.
        int estimate = span.Count(':') * 2 + span.Count(',') + span.Count('[') + 1;
        entries = new JsonDocument.Entry[Math.Min(estimate, span.Length + 1)];
    }

    /// <summary>
    /// The root value is added first and so is entry 0, where JsonDocument.Root looks for it. The
    /// table may be longer than the entries used; readers go by Count and End and do not reach the
    /// spare ones.
    /// </summary>
    public JsonDocument.Entry[] ParseDocument()
    {
        SkipSpace();
        if (pos >= text.Length) throw Error(pos == textStart ? "the text is empty; it holds no JSON value" : "the text holds no JSON value");
        ParseValue(0);
        SkipSpace();
        if (pos < text.Length) throw Error($"{Describe(pos)} follows the end of the JSON value");
        return entries;
    }

    /// <summary>
    /// End starts as the next index, which is already right for a value with nothing inside it;
    /// Close moves it for objects and arrays. Flags, Length and Count stay 0 until the caller sets
    /// them.
    /// </summary>
    private int Add(JsonKind kind, int start)
    {
        // Reached only by malformed text: {"a" has no colon, so the table has one entry when the
        // name needs a second. The length is at least 1, so doubling does grow it.
        if (count == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        ref var e = ref entries[count];
        e.Kind = kind;
        e.Start = start;
        e.End = count + 1;
        return count++;
    }

    /// <summary>
    /// The depth is the number of objects and arrays around this value, 0 for the root.
    /// </summary>
    private void ParseValue(int depth)
    {
        if (pos >= text.Length) throw Error("the text ends where a value belongs");
        char c = text[pos];
        switch (c)
        {
            case '{': ParseObject(depth + 1); break;
            case '[': ParseArray(depth + 1); break;
            case '"': ParseString(); break;
            case 't': ParseWord("true", JsonKind.True); break;
            case 'f': ParseWord("false", JsonKind.False); break;
            case 'n': ParseWord("null", JsonKind.Null); break;
            default:
                if (c == '-' || (uint)(c - '0') <= 9) ParseNumber();
                else throw Error($"{Describe(pos)} cannot start a value");
                break;
        }
    }

    private void ParseObject(int depth)
    {
        int start = pos;
        // Checked before going deeper, because each level is a recursive call and the limit is
        // what bounds the stack. With a limit of 64 the 64th level is read and the 65th refused.
        if (depth > maxDepth) throw Error($"the objects and arrays nest deeper than {maxDepth} levels");
        int index = Add(JsonKind.Object, start);
        pos++;
        int members = 0;
        SkipSpace();
        // The empty object returns here, so a closing brace at the top of the loop can only come
        // after a comma. That keeps {,} an error even where trailing commas are allowed.
        if (Peek() == '}') { pos++; Close(index, start, 0); return; }
        while (true)
        {
            if (Peek() != '"')
            {
                if (Peek() == '}' && trailingCommas) { pos++; break; }
                throw Error(pos >= text.Length ? "the text ends inside an object"
                    : Peek() == '}' ? "a comma stands after the last member of an object"
                    : $"{Describe(pos)} stands where a member name in double quotes belongs");
            }
            // The name is an entry of its own directly before its value's, so a value is found at
            // the name's index + 1.
            ParseString();
            SkipSpace();
            if (Peek() != ':') throw Error(pos >= text.Length ? "the text ends inside an object" : $"{Describe(pos)} stands where ':' belongs after a member name");
            pos++;
            SkipSpace();
            ParseValue(depth);
            members++;
            SkipSpace();
            char c = Peek();
            if (c == ',') { pos++; SkipSpace(); continue; }
            if (c == '}') { pos++; break; }
            throw Error(pos >= text.Length ? "the text ends inside an object" : $"{Describe(pos)} stands where ',' or '}}' belongs after a member");
        }
        Close(index, start, members);
    }

    private void ParseArray(int depth)
    {
        int start = pos;
        if (depth > maxDepth) throw Error($"the objects and arrays nest deeper than {maxDepth} levels");
        int index = Add(JsonKind.Array, start);
        pos++;
        int items = 0;
        SkipSpace();
        if (Peek() == ']') { pos++; Close(index, start, 0); return; }
        while (true)
        {
            if (Peek() == ']')
            {
                if (!trailingCommas) throw Error("a comma stands after the last item of an array");
                pos++;
                break;
            }
            // A second comma, as in [1,,2], ends up here and is refused as something that cannot
            // start a value.
            ParseValue(depth);
            items++;
            SkipSpace();
            char c = Peek();
            if (c == ',') { pos++; SkipSpace(); continue; }
            if (c == ']') { pos++; break; }
            throw Error(pos >= text.Length ? "the text ends inside an array" : $"{Describe(pos)} stands where ',' or ']' belongs after an item");
        }
        Close(index, start, items);
    }

    /// <summary>
    /// Must run once the closing mark is passed and everything inside has been added: Length then
    /// takes in both marks, and End is the first entry outside. In {"a":[1,2]} the array is entry 2
    /// with Count 2 and End 5.
    /// </summary>
    private void Close(int index, int start, int members)
    {
        ref var e = ref entries[index];
        e.Count = members;
        e.Length = pos - start;
        e.End = count;
    }

    private void ParseString()
    {
        // Keeps the opening quote's place, so an unclosed string is reported where it begins and
        // not at the end of the text.
        int quote = pos++;
        int index = Add(JsonKind.String, pos);
        byte flags = 0;
        while (true)
        {
            if (pos >= text.Length) throw ErrorAt(quote, "a string is not closed");
            char c = text[pos];
            if (c == '"') break;
            if (c < 0x20) throw Error($"the control character U+{(int)c:X4} stands unescaped in a string");
            if (c == '\\')
            {
                flags |= JsonDocument.Escaped;
                if (pos + 1 >= text.Length) throw ErrorAt(quote, "a string is not closed");
                char e = text[pos + 1];
                // Both characters are stepped over together, so an escaped quote does not end the
                // string and an escaped backslash does not escape what follows it.
                if (e is '"' or '\\' or '/' or 'b' or 'f' or 'n' or 'r' or 't') { pos += 2; continue; }
                if (e != 'u') throw Error(e < 0x20 || e > 0x7E ? "a backslash stands before a character that has no escape" : $"\\{e} is not an escape JSON knows");
                int unit = Hex4Checked(pos + 2);
                pos += 6;
                if (char.IsHighSurrogate((char)unit) && pos + 5 < text.Length && text[pos] == '\\' && text[pos + 1] == 'u'
                    && char.IsLowSurrogate((char)Hex4Checked(pos + 2)))
                    pos += 6;
                else if (char.IsSurrogate((char)unit))
                    // Valid JSON but no text: the value reads as a string that cannot be taken as text.
                    flags |= JsonDocument.Broken;
                continue;
            }
            if (char.IsSurrogate(c))
            {
                // Steps over the high half here and the low half below, so that the low one is not
                // met alone and marked Broken.
                if (char.IsHighSurrogate(c) && pos + 1 < text.Length && char.IsLowSurrogate(text[pos + 1])) pos++;
                else flags |= JsonDocument.Broken;
            }
            pos++;
        }
        ref var entry = ref entries[index];
        entry.Length = pos - entry.Start;
        entry.Flags = flags;
        pos++;
    }

    private int Hex4Checked(int at)
    {
        for (int i = at; i < at + 4; i++)
        {
            if (i >= text.Length) throw ErrorAt(i, "the text ends inside a \\u escape");
            if (!char.IsAsciiHexDigit(text[i])) throw ErrorAt(i, "a \\u escape needs four hexadecimal digits");
        }
        return Hex4(text, at);
    }

    /// <summary>
    /// Expects four hexadecimal digits and does not check them; Hex4Checked has done so before a
    /// string is decoded. Setting bit 0x20 makes letters lower case, so 00E9 and 00e9 both give 14
    /// * 16 + 9 = 233.
    /// </summary>
    internal static int Hex4(ReadOnlySpan<char> s, int at)
    {
        int v = 0;
        for (int i = at; i < at + 4; i++)
        {
            char c = s[i];
            v = v * 16 + (c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10);
        }
        return v;
    }

    private void ParseNumber()
    {
        int start = pos;
        int index = Add(JsonKind.Number, start);
        // Integer tells how the number is written, not its size: 1.0 and 1e3 lose the flag, while
        // a run of digits too long for a long keeps it and fails only on conversion.
        byte flags = JsonDocument.Integer;
        if (text[pos] == '-') pos++;
        if (!IsDigit(pos)) throw Error(pos >= text.Length ? "the text ends inside a number" : "a minus sign must be followed by a digit");
        if (text[pos] == '0')
        {
            pos++;
            // 0, -0 and 0.5 pass; 007 is refused, at its first character.
            if (IsDigit(pos)) throw ErrorAt(start, "a number must not start with a leading zero");
        }
        else SkipDigits();
        if (pos < text.Length && text[pos] == '.')
        {
            pos++;
            if (!IsDigit(pos)) throw Error("a decimal point must be followed by a digit");
            SkipDigits();
            flags = 0;
        }
        if (pos < text.Length && (text[pos] | 0x20) == 'e')
        {
            pos++;
            if (pos < text.Length && text[pos] is '+' or '-') pos++;
            if (!IsDigit(pos)) throw Error("an exponent must have digits");
            SkipDigits();
            flags = 0;
        }
        ref var e = ref entries[index];
        e.Length = pos - start;
        e.Flags = flags;
    }

    private bool IsDigit(int at) => at < text.Length && (uint)(text[at] - '0') <= 9;

    private void SkipDigits()
    {
        while (IsDigit(pos)) pos++;
    }

    private void ParseWord(string word, JsonKind kind)
    {
        // Only the first letter has been seen so far, so "nul" and "nope" fail here.
        if (!text.AsSpan(pos).StartsWith(word)) throw Error($"the word here is not {word} (true, false and null are the only words JSON knows)");
        int index = Add(kind, pos);
        pos += word.Length;
        entries[index].Length = word.Length;
        // "nullx", "true1": the word must end where the value ends.
        if (pos < text.Length && char.IsAsciiLetterOrDigit(text[pos])) throw Error($"{Describe(pos)} follows \"{word}\"");
    }

    /// <summary>
    /// Gives U+0000 at the end of the text, but a text may also hold that character; callers
    /// therefore compare the position with the length to choose their message.
    /// </summary>
    private char Peek() => pos < text.Length ? text[pos] : '\0';

    private void SkipSpace()
    {
        while (pos < text.Length)
        {
            char c = text[pos];
            if (c is ' ' or '\t' or '\n' or '\r') { pos++; continue; }
            if (c != '/' || !comments) return;
            if (pos + 1 < text.Length && text[pos + 1] == '/')
            {
                // Only a line feed ends the comment; one on the last line runs to the end of the
                // text.
                int end = text.IndexOf('\n', pos + 2);
                pos = end < 0 ? text.Length : end + 1;
            }
            else if (pos + 1 < text.Length && text[pos + 1] == '*')
            {
                int end = text.IndexOf("*/", pos + 2, StringComparison.Ordinal);
                if (end < 0) throw Error("a /* comment is not closed");
                pos = end + 2;
            }
            else return;
        }
    }

    private string Describe(int at)
    {
        if (at >= text.Length) return "the end of the text";
        char c = text[at];
        if (c == '/' && !comments && at + 1 < text.Length && text[at + 1] is '/' or '*') return "a comment (comments are not allowed in this file)";
        if (c == '\'') return "a single quote (strings take double quotes)";
        // Only visible ASCII is quoted; a space or é is shown by its code, here U+0020 or U+00E9.
        return c is > ' ' and < (char)0x7F ? $"'{c}'" : $"the character U+{(int)c:X4}";
    }

    /// <summary>
    /// Reports the current position, so the caller must still stand on the offending character.
    /// </summary>
    private JsonReadException Error(string problem) => ErrorAt(pos, problem);

    /// <summary>
    /// Lines are counted by scanning the text only now, so valid text pays nothing for them.
    /// </summary>
    private JsonReadException ErrorAt(int at, string problem)
    {
        var (line, column) = JsonDocument.PlaceOf(text, textStart, at);
        return new JsonReadException(problem, line, column);
    }
}
