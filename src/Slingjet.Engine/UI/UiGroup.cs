namespace Slingjet.Engine;

/// <summary>
/// Fades and switches a UI subtree: its <see cref="Alpha"/> multiplies the alpha of everything under it (nested
/// groups multiply), <see cref="Interactable"/> off disables the widgets under it, <see cref="BlocksPointer"/> off
/// lets the pointer through them. A subtree at alpha 0 takes no pointer presses either.
/// </summary>
public sealed class UiGroup : Component, IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Stops the multiplication here: groups above do not affect this subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the active groups from this object up.</summary>
    public static float AlphaAt(Transform transform)
    {
        float alpha = 1f;
        for (var t = transform; t != null; t = t.Parent)
        {
            var g = UiParts.Of(t.GameObject).Group;
            if (g == null || !g.Enabled) continue;
            alpha *= Math.Clamp(g.Alpha, 0f, 1f);
            if (g.IgnoreParentGroups) break;
        }
        return alpha;
    }

    /// <summary>Whether the groups from this object up let widgets be used.</summary>
    public static bool InteractableAt(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var g = UiParts.Of(t.GameObject).Group;
            if (g == null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    public static bool BlocksPointerAt(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var g = UiParts.Of(t.GameObject).Group;
            if (g == null || !g.Enabled) continue;
            if (!g.BlocksPointer) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
