using System.Numerics;

namespace Slingjet.Engine;

/// <summary>One UI element to draw, with its final screen rectangle and colour (group alpha and tint applied).</summary>
/// <param name="ScreenRect">Screen pixels, bottom-left origin.</param>
/// <param name="Scale">Screen pixels per UI pixel of the canvas.</param>
public readonly record struct UiDrawItem(UiGraphic Graphic, Canvas Canvas, RectF ScreenRect, Color Color, int Scale)
{
    public UiImage? Image => Graphic as UiImage;
    public UiText? Text => Graphic as UiText;
}

/// <summary>
/// The screen-space UI of a runtime: the canvases, pointer dispatch to widgets (the frame loop ticks it right after
/// input is sampled) and the draw list for the host. Presses that land on a usable widget, or on a graphic that
/// catches the pointer, are kept from the game through <see cref="InputState.HitsInteractiveWidget"/>.
/// </summary>
public sealed class UiSystem
{
    private readonly GameRuntime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<UiDrawItem> drawList = new();
    private bool orderDirty;
    private UiSelectable? pressed;
    private UiSelectable? hovered;

    // Hit-test state of the walk (fields, so the walk needs no closure).
    private Vector2 probe;
    private UiSelectable? hitWidget;
    private bool hitAnything;

    internal UiSystem(GameRuntime runtime)
    {
        this.runtime = runtime;
        runtime.Input.HitsInteractiveWidget = HitsPointerCatcher;
    }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The UI-size setting for heads-up canvases (1 normal, larger for bigger counters).</summary>
    public float HudSize { get; set; } = 1f;

    /// <summary>The widget the current press began on (null when none).</summary>
    public UiSelectable? PressedWidget => pressed;

    public UiSelectable? HoveredWidget => hovered;

