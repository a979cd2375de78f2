using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;
using Slingjet.Game.Objects;
using Slingjet.Game.Player;

namespace Slingjet.Game.UI;

/// <summary>
/// Fades a piece of the heads-up display while a pickup or the player is behind it, so the counters in one
/// corner and the pause button in the other never hide a star, a coin or fuel, in any room or window size. A piece
/// the shown dialog box overlaps (large counter sizes reach it) is hidden instead of being drawn over the box.
/// </summary>
public sealed class HudClearance : Component
{
    /// <summary>The groups that clear: the counters and the timer on this canvas; the pause button is found.</summary>
    public UiGroup[] groups = Array.Empty<UiGroup>();

    /// <summary>Alpha of a piece with something behind it, and how fast it fades (alpha per real second).</summary>
    public float clearedAlpha = 0.3f;
    /// <summary>Alpha of a piece the shown dialog box overlaps.</summary>
    public float coveredAlpha = 0f;
    public float fadeRate = 5f;
    /// <summary>Extra room around a piece, screen pixels: a pickup half under its edge counts.</summary>
    public float margin = 12f;

    public const string PauseButtonName = "PauseButton";

    private readonly List<UiGroup> watched = new();
    private readonly List<UiRect?> rects = new();
    private readonly List<Transform> behind = new();
    private Camera? camera;
    private UiGroup? dialogGroup;
    private UiRect? dialogRect;

    // The canvas is built with each level, so what can be behind it is gathered once, at its start.
    protected override void OnStart() => Gather();

    /// <summary>What can be behind the display in this scene, and the display's pieces; made when a level starts.</summary>
    private void Gather()
    {
        watched.Clear();
        rects.Clear();
        foreach (var g in groups) Watch(g);
        var pause = Runtime.FindByName(PauseButtonName);
        if (pause != null) Watch(pause.GetComponent<UiGroup>() ?? pause.AddComponent<UiGroup>());

        behind.Clear();
        AddAll<Collectable>();
        AddAll<Fuel>();
        AddAll<JetpackPickup>();
        AddAll<PlayerManager>();
        camera = Runtime.FindFirst<Camera>();
        var dialog = Runtime.FindWithTag(Tags.DialogGroup);
        dialogGroup = dialog?.GetComponent<UiGroup>();
        dialogRect = dialog?.GetComponent<UiRect>();
    }

    private void Watch(UiGroup? group)
    {
        if (group == null || watched.Contains(group)) return;
        watched.Add(group);
        rects.Add(group.GetComponent<UiRect>());
    }

    private void AddAll<T>() where T : Component
    {
        foreach (var c in Runtime.FindAll<T>(includeInactive: true)) behind.Add(c.Transform);
    }

    protected override void LateUpdate()
    {
        if (camera == null || !camera.Exists()) return;
        float step = fadeRate * Time.UnscaledDeltaTime;
        for (int i = 0; i < watched.Count; i++)
        {
            var group = watched[i];
            var rect = rects[i];
            if (!group.Exists() || rect == null) continue;
            var screenRect = rect.ScreenRect;
            float target = UnderDialog(screenRect) ? coveredAlpha : SomethingBehind(screenRect) ? clearedAlpha : 1f;
            group.Alpha = group.Alpha < target ? MathF.Min(target, group.Alpha + step) : MathF.Max(target, group.Alpha - step);
        }
    }

    private bool UnderDialog(RectF r) =>
        dialogGroup.Exists() && dialogGroup.Alpha > 0f && dialogGroup.GameObject.ActiveInHierarchy && dialogRect != null && dialogRect.ScreenRect.Overlaps(r);

    private bool SomethingBehind(RectF r)
    {
        var grown = new RectF(r.XMin - margin, r.YMin - margin, r.XMax + margin, r.YMax + margin);
        for (int i = 0; i < behind.Count; i++)
        {
            var t = behind[i];
            if (!t.GameObject.Exists() || !t.GameObject.ActiveInHierarchy) continue;
            if (grown.Contains(camera!.WorldToScreenPoint(t.Position))) return true;
        }
        return false;
    }
}
