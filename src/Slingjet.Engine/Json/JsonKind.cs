namespace Slingjet.Engine.Json;

/// <summary>The kind of a JSON value. <see cref="Undefined"/> is the kind of a default <see cref="JsonValue"/>.</summary>
public enum JsonKind : byte
{
    Undefined,
    Null,
    False,
    True,
    Number,
    String,
    Array,
    Object,
}

/// <summary>
/// What the reader accepts beyond strict JSON. Hand-edited content (maps, dialog, descriptors) allows comments and
/// trailing commas; files the game writes itself are read strictly.
/// </summary>
public readonly struct JsonReadOptions
{
    /// <summary>The deepest nesting of objects and arrays read when <see cref="MaxDepth"/> is left at 0.</summary>
    public const int DefaultMaxDepth = 64;

    /// <summary>Skips // line comments and /* block */ comments wherever white space may stand.</summary>
    public bool AllowComments { get; init; }

    /// <summary>Accepts one comma after the last member of an object or item of an array.</summary>
    public bool AllowTrailingCommas { get; init; }

    /// <summary>The deepest nesting of objects and arrays accepted; 0 means <see cref="DefaultMaxDepth"/>.</summary>
    public int MaxDepth { get; init; }

    /// <summary>Strict JSON (the default).</summary>
    public static JsonReadOptions Strict => default;

    /// <summary>Comments and trailing commas allowed, as hand-edited content files are.</summary>
    public static JsonReadOptions Lenient => new() { AllowComments = true, AllowTrailingCommas = true };
}

/// <summary>
/// A text that is not valid JSON, or (thrown by readers built on <see cref="JsonDocument"/>) a valid document that is
/// not the record it should be. <see cref="Line"/> and <see cref="Column"/> are 1-based, 0 when no place is known.
/// </summary>
public sealed class JsonReadException : Exception
{
    public JsonReadException(string message) : base(message) => Problem = message;

    public JsonReadException(string problem, int line, int column)
        : base($"{problem} at line {line}, column {column}")
    {
        Problem = problem;
        Line = line;
        Column = column;
    }

    /// <summary>The message without its place.</summary>
    public string Problem { get; }

    public int Line { get; }
    public int Column { get; }
}
