using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>
/// The worlds side by side: the active one at <see cref="selectedPoint"/>, its neighbours at the previous and next
/// points, the rest hidden. The direction buttons are grey where the way ends.
/// </summary>
public sealed class WorldSelecter : Component
{
    public GameObject? selectedPoint;
    public GameObject? previousPoint;
    public GameObject? nextPoint;
    public List<WorldPreview> worlds = new();
    public UiImage? leftButton;
    public UiImage? rightButton;
    public Color disabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color enabledColor = Color.White;
    public readonly GameEvent<WorldPreview> OnWorldChanged = new("OnWorldChanged");
    public int activeWorldIndex;

    protected override void OnStart()
    {
        if (leftButton != null) enabledColor = leftButton.Color;
        WorldChanged(OpeningIndex());
        PaintButtons();
    }

    /// <summary>The card a page coming back here asked for, when it is still shown, else the first world.</summary>
    private int OpeningIndex()
    {
        string? asked = WorldSelectionReturn.Of(Runtime).Take();
        for (int i = 0; asked != null && i < worlds.Count; i++)
            if (worlds[i].Exists() && worlds[i].WorldName == asked) return i;
        return 0;
    }

    public void Left()
    {
        if (activeWorldIndex > 0) WorldChanged(activeWorldIndex - 1);
        PaintButtons();
    }

    public void Right()
    {
        if (activeWorldIndex < worlds.Count - 1) WorldChanged(activeWorldIndex + 1);
        PaintButtons();
    }

    /// <summary>
    /// Both buttons from the index after the move. Repainting only the button a move names left the other one
    /// wrong with one or two worlds; with three or more this gives the same colours.
    /// </summary>
    private void PaintButtons()
    {
        if (leftButton != null) leftButton.Color = activeWorldIndex > 0 ? enabledColor : disabledColor;
        if (rightButton != null) rightButton.Color = activeWorldIndex < worlds.Count - 1 ? enabledColor : disabledColor;
    }

    public void WorldChanged(int n)
    {
        // An empty world list shows nothing and announces nothing.
        if (worlds.Count == 0) return;
        n = Math.Clamp(n, 0, worlds.Count - 1);
        for (int i = 0; i < worlds.Count; i++)
        {
            var preview = worlds[i];
            if (!preview.Exists()) continue;
            var point = i == n ? selectedPoint : i == n - 1 ? previousPoint : i == n + 1 ? nextPoint : null;
            preview.GameObject.SetActive(point != null);
            if (point != null) Place(preview, point);
        }
        activeWorldIndex = n;
        OnWorldChanged.Raise(worlds[n]);
    }

    private static void Place(WorldPreview preview, GameObject point)
    {
        // Interface points carry a placement rect: the preview takes it over; world points give a position.
        var from = point.GetComponent<UiRect>();
        var to = preview.GetComponent<UiRect>();
        if (from != null && to != null)
        {
            to.Anchor = from.AnchorMin;
            to.Pivot = from.Pivot;
            to.AnchoredPosition = from.AnchoredPosition;
            preview.Transform.LocalScale = point.Transform.LocalScale;
        }
        else preview.Transform.Position = point.Transform.Position;
    }
}
