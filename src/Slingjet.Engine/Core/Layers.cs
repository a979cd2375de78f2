namespace Slingjet.Engine;

/// <summary>
/// The project's named object layers (used by physics masks and the collision matrix).
/// Fixed at build time so a layer index means the same thing in every scene.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    private static readonly string?[] names = new string?[Count];

    static Layers()
    {
        string[] defaults = { "Default", "Body", "SafeGround", "Grid", "UI", "Collectable", "Hazard", "Effects", "Ignore Raycast", "Trigger", "Background", "Feet" };
        for (int i = 0; i < defaults.Length; i++) names[i] = defaults[i];
    }

    public const int Default = 0;

    /// <summary>Index of the layer with this name, or -1 when there is none.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) =>
        layer is >= 0 and < Count ? names[layer] ?? "" : "";

    /// <summary>Bit mask of the named layers; unknown names are an authoring error.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) throw new ArgumentException($"Unknown layer name \"{n}\".", nameof(layerNames));
            mask |= 1 << l;
        }
        return mask;
    }
}
