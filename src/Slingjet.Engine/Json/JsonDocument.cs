using System.Text;
using System.Text.Unicode;

namespace Slingjet.Engine.Json;

/// <summary>
/// A parsed JSON text, read-only. The values are kept as one flat table of entries pointing into the source text:
/// strings are decoded and numbers converted only when asked for, so parsing a map of thousands of tile numbers
/// allocates two arrays, not an object per value. Objects keep their members in file order.
/// </summary>
public sealed class JsonDocument
{
    internal const byte Escaped = 1, Broken = 2, Integer = 4;

    internal readonly string Text;
    internal readonly Entry[] Entries;
    private readonly int textStart;

    private JsonDocument(string text, int textStart, Entry[] entries)
    {
        Text = text;
        this.textStart = textStart;
        Entries = entries;
    }

    /// <summary>The top value of the document.</summary>
    public JsonValue Root => new(this, 0);

    /// <summary>Parses a text (a leading byte order mark is skipped).</summary>
    /// <exception cref="JsonReadException">The text is not valid JSON under <paramref name="options"/>.</exception>
    public static JsonDocument Parse(string text, JsonReadOptions options = default)
    {
        ArgumentNullException.ThrowIfNull(text);
        int start = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        var parser = new Parser(text, start, options);
        var entries = parser.ParseDocument();
        return new JsonDocument(text, start, entries);
    }

    /// <summary>Parses UTF-8 bytes (a leading byte order mark is skipped; bytes that are not UTF-8 are refused).</summary>
    /// <exception cref="JsonReadException">The bytes are not UTF-8 or not valid JSON under <paramref name="options"/>.</exception>
    public static JsonDocument Parse(ReadOnlySpan<byte> utf8, JsonReadOptions options = default)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var chars = new char[utf8.Length];
        var status = Utf8.ToUtf16(utf8, chars, out int read, out int written, replaceInvalidSequences: false);
        if (status != System.Buffers.OperationStatus.Done)
        {
            var before = utf8[..read];
            int lineStart = before.LastIndexOf((byte)'\n') + 1;
            int line = before.Count((byte)'\n') + 1;
            throw new JsonReadException("the text is not UTF-8", line, Encoding.UTF8.GetCharCount(before[lineStart..]) + 1);
        }
        return Parse(new string(chars, 0, written), options);
    }

    /// <summary>The 1-based line and column of a place in the text.</summary>
    internal (int Line, int Column) PlaceOf(int position) => PlaceOf(Text, textStart, position);

    internal static (int Line, int Column) PlaceOf(string text, int textStart, int position)
    {
        int line = 1, lineStart = textStart;
        for (int i = textStart; i < position && i < text.Length; i++)
            if (text[i] == '\n') { line++; lineStart = i + 1; }
        return (line, position - lineStart + 1);
    }

    /// <summary>One value: where it stands in the text and, for objects and arrays, what follows it.</summary>
    internal struct Entry
    {
        public JsonKind Kind;
        public byte Flags;
        /// <summary>The first character: the opening brace or bracket, the first character inside a string's quotes, the number's first.</summary>
        public int Start;
        /// <summary>Characters: inside the quotes for a string, the whole value otherwise.</summary>
        public int Length;
        /// <summary>Members of an object, items of an array.</summary>
        public int Count;
        /// <summary>The entry after this value and everything inside it.</summary>
        public int End;
    }

    // ---- text of strings --------------------------------------------------------------------------------

    internal string StringAt(int index)
    {
        ref readonly var e = ref Entries[index];
        if ((e.Flags & Escaped) == 0) return Text.Substring(e.Start, e.Length);
        // Escapes only shorten a text, so its raw length is room enough.
        Span<char> buffer = e.Length <= 256 ? stackalloc char[256] : new char[e.Length];
        return new string(buffer[..Unescape(Text.AsSpan(e.Start, e.Length), buffer)]);
    }

    internal bool StringEquals(int index, ReadOnlySpan<char> value)
    {
        ref readonly var e = ref Entries[index];
        var raw = Text.AsSpan(e.Start, e.Length);
        if ((e.Flags & Escaped) == 0) return raw.SequenceEqual(value);
        if (value.Length > raw.Length) return false;
        Span<char> buffer = e.Length <= 256 ? stackalloc char[256] : new char[e.Length];
        return buffer[..Unescape(raw, buffer)].SequenceEqual(value);
    }

    /// <summary>Decodes the inside of a string the parser has already checked.</summary>
    private static int Unescape(ReadOnlySpan<char> raw, Span<char> destination)
    {
        int n = 0;
        for (int i = 0; i < raw.Length; i++)
        {
            char c = raw[i];
            if (c != '\\') { destination[n++] = c; continue; }
            c = raw[++i];
            destination[n++] = c switch
            {
                'b' => '\b',
                'f' => '\f',
                'n' => '\n',
                'r' => '\r',
                't' => '\t',
                'u' => (char)Parser.Hex4(raw, i + 1),
                _ => c, // '"', '\\', '/'
            };
            if (c == 'u') i += 4;
        }
        return n;
    }
}
