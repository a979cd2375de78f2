using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>
/// The aim preview: an indicator turned to the aim angle at this object's position, showing the launch strength,
/// and a cancel marker left at the press point. Made on the first aiming frame, then only moved and restyled.
/// </summary>
public sealed class TrajectoryPrediction : Component
{
    public ObjectTemplate? indicatorsTemplate;
    public ObjectTemplate? mouseIndicatorTemplate;
    public MouseIndicator? activeMouseIndicator;
    public Indicator? activeIndicator;
    public GameObject? activeIndicators;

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
        if (!activeIndicator.Exists())
        {
            if (indicatorsTemplate == null || mouseIndicatorTemplate == null) return;
            activeIndicators = Runtime.Instantiate(indicatorsTemplate, Transform.Position, 0f);
            activeIndicator = activeIndicators.GetComponentInChildren<Indicator>();
            var marker = Runtime.Instantiate(mouseIndicatorTemplate, new Vector3(baseMousePosition.X, baseMousePosition.Y, 0f), 0f);
            activeMouseIndicator = marker.GetComponentInChildren<MouseIndicator>();
            activeMouseIndicator?.SetCancelDistance(cancelSize);
            if (activeIndicator == null) return;
        }
        var t = activeIndicators!.Transform;
        t.Position = Transform.Position;
        t.Rotation = angle;
        activeIndicator!.SetDistance(reach * 0.5f);
        activeIndicator.SetWidth(fillLength * 0.25f);
    }

    /// <summary>Removes the indicator and the marker; the next aim makes new ones.</summary>
    public void RemoveIndicators()
    {
        if (activeIndicators.Exists())
        {
            activeIndicator = null;
            Runtime.Destroy(activeIndicators);
        }
        activeIndicators = null;
        if (activeMouseIndicator.Exists()) Runtime.Destroy(activeMouseIndicator.GameObject);
        activeMouseIndicator = null;
    }
}
