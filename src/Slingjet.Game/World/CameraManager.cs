using Slingjet.Engine;

namespace Slingjet.Game.World;

/// <summary>
/// Sits on the main camera and confines the virtual camera to the current room's bounding shape, easing each switch
/// with a short confiner damping so the view glides into the new room instead of jumping.
/// </summary>
public sealed class CameraManager : Component
{
    /// <summary>How long the switch damping lasts, seconds of game time.</summary>
    public float dampingTime = 0.2f;
    /// <summary>Confiner damping during a switch.</summary>
    public float dampingAmount = 0.15f;

    // Values after a switch: the confiner snaps to its shape again and the follow keeps its usual lag.
    private const float SettledConfinerDamping = 0f;
    private const float SettledXDamping = 1f;

    private readonly Action settle;

    public CameraManager() => settle = Settle;

    /// <summary>The confiner keeping the view inside a bounding shape (the virtual camera's own unless authored).</summary>
    public VirtualCamera? cameraConfiner;
    public VirtualCamera? virtualCamera;
    /// <summary>The follow part of the virtual camera, whose horizontal damping the switch turns off.</summary>
    public VirtualCamera? cameraBody;
    public Collider? currentCollider;
    public Collider? previousCollider;

    protected override void OnCreate()
    {
        virtualCamera ??= GetComponent<VirtualCamera>() ?? Runtime.FindFirst<VirtualCamera>(includeInactive: true);
        cameraConfiner ??= virtualCamera;
        cameraBody = virtualCamera;
    }

    public void SetConfinerBoundingShape(Collider? collider)
    {
        cameraConfiner?.InvalidateConfinerCache();
        TriggerConfinerDamping();
        // The same shape again (the player's feet report the touch its body reported) keeps the shape to fall back to.
        if (currentCollider.Exists() && !ReferenceEquals(currentCollider, collider)) previousCollider = currentCollider;
        currentCollider = collider;
        if (cameraConfiner != null) cameraConfiner.BoundingShape = collider;
    }

    /// <summary>
    /// The player left a bounding shape: when it was the one the camera is confined to, fall back to the previous
    /// one (backing out of a room into the overlap of the one before). The current room does not change.
    /// </summary>
    public void OnExitCollider(Collider? collider)
    {
        if (collider != null && ReferenceEquals(collider, currentCollider) && previousCollider.Exists())
            SetConfinerBoundingShape(previousCollider);
    }

    /// <summary>Eases the camera into a new room for <see cref="dampingTime"/>, then settles it.</summary>
    public void TriggerConfinerDamping()
    {
        if (!After(dampingTime, settle).IsPending) return;
        if (cameraConfiner != null) cameraConfiner.ConfinerDamping = dampingAmount;
        if (cameraBody != null) cameraBody.XDamping = 0f;
    }

    private void Settle()
    {
        if (cameraConfiner != null) cameraConfiner.ConfinerDamping = SettledConfinerDamping;
        if (cameraBody != null) cameraBody.XDamping = SettledXDamping;
    }
}
