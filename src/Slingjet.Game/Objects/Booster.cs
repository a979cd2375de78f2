using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Core;

namespace Slingjet.Game.Objects;

/// <summary>
/// Launches the character in a fixed direction at a fixed speed: when the player's body enters the booster's
/// trigger, the kind decides when; the launch itself puts the character on the booster's centre and replaces its
/// velocity with the launch direction times <see cref="force"/>.
/// </summary>
public abstract class Booster : Component
{
    /// <summary>Launch speed, world units per second.</summary>
    public float force = 2f;

    /// <summary>Played once at each launch.</summary>
    public AudioClip? boostSFX;

    /// <summary>Raised at every launch (the trace shows it).</summary>
    public readonly GameEvent OnBoost = new("OnBoost");

    /// <summary>The booster's picture (faded by the instant booster); its own sprite when the template sets none.</summary>
    public SpriteRenderer? sprite;

    protected Collider? ownCollider;
    protected AudioSource? audioSource;
    private int bodyLayer;

    protected override void OnCreate()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        ownCollider = GetComponent<Collider>();
        audioSource = GetComponent<AudioSource>();
        bodyLayer = GameLayers.Body;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.GameObject.Layer != bodyLayer) return;
        var root = other.GameObject.Transform;
        while (root.Parent != null) root = root.Parent;
        Activate(root.GameObject);
    }

    /// <summary>The kind's answer to the player's body entering the trigger.</summary>
    public abstract void Activate(GameObject player);

    public virtual void Disable()
    {
        if (ownCollider != null) ownCollider.Enabled = false;
    }

    public virtual void Enable()
    {
        if (ownCollider != null) ownCollider.Enabled = true;
    }

    /// <summary>
    /// Puts the body on the booster's centre and sets its velocity to <paramref name="aim"/>'s up direction (the
    /// booster's own when none) times <see cref="force"/>; whatever it moved at before is discarded.
    /// </summary>
    public void Boost(RigidBody body, Transform? aim)
    {
        aim ??= Transform;
        body.Transform.Position = Transform.Position;
        body.Velocity = UpOf(aim) * force;
        body.GetComponent<Player.PlayerManager>()?.LaunchedThisStep();
        if (audioSource != null && boostSFX != null) audioSource.PlayOneShot(boostSFX);
        OnBoost.Raise();
    }

    /// <summary>A transform's local y axis in world space (length 1).</summary>
    public static Vector2 UpOf(Transform transform)
    {
        float r = transform.Rotation * (MathF.PI / 180f);
        return new Vector2(-MathF.Sin(r), MathF.Cos(r));
    }
}
