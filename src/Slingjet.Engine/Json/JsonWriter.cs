using System.Globalization;
using System.Text;

namespace Slingjet.Engine.Json;

/// <summary>
/// Writes JSON as UTF-8 into a buffer it keeps, compact or indented (two spaces, "name": value). Strings get only
/// the escapes JSON requires (quotation mark, backslash, control characters); every other character is written as
/// UTF-8, which keeps the files readable in any editor and small. A lone surrogate cannot be UTF-8 and becomes
/// U+FFFD. Numbers are culture-invariant and read back to the same value: doubles and floats in their shortest
/// round-trip form, integers exactly. Misuse (a value without a name inside an object, a name inside an array,
/// closing what is not open, NaN) throws instead of producing text that is not JSON. After <see cref="Reset"/>
/// the buffer is reused, so writing the same shape again allocates nothing.
/// </summary>
public sealed class JsonWriter
{
    private const int MaxDepth = 64;

    private readonly bool indented;
    private byte[] buffer;
    private int length;
    // Per open container: object or array, and whether anything is in it yet.
    private readonly bool[] isObject = new bool[MaxDepth];
    private readonly bool[] hasItems = new bool[MaxDepth];
    private int depth;
    private bool nameWritten;
    private bool rootWritten;

    public JsonWriter(bool indented = false, int capacity = 256)
    {
        this.indented = indented;
        buffer = new byte[Math.Max(capacity, 16)];
    }

