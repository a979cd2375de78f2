using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>
/// The aim preview: an indicator turned to the aim angle at this object's position, showing the launch strength,
/// and a cancel marker left at the press point. The pair is made hidden with the pilot and kept: each aim shows
/// it, so aiming allocates nothing.
/// </summary>
public sealed class TrajectoryPrediction : Component
{
    public ObjectTemplate? indicatorsTemplate;
    public ObjectTemplate? mouseIndicatorTemplate;

    /// <summary>The shown pair; null while no aim is shown.</summary>
    public MouseIndicator? activeMouseIndicator => showing && marker.Exists() ? marker : null;
    public Indicator? activeIndicator => showing ? indicator : null;
    public GameObject? activeIndicators => showing ? indicators : null;

    // The kept pair, shown or hidden. Made with the pilot; at the first aim its sprites take their draw order then,
    // so among sprites of the same layer and order it is drawn just as a pair made at that aim would be.
    private GameObject? indicators;
    private Indicator? indicator;
    private MouseIndicator? marker;
    private readonly List<SpriteRenderer> pairSprites = new();
    private bool shownYet;
    // An aim shows the pair now.
    private bool showing;

    protected override void OnStart()
    {
        if (indicatorsTemplate == null || mouseIndicatorTemplate == null) return;
        indicators = Runtime.Instantiate(indicatorsTemplate, Transform.Position, 0f);
        indicator = indicators.GetComponentInChildren<Indicator>();
        marker = Runtime.Instantiate(mouseIndicatorTemplate, Transform.Position, 0f).GetComponentInChildren<MouseIndicator>();
        // Sized now for the pilot's cancel radius, so the first aim does not rebuild its circle.
        var movement = GetComponent<PlayerMovement>();
        if (marker != null && movement != null) marker.SetCancelDistance(movement.maximumCancelDistance);
        indicators.GetComponentsInChildren(pairSprites, includeInactive: true);
        marker?.GameObject.GetComponentsInChildren(pairSprites, includeInactive: true);
        indicators.SetActive(false);
        marker?.GameObject.SetActive(false);
    }

    /// <param name="baseMousePosition">Press point in world coordinates.</param>
    /// <param name="startVelocity">Launch velocity.</param>
    /// <param name="angle">Aim angle in degrees.</param>
    /// <param name="time">Seconds that turn speeds into lengths.</param>
    /// <param name="cancelSize">Cancel radius in world units.</param>
    /// <param name="maxVelocity">Vector whose length is the launch speed cap.</param>
    public void UpdateTrajectory(Vector2 baseMousePosition, Vector2 startVelocity, float angle, float time, float cancelSize, Vector2 maxVelocity)
    {
        if (startVelocity == Vector2.Zero) return;
        float fillLength = startVelocity.Length() * time;
        float reach = maxVelocity.Length() * time;
        if (!activeIndicators.Exists() && !Show(baseMousePosition, cancelSize)) return;
        var t = activeIndicators!.Transform;
        t.Position = Transform.Position;
        t.Rotation = angle;
        activeIndicator!.SetDistance(reach * 0.5f);
        activeIndicator.SetWidth(fillLength * 0.25f);
    }

    /// <summary>Hides the indicator and the marker until the next aim.</summary>
    public void RemoveIndicators()
    {
        if (indicators.Exists()) indicators.SetActive(false);
        if (marker.Exists()) marker.GameObject.SetActive(false);
        showing = false;
    }

    /// <summary>Shows the pair for a new aim (making it on the level's first): the marker at the press point, unlit.</summary>
    private bool Show(Vector2 pressPoint, float cancelSize)
    {
        var markerAt = new Vector3(pressPoint.X, pressPoint.Y, 0f);
        if (!indicators.Exists()) return false;
        if (!shownYet)
        {
            shownYet = true;
            Runtime.Rendering.DrawAsMadeNow(pairSprites);
            pairSprites.Clear();
        }
        indicators.SetActive(true);
        if (marker.Exists())
        {
            marker.Transform.Position = markerAt;
            marker.GameObject.SetActive(true);
            marker.Unlight();
            marker.SetCancelDistance(cancelSize);
        }
        if (indicator == null) return false;
        showing = true;
        return true;
    }
}
