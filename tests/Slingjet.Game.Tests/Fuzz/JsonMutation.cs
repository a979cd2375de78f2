using System.Text.Json.Nodes;
using CsCheck;

namespace Slingjet.Game.Tests.Fuzz;

/// <summary>
/// Damage of the kinds real files suffer, applied to a JSON document: a member of the wrong kind, a deletion, a huge
/// or negative number, a broken escape, a control character, a truncation. Each edit is three whole numbers (which
/// place, which damage, which value), so CsCheck can shrink a failing case to the one edit that matters.
/// </summary>
internal static class JsonMutation
{
    public readonly record struct Edit(int Place, int Damage, int Value);

    private const string Surrogate = "@@lone-surrogate@@";

    private static readonly Func<int, JsonNode?>[] Damages =
    {
        _ => null,
        v => JsonValue.Create(v),
        v => JsonValue.Create(-v - 1),
        v => JsonValue.Create(new[] { 1e300, 3.5e38, 2147483648d, 4294967296d, 9.3e18, 1e-320, -0.0 }[v % 7]),
        v => JsonValue.Create(0.5 + v),
        v => JsonValue.Create(new[] { "", "x", "../../../../etc/passwd", "/etc/passwd", "a\u0000b", Surrogate, new string('w', 5000) }[v % 7]),
        v => JsonValue.Create(v % 2 == 0),
        _ => new JsonArray(),
        _ => new JsonObject(),
        _ => new JsonArray((JsonNode?)null),
        v => new JsonArray(JsonValue.Create(v), JsonValue.Create("s")),
        v => new JsonObject { ["id"] = v, ["name"] = Surrogate, ["x"] = 1e30 },
    };

    /// <summary>Edits of one to three changes, and sometimes a cut of the text at the end.</summary>
    public static readonly Gen<(Edit[] Edits, int Cut)> Gen =
        CsCheck.Gen.Select(CsCheck.Gen.Int[0, 1 << 20], CsCheck.Gen.Int[0, Damages.Length + 1], CsCheck.Gen.Int[0, 1 << 16],
                (p, d, v) => new Edit(p, d, v)).Array[1, 3]
            .Select(CsCheck.Gen.Int[-40, 100], (edits, cut) => (edits, cut));

    /// <summary>The document with the edits made, as text (with any cut applied: a cut of 0 or less leaves it whole).</summary>
    public static string Apply(string json, (Edit[] Edits, int Cut) mutation)
    {
        var root = JsonNode.Parse(json)!;
        foreach (var edit in mutation.Edits)
        {
            var places = Places(root);
            if (places.Count == 0) break;
            var (parent, key, index) = places[edit.Place % places.Count];
            int damage = edit.Damage;
            if (damage >= Damages.Length)
            {
                // Removal, or a second copy of the member's value at the end of its list.
                if (parent is JsonObject o) o.Remove(key!);
                else if (parent is JsonArray a && damage == Damages.Length) a.RemoveAt(index);
                else if (parent is JsonArray b) b.Add(b[index]?.DeepClone());
                continue;
            }
            var value = Damages[damage](edit.Value);
            if (parent is JsonObject obj) obj[key!] = value;
            else if (parent is JsonArray arr) arr[index] = value;
        }
        string text = root.ToJsonString().Replace(Surrogate, "\\ud800");
        if (mutation.Cut > 0) text = text[..(int)((long)text.Length * mutation.Cut / 101)];
        return text;
    }

    /// <summary>
    /// Every member and item that can be changed. Of the long lists of tile cells only the first few count, so
    /// edits reach the rest of the file as often as the cells.
    /// </summary>
    private static List<(JsonNode Parent, string? Key, int Index)> Places(JsonNode root)
    {
        var places = new List<(JsonNode, string?, int)>();
        void Walk(JsonNode? node)
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (var (k, v) in o.ToList())
                    {
                        places.Add((o, k, -1));
                        Walk(v);
                    }
                    break;
                case JsonArray a:
                    for (int i = 0; i < Math.Min(a.Count, 4); i++)
                    {
                        places.Add((a, null, i));
                        Walk(a[i]);
                    }
                    for (int i = 4; i < a.Count; i++)
                        if (a[i] is JsonObject or JsonArray) { places.Add((a, null, i)); Walk(a[i]); }
                    break;
            }
        }
        Walk(root);
        return places;
    }

    /// <summary>How many samples a property test runs: a few seconds' worth in CI; SLINGJET_SOAK_SECONDS=N runs N seconds instead.</summary>
    public static (long Iterations, int Seconds) Budget(long ci)
    {
        var soak = Environment.GetEnvironmentVariable("SLINGJET_SOAK_SECONDS");
        return int.TryParse(soak, out int seconds) && seconds > 0 ? (-1, seconds) : (ci, -1);
    }
}