    /// <summary>The text written since the last <see cref="Reset"/>; valid until the next write.</summary>
    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, length);

    /// <summary>True once the top value is complete.</summary>
    public bool IsComplete => rootWritten && depth == 0;

    /// <summary>Forgets what was written, keeping the buffer.</summary>
    public void Reset()
    {
        length = 0;
        depth = 0;
        nameWritten = false;
        rootWritten = false;
    }

    public override string ToString() => Encoding.UTF8.GetString(buffer, 0, length);

    public void WriteTo(Stream stream) => stream.Write(buffer, 0, length);

    // ---- structure ------------------------------------------------------------------------------------------

    public void WriteStartObject() => Open(true, (byte)'{');
    public void WriteStartArray() => Open(false, (byte)'[');
    public void WriteEndObject() => Close(true, (byte)'}');
    public void WriteEndArray() => Close(false, (byte)']');

    public void WriteStartObject(string name)
    {
        WritePropertyName(name);
        WriteStartObject();
    }

    public void WriteStartArray(string name)
    {
        WritePropertyName(name);
        WriteStartArray();
    }

    public void WritePropertyName(ReadOnlySpan<char> name)
    {
        if (depth == 0 || !isObject[depth - 1] || nameWritten)
            throw new InvalidOperationException("a member name belongs directly inside an object, before its value");
        Separate();
        WriteQuoted(name);
        Byte((byte)':');
        if (indented) Byte((byte)' ');
        nameWritten = true;
    }

    // ---- values ---------------------------------------------------------------------------------------------

    /// <summary>A string, or null for a null reference.</summary>
    public void WriteStringValue(string? value)
    {
        if (value == null) { WriteNullValue(); return; }
        WriteStringValue(value.AsSpan());
    }

    public void WriteStringValue(ReadOnlySpan<char> value)
    {
        BeginValue();
        WriteQuoted(value);
    }

    public void WriteNumberValue(long value) => WriteFormatted(value);

    /// <summary>A double in its shortest round-trip form ("0.1", "1E+300", "-0").</summary>
    /// <exception cref="ArgumentException">NaN or an infinity, which JSON cannot hold.</exception>
    public void WriteNumberValue(double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentException($"JSON has no number for {value.ToString(CultureInfo.InvariantCulture)}", nameof(value));
        WriteFormatted(value);
    }

    /// <summary>A float in its shortest round-trip form as a float (0.1f gives "0.1", not the double's digits).</summary>
    public void WriteNumberValue(float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentException($"JSON has no number for {value.ToString(CultureInfo.InvariantCulture)}", nameof(value));
        WriteFormatted(value);
    }

    // Numbers in their invariant, shortest round-trip form (a long's 20 characters and a double's 24 fit in 32).
    private void WriteFormatted<T>(T value) where T : IUtf8SpanFormattable
    {
        BeginValue();
        Ensure(32);
        value.TryFormat(buffer.AsSpan(length), out int n, default, CultureInfo.InvariantCulture);
        length += n;
    }

    public void WriteBooleanValue(bool value)
    {
        BeginValue();
        Bytes(value ? "true"u8 : "false"u8);
    }

    public void WriteNullValue()
    {
        BeginValue();
        Bytes("null"u8);
    }

    /// <summary>A value already written as JSON (trusted: the caller guarantees it is one valid value).</summary>
    public void WriteRawValue(ReadOnlySpan<byte> json)
    {
        BeginValue();
        Bytes(json);
    }

    public void WriteString(string name, string? value)
    {
        WritePropertyName(name);
        WriteStringValue(value);
    }

    public void WriteNumber(string name, long value)
    {
        WritePropertyName(name);
        WriteNumberValue(value);
    }

    public void WriteNumber(string name, double value)
    {
        WritePropertyName(name);
        WriteNumberValue(value);
    }

    public void WriteNumber(string name, float value)
    {
        WritePropertyName(name);
        WriteNumberValue(value);
    }

    public void WriteBoolean(string name, bool value)
    {
        WritePropertyName(name);
        WriteBooleanValue(value);
    }

    public void WriteNull(string name)
    {
        WritePropertyName(name);
        WriteNullValue();
    }

    /// <summary>A text as it stands between the quotes of a JSON string (for messages that show control characters).</summary>
    public static string Escape(string text)
    {
        var writer = new JsonWriter(capacity: text.Length + 2);
        writer.WriteStringValue(text);
        return Encoding.UTF8.GetString(writer.buffer, 1, writer.length - 2);
    }

    // ---- the text -------------------------------------------------------------------------------------------

    private void Open(bool asObject, byte brace)
    {
        if (depth == MaxDepth) throw new InvalidOperationException($"the writer nests at most {MaxDepth} objects and arrays");
        BeginValue();
        Byte(brace);
        isObject[depth] = asObject;
        hasItems[depth] = false;
        depth++;
    }

    private void Close(bool asObject, byte brace)
    {
        if (depth == 0 || isObject[depth - 1] != asObject || nameWritten)
            throw new InvalidOperationException(nameWritten ? "a member name has no value" : $"no {(asObject ? "object" : "array")} is open to close");
        depth--;
        if (indented && hasItems[depth]) NewLine();
        Byte(brace);
        if (depth == 0) rootWritten = true;
    }

    private void BeginValue()
    {
        if (depth == 0)
        {
            if (rootWritten) throw new InvalidOperationException("the JSON value is complete; Reset before writing another");
            rootWritten = true;
            return;
        }
        if (isObject[depth - 1])
        {
            if (!nameWritten) throw new InvalidOperationException("a value inside an object needs a member name first");
            nameWritten = false;
            return;
        }
        Separate();
    }

    /// <summary>The comma and line break before an item or member.</summary>
    private void Separate()
    {
        if (hasItems[depth - 1]) Byte((byte)',');
        hasItems[depth - 1] = true;
        if (indented) NewLine();
    }

    private void NewLine()
    {
        Ensure(1 + depth * 2);
        buffer[length++] = (byte)'\n';
        buffer.AsSpan(length, depth * 2).Fill((byte)' ');
        length += depth * 2;
    }

    private void WriteQuoted(ReadOnlySpan<char> value)
    {
        // Worst case: every char a six-byte \u escape, plus the quotes.
        Ensure(value.Length * 6 + 2);
        var b = buffer;
        int n = length;
        b[n++] = (byte)'"';
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c < 0x80)
            {
                if (c >= 0x20 && c != '"' && c != '\\') { b[n++] = (byte)c; continue; }
                b[n++] = (byte)'\\';
                switch (c)
                {
                    case '"': b[n++] = (byte)'"'; break;
                    case '\\': b[n++] = (byte)'\\'; break;
                    case '\n': b[n++] = (byte)'n'; break;
                    case '\r': b[n++] = (byte)'r'; break;
                    case '\t': b[n++] = (byte)'t'; break;
                    case '\b': b[n++] = (byte)'b'; break;
                    case '\f': b[n++] = (byte)'f'; break;
                    default:
                        b[n++] = (byte)'u'; b[n++] = (byte)'0'; b[n++] = (byte)'0';
                        b[n++] = Hex(c >> 4); b[n++] = Hex(c & 0xF);
                        break;
                }
                continue;
            }
            int codePoint = c;
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
                codePoint = char.ConvertToUtf32(c, value[++i]);
            else if (char.IsSurrogate(c))
                codePoint = 0xFFFD;
            n += new Rune(codePoint).EncodeToUtf8(b.AsSpan(n));
        }
        b[n++] = (byte)'"';
        length = n;
    }

    private static byte Hex(int digit) => (byte)(digit < 10 ? '0' + digit : 'A' + digit - 10);

    private void Byte(byte b)
    {
        Ensure(1);
        buffer[length++] = b;
    }

    private void Bytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    private void Ensure(int more)
    {
        if (length + more <= buffer.Length) return;
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }
}
