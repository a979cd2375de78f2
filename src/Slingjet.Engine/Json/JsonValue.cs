using System.Globalization;

namespace Slingjet.Engine.Json;

/// <summary>
/// One value of a <see cref="JsonDocument"/>: a handle into the document, so copying it costs nothing. Reading a value
/// as a kind it is not throws <see cref="InvalidOperationException"/>; the Try forms never throw.
/// </summary>
public readonly struct JsonValue
{
    private readonly JsonDocument? document;
    private readonly int index;

    internal JsonValue(JsonDocument document, int index)
    {
        this.document = document;
        this.index = index;
    }

    public JsonKind Kind => document == null ? JsonKind.Undefined : document.Entries[index].Kind;

    public bool IsObject => Kind == JsonKind.Object;
    public bool IsArray => Kind == JsonKind.Array;
    public bool IsString => Kind == JsonKind.String;
    public bool IsNumber => Kind == JsonKind.Number;
    public bool IsBoolean => Kind is JsonKind.True or JsonKind.False;
    public bool IsNull => Kind == JsonKind.Null;

    /// <summary>The 1-based line and column where the value starts in the text.</summary>
    public (int Line, int Column) Place
    {
        get
        {
            if (document == null) return (0, 0);
            ref readonly var e = ref document.Entries[index];
            // A string's entry starts inside its quotes.
            return document.PlaceOf(e.Kind == JsonKind.String ? e.Start - 1 : e.Start);
        }
    }

    private ref readonly JsonDocument.Entry Entry(JsonKind kind)
    {
        if (Kind != kind) throw new InvalidOperationException($"the value is {KindName(Kind)}, not {KindName(kind)}");
        return ref document!.Entries[index];
    }

    // ---- objects --------------------------------------------------------------------------------------------

    /// <summary>The member <paramref name="name"/> of an object; when a name is repeated the last one counts.</summary>
    public bool TryGetProperty(string name, out JsonValue value)
    {
        ref readonly var e = ref Entry(JsonKind.Object);
        var entries = document!.Entries;
        int found = -1;
        for (int i = index + 1, n = 0; n < e.Count; n++, i = entries[i + 1].End)
            if (document.StringEquals(i, name)) found = i + 1;
        value = found < 0 ? default : new JsonValue(document, found);
        return found >= 0;
    }

    /// <exception cref="KeyNotFoundException">The object has no such member.</exception>
    public JsonValue GetProperty(string name) =>
        TryGetProperty(name, out var value) ? value : throw new KeyNotFoundException($"the object has no member \"{name}\"");

    /// <summary>The members of an object, in file order (repeated names included).</summary>
    public ObjectEnumerator EnumerateObject()
    {
        ref readonly var e = ref Entry(JsonKind.Object);
        return new ObjectEnumerator(document!, index + 1, e.Count);
    }

    /// <summary>The number of members of an object.</summary>
    public int GetMemberCount() => Entry(JsonKind.Object).Count;

    // ---- arrays ---------------------------------------------------------------------------------------------

    public int GetArrayLength() => Entry(JsonKind.Array).Count;

    /// <summary>Item <paramref name="i"/> of an array (found by walking the items before it).</summary>
    public JsonValue this[int i]
    {
        get
        {
            ref readonly var e = ref Entry(JsonKind.Array);
            if ((uint)i >= (uint)e.Count) throw new ArgumentOutOfRangeException(nameof(i), $"the array has {e.Count} items");
            int at = index + 1;
            for (int n = 0; n < i; n++) at = document!.Entries[at].End;
            return new JsonValue(document!, at);
        }
    }

    public ArrayEnumerator EnumerateArray()
    {
        ref readonly var e = ref Entry(JsonKind.Array);
        return new ArrayEnumerator(document!, index + 1, e.Count);
    }

    // ---- scalars --------------------------------------------------------------------------------------------

    /// <summary>The text of a string.</summary>
    /// <exception cref="InvalidOperationException">Not a string, or a string holding half of a surrogate pair.</exception>
    public string GetString()
    {
        ref readonly var e = ref Entry(JsonKind.String);
        if ((e.Flags & JsonDocument.Broken) != 0)
            throw new InvalidOperationException("the string holds half of a surrogate pair (a \\uD800-\\uDFFF escape without its partner), which is no text");
        return document!.StringAt(index);
    }

    /// <summary>What a loader says of a string that holds half of a surrogate pair.</summary>
    public const string NoTextProblem = "holds half of a surrogate pair (a \\uD800-\\uDFFF escape without its partner), which is no text";

    /// <summary>The text of a string; false for other kinds and for a string that is no text (a lone surrogate).</summary>
    public bool TryGetString(out string text)
    {
        if (Kind != JsonKind.String || (document!.Entries[index].Flags & JsonDocument.Broken) != 0)
        {
            text = "";
            return false;
        }
        text = document.StringAt(index);
        return true;
    }

    /// <summary>True when this is a string holding exactly <paramref name="text"/>.</summary>
    public bool ValueEquals(ReadOnlySpan<char> text) => Kind == JsonKind.String && document!.StringEquals(index, text);

    public bool GetBoolean() => Kind switch
    {
        JsonKind.True => true,
        JsonKind.False => false,
        _ => throw new InvalidOperationException($"the value is {KindName(Kind)}, not true or false"),
    };

    /// <summary>A number written as a whole number (no point, no exponent) within the range of an int.</summary>
    public bool TryGetInt32(out int value)
    {
        bool ok = TryGetInt64(out long wide) && wide is >= int.MinValue and <= int.MaxValue;
        value = ok ? (int)wide : 0;
        return ok;
    }

    public bool TryGetUInt32(out uint value)
    {
        bool ok = TryGetInt64(out long wide) && wide is >= 0 and <= uint.MaxValue;
        value = ok ? (uint)wide : 0;
        return ok;
    }

    /// <summary>A number written as a whole number within the range of a long, exactly (beyond 2^53 too).</summary>
    public bool TryGetInt64(out long value)
    {
        value = 0;
        if (Kind != JsonKind.Number) return false;
        ref readonly var e = ref document!.Entries[index];
        return (e.Flags & JsonDocument.Integer) != 0
            && long.TryParse(document.Text.AsSpan(e.Start, e.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A number as the nearest double; false when it is beyond the double range.</summary>
    public bool TryGetDouble(out double value)
    {
        value = 0;
        if (Kind != JsonKind.Number) return false;
        ref readonly var e = ref document!.Entries[index];
        return double.TryParse(document.Text.AsSpan(e.Start, e.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && double.IsFinite(value);
    }

    /// <summary>A number as the nearest float (rounded once, from the text); false when it is beyond the float range.</summary>
    public bool TryGetSingle(out float value)
    {
        value = 0;
        if (Kind != JsonKind.Number) return false;
        ref readonly var e = ref document!.Entries[index];
        return float.TryParse(document.Text.AsSpan(e.Start, e.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }

    public int GetInt32() => TryGetInt32(out int v) ? v : throw NotA("a whole number within the range of an int");
    public long GetInt64() => TryGetInt64(out long v) ? v : throw NotA("a whole number within the range of a long");
    public double GetDouble() => TryGetDouble(out double v) ? v : throw NotA("a number within the range of a double");
    public float GetSingle() => TryGetSingle(out float v) ? v : throw NotA("a number within the range of a float");

    private InvalidOperationException NotA(string what) =>
        new(Kind == JsonKind.Number ? $"the number {GetRawText()} is not {what}" : $"the value is {KindName(Kind)}, not {what}");

    /// <summary>The value as it is written in the text (a string with its quotes).</summary>
    public string GetRawText()
    {
        if (document == null) return "";
        ref readonly var e = ref document.Entries[index];
        return e.Kind == JsonKind.String ? document.Text.Substring(e.Start - 1, e.Length + 2) : document.Text.Substring(e.Start, e.Length);
    }

    public override string ToString() => Kind switch
    {
        JsonKind.String when TryGetString(out var s) => s,
        JsonKind.Undefined => "",
        _ => GetRawText(),
    };

    public static string KindName(JsonKind kind) => kind switch
    {
        JsonKind.Null => "null",
        JsonKind.True or JsonKind.False => "true or false",
        JsonKind.Number => "a number",
        JsonKind.String => "a string",
        JsonKind.Array => "an array",
        JsonKind.Object => "an object",
        _ => "no value",
    };

    // ---- enumeration (structs: a foreach over a document allocates nothing; LINQ works too) ----------------------

    public struct ArrayEnumerator : IEnumerable<JsonValue>, IEnumerator<JsonValue>
    {
        private readonly JsonDocument document;
        private int next;
        private int left;

        internal ArrayEnumerator(JsonDocument document, int first, int count)
        {
            this.document = document;
            next = first;
            left = count;
            Current = default;
        }

        public JsonValue Current { get; private set; }

        public readonly ArrayEnumerator GetEnumerator() => this;

        readonly IEnumerator<JsonValue> IEnumerable<JsonValue>.GetEnumerator() => this;
        readonly System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => this;
        readonly object System.Collections.IEnumerator.Current => Current;
        readonly void System.Collections.IEnumerator.Reset() => throw new NotSupportedException();
        readonly void IDisposable.Dispose() { }

        public bool MoveNext()
        {
            if (left == 0) return false;
            left--;
            Current = new JsonValue(document, next);
            next = document.Entries[next].End;
            return true;
        }
    }

    public struct ObjectEnumerator : IEnumerable<JsonProperty>, IEnumerator<JsonProperty>
    {
        private readonly JsonDocument document;
        private int next;
        private int left;

        internal ObjectEnumerator(JsonDocument document, int first, int count)
        {
            this.document = document;
            next = first;
            left = count;
            Current = default;
        }

        public JsonProperty Current { get; private set; }

        public readonly ObjectEnumerator GetEnumerator() => this;

        readonly IEnumerator<JsonProperty> IEnumerable<JsonProperty>.GetEnumerator() => this;
        readonly System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => this;
        readonly object System.Collections.IEnumerator.Current => Current;
        readonly void System.Collections.IEnumerator.Reset() => throw new NotSupportedException();
        readonly void IDisposable.Dispose() { }

        public bool MoveNext()
        {
            if (left == 0) return false;
            left--;
            Current = new JsonProperty(document, next);
            next = document.Entries[next + 1].End;
            return true;
        }
    }
}

/// <summary>A member of an object: its name and its value.</summary>
public readonly struct JsonProperty
{
    private readonly JsonDocument document;
    private readonly int nameIndex;

    internal JsonProperty(JsonDocument document, int nameIndex)
    {
        this.document = document;
        this.nameIndex = nameIndex;
    }

    /// <summary>
    /// The member's name; a name that is no text (half of a surrogate pair) is given as written, escapes and all,
    /// so it matches no expected name and a message can still quote it. <see cref="NameValue"/> tells them apart.
    /// </summary>
    public string Name
    {
        get
        {
            var name = new JsonValue(document, nameIndex);
            if (name.TryGetString(out var text)) return text;
            string raw = name.GetRawText();
            return raw.Length >= 2 ? raw[1..^1] : raw;
        }
    }

    public bool NameEquals(ReadOnlySpan<char> name) => document.StringEquals(nameIndex, name);

    /// <summary>The name as a value (a string), for its place and for names that may be no text.</summary>
    public JsonValue NameValue => new(document, nameIndex);

    public JsonValue Value => new(document, nameIndex + 1);

    public void Deconstruct(out string name, out JsonValue value)
    {
        name = Name;
        value = Value;
    }
}
