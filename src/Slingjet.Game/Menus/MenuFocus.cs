using Slingjet.Engine;

namespace Slingjet.Game.Menus;

/// <summary>How the focus moves between a panel's controls.</summary>
public enum FocusLayout { Vertical, Horizontal }

/// <summary>
/// Keyboard and gamepad use of one panel: a visible focus on one of its controls, moved with the menu actions
/// (wrapping at the ends), Confirm uses it, Back calls <see cref="onBack"/>. In a vertical panel, left and right
/// go to <see cref="onLeft"/> / <see cref="onRight"/> (the selections browse with them), or move a focused slider by
/// <see cref="sliderStep"/> of its range.
/// Only the topmost usable panel of the runtime takes keys — the highest canvas, then the highest
/// <see cref="priority"/> — and a panel that just came on top waits one frame, so the key that opened it does
/// not also act inside it. The pointer's hover moves the focus too, so one control is highlighted at a time.
/// </summary>
public sealed class MenuFocus : Component
{
    public const string FrameName = "Focus Frame";

    public FocusLayout layout = FocusLayout.Vertical;
    public bool wrap = true;
    public int priority;
    public int focusIndex;
    /// <summary>Where the focus goes each time the panel is shown, or -1 to keep it where it was.</summary>
    public int focusOnShow = -1;
    public Action? onBack;
    public Action? onLeft;
    public Action? onRight;
    /// <summary>Share of a focused slider's range that one left or right moves it.</summary>
    public float sliderStep = 0.1f;
    /// <summary>
    /// Steps over controls that cannot be used, and the pointer's hover does not focus them either: for a list whose
    /// greyed rows say all they have to say unfocused (the custom levels' broken maps).
    /// </summary>
    public bool skipUnusable;

    private readonly List<UiSelectable> items = new();
    private readonly List<UiGraphic?> frames = new();
    private readonly List<MenuFocus> scopes = new();
    private long lastTopFrame = -10;
    private UiSelectable? lastHovered;

    public IReadOnlyList<UiSelectable> Items => items;

    public UiSelectable? Focused => focusIndex >= 0 && focusIndex < items.Count ? items[focusIndex] : null;

    /// <summary>Adds a control in navigation order; its "Focus Frame" child, when it has one, marks the focus.</summary>
    public MenuFocus Add(UiSelectable? item)
    {
        if (item == null) return this;
        items.Add(item);
        var frame = item.Transform.Find(FrameName);
        frames.Add(frame?.GameObject.GetComponent<UiGraphic>());
        return this;
    }

    public void FocusOn(UiSelectable item)
    {
        int i = items.IndexOf(item);
        if (i >= 0) focusIndex = i;
    }

    // The menu actions must exist before the first frame reads them.
    protected override void OnCreate() => Controls.ControlBindings.Of(Runtime);

    protected override void OnEnable()
    {
        if (focusOnShow >= 0) focusIndex = focusOnShow;
    }

    protected override void OnDisable() => ShowFrames(false);

    protected override void Update()
    {
        long frame = Time.FrameCount;
        bool top = IsTop();
        bool settled = top && lastTopFrame == frame - 1;
        if (top) lastTopFrame = frame;
        if (top) FollowHover();
        ShowFrames(top);
        if (!settled) return;

        bool vertical = layout == FocusLayout.Vertical;
        if (MenuInput.WasPressed(Runtime, vertical ? MenuAction.Up : MenuAction.Left)) Move(-1);
        else if (MenuInput.WasPressed(Runtime, vertical ? MenuAction.Down : MenuAction.Right)) Move(1);
        else if (vertical && MenuInput.WasPressed(Runtime, MenuAction.Left)) Sideways(-1, onLeft);
        else if (vertical && MenuInput.WasPressed(Runtime, MenuAction.Right)) Sideways(1, onRight);
        else if (MenuInput.WasPressed(Runtime, MenuAction.Confirm)) Activate(Focused);
        else if (MenuInput.WasPressed(Runtime, MenuAction.Back)) onBack?.Invoke();
        ShowFrames(true);
    }

    /// <summary>Moves the focus by one step, over controls that are hidden, wrapping when <see cref="wrap"/> is on.</summary>
    public void Move(int step)
    {
        int count = items.Count;
        if (count == 0) return;
        int index = Math.Clamp(focusIndex, 0, count - 1);
        for (int tried = 0; tried < count; tried++)
        {
            int next = index + step;
            if (next < 0 || next >= count)
            {
                if (!wrap) return;
                next = (next + count) % count;
            }
            index = next;
            if (CanTake(items[index]))
            {
                focusIndex = index;
                return;
            }
        }
    }

    /// <summary>Whether the focus may rest on a control: shown, and usable where the panel skips the rest.</summary>
    public bool CanTake(UiSelectable item) =>
        item.Exists() && item.GameObject.ActiveInHierarchy && (!skipUnusable || item.Interactable);

    private void Sideways(int direction, Action? otherwise)
    {
        if (Focused is UiSlider slider && slider.IsInteractableInHierarchy)
            slider.NormalizedValue = Math.Clamp(slider.NormalizedValue + direction * sliderStep, 0f, 1f);
        else otherwise?.Invoke();
    }

    /// <summary>Uses a control as a click would: a button clicks, a toggle flips.</summary>
    public static void Activate(UiSelectable? item)
    {
        if (item == null || !item.IsInteractableInHierarchy) return;
        if (item is UiButton button) button.Click();
        else if (item is UiToggle toggle) toggle.IsOn = !toggle.IsOn;
    }

    private void FollowHover()
    {
        var hovered = Runtime.Ui.HoveredWidget;
        if (hovered == lastHovered) return;
        lastHovered = hovered;
        // The hover is found before the frame's components start: a control a page hides as it opens (the
        // custom list's unused rows) may still be the one under the pointer, and must not take the focus.
        if (hovered != null && CanTake(hovered)) FocusOn(hovered);
    }

    private void ShowFrames(bool top)
    {
        for (int i = 0; i < items.Count; i++)
        {
            bool focused = top && i == focusIndex;
            if (items[i].Exists()) items[i].IsFocused = focused;
            var frame = frames[i];
            if (frame.Exists()) frame.Enabled = focused;
        }
    }

    /// <summary>Whether this panel is shown and usable: active, not scaled away, not faded out or switched off.</summary>
    public bool IsUsable
    {
        get
        {
            if (!IsActiveAndEnabled || items.Count == 0) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var s = t.LocalScale;
                if (s.X == 0f || s.Y == 0f) return false;
            }
            return UiGroup.AlphaAt(Transform) > 0f && UiGroup.InteractableAt(Transform);
        }
    }

    private int Rank => (GetComponentInParent<Canvas>()?.SortOrder ?? 0) * 1000 + priority;

    private bool IsTop()
    {
        if (!IsUsable) return false;
        Runtime.FindAll(scopes);
        MenuFocus? top = null;
        int best = int.MinValue;
        foreach (var scope in scopes)
        {
            if (!scope.IsUsable) continue;
            int rank = scope.Rank;
            if (rank >= best) { best = rank; top = scope; }
        }
        scopes.Clear();
        return top == this;
    }
}