    internal void Add(Canvas canvas)
    {
        canvases.Add(canvas);
        orderDirty = true;
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    internal void MarkCanvasOrderDirty() => orderDirty = true;

    /// <summary>The top usable widget under a screen point, or null.</summary>
    public UiSelectable? WidgetAt(Vector2 screenPoint)
    {
        HitTest(screenPoint);
        return hitWidget;
    }

    /// <summary>Whether a press at the point belongs to the UI (a usable widget or a pointer-catching graphic).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint)
    {
        HitTest(screenPoint);
        return hitAnything;
    }

    private bool HitsPointerCatcher(Vector2 screenPoint) => IsPointerOverUi(screenPoint);

    /// <summary>Pointer dispatch for this frame: hover, press, drag, release and click.</summary>
    public void Tick()
    {
        var input = runtime.Input;
        var point = input.DevicePointerPosition;
        HitTest(point);
        SetHovered(hitWidget);

        if (input.PointerPressedThisFrame)
        {
            pressed = hitWidget;
            if (pressed != null)
            {
                pressed.IsPressed = true;
                Dispatch(pressed, 0, point, false);
            }
        }
        else if (pressed != null && input.PointerHeldRaw)
        {
            if (!pressed.IsInteractableInHierarchy) Cancel();
            else Dispatch(pressed, 1, point, false);
        }

        if (pressed != null && !input.PointerHeldRaw)
        {
            var widget = pressed;
            Cancel();
            if (widget.IsInteractableInHierarchy) Dispatch(widget, 2, point, hitWidget == widget);
        }
        UpdateTints();
    }

    private void Cancel()
    {
        if (pressed != null) pressed.IsPressed = false;
        pressed = null;
    }

    private void SetHovered(UiSelectable? widget)
    {
        if (hovered == widget) return;
        if (hovered != null) hovered.IsHovered = false;
        hovered = widget;
        if (hovered != null) hovered.IsHovered = true;
    }

    private void Dispatch(UiSelectable widget, int phase, Vector2 point, bool over)
    {
        try
        {
            if (phase == 0) widget.OnPress(point);
            else if (phase == 1) widget.OnDrag(point);
            else widget.OnRelease(point, over);
        }
        catch (Exception ex) { runtime.Log.Warning($"{widget} failed on pointer input: {ex}"); }
    }

    // ---- walks over the canvases -------------------------------------------------------------------------

    private void HitTest(Vector2 point)
    {
        probe = point;
        hitWidget = null;
        hitAnything = false;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!IsRootCanvas(canvas)) continue;
            // Later (top) elements overwrite the hit, so the last one found is the one on top.
            Walk(canvas.Transform, canvas, canvas.ScreenRect, canvas.Scale, 1f, true, true, draw: false);
        }
    }

    /// <summary>The UI to draw this frame, canvases by sort order, each tree parents before children. Reused between calls.</summary>
    public ListView<UiDrawItem> BuildDrawList()
    {
        drawList.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!IsRootCanvas(canvas)) continue;
            Walk(canvas.Transform, canvas, canvas.ScreenRect, canvas.Scale, 1f, true, true, draw: true);
        }
        return new ListView<UiDrawItem>(drawList);
    }

    private void Walk(Transform node, Canvas canvas, RectF parentRect, int scale, float alpha, bool interactable, bool blocks, bool draw)
    {
        var go = node.GameObject;
        // Below the canvas the walk only reaches children of active objects, so their own flag is enough.
        if (!go.IsAlive || !(node == canvas.Transform ? go.ActiveInHierarchy : go.ActiveSelf)) return;
        var parts = UiParts.Of(go);
        // A panel scaled to nothing hides its whole subtree (menus are shown and hidden through their scale).
        var localScale = node.LocalScale;
        if (localScale.X == 0f || localScale.Y == 0f) return;
        // A canvas inside a canvas (a heads-up display) lays out over the whole screen at its own scale, as
        // UiRect.ScreenRect reads it.
        if (node != canvas.Transform && parts.Canvas is { Enabled: true } nested)
        {
            scale = nested.Scale;
            parentRect = nested.ScreenRect;
        }

        var group = parts.Group;
        if (group is { Enabled: true })
        {
            if (group.IgnoreParentGroups) { alpha = 1f; interactable = true; blocks = true; }
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            interactable &= group.Interactable;
            blocks &= group.BlocksPointer;
        }
        // An invisible subtree is neither drawn nor pressed.
        if (alpha <= 0f) return;

        var rectComponent = parts.Rect;
        var rect = rectComponent != null ? rectComponent.Compute(parentRect, scale) : parentRect;

        var graphic = parts.Graphic;
        bool graphicShown = graphic is { Enabled: true };
        if (draw)
        {
            if (graphicShown)
            {
                var c = UiGraphic.Multiply(graphic!.Color, graphic.Tint);
                c = c.WithAlpha(c.A * alpha);
                if (c.A > 0) drawList.Add(new UiDrawItem(graphic, canvas, rect, c, scale));
            }
        }
        else if (blocks && rect.Contains(probe))
        {
            var widget = parts.Selectable;
            if (widget is { Enabled: true, Interactable: true } && interactable)
            {
                hitWidget = widget;
                hitAnything = true;
            }
            else if (graphicShown && graphic!.RaycastTarget)
            {
                // A catching panel hides what lies below it.
                hitWidget = null;
                hitAnything = true;
            }
        }

        for (int i = 0; i < node.ChildCount; i++)
            Walk(node.GetChild(i), canvas, rect, scale, alpha, interactable, blocks, draw);
    }

    private static bool IsRootCanvas(Canvas canvas)
    {
        if (!canvas.IsActiveAndEnabled) return false;
        for (var t = canvas.Transform.Parent; t != null; t = t.Parent)
            if (UiParts.Of(t.GameObject).Canvas is { Enabled: true }) return false;
        return true;
    }

    private void SortCanvases()
    {
        if (!orderDirty) return;
        orderDirty = false;
        // Insertion sort keeps canvases of equal order in creation order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    private void UpdateTints()
    {
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) TintWalk(canvases[i].Transform);
    }

    private static void TintWalk(Transform node)
    {
        var go = node.GameObject;
        if (!go.IsAlive || !go.ActiveInHierarchy) return;
        var widget = UiParts.Of(go).Selectable;
        if (widget != null && widget.TargetGraphic is { } g) g.Tint = widget.CurrentTint;
        for (int i = 0; i < node.ChildCount; i++) TintWalk(node.GetChild(i));
    }
}
