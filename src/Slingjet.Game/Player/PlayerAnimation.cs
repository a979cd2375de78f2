using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>Feeds the character's animator from its movement: standing, rising or falling, and the hop.</summary>
public sealed class PlayerAnimation : Component
{
    public const string GroundedParameter = "Grounded";
    public const string RisingParameter = "Rising";
    public const string HopTrigger = "Hop";
    public const string DieTrigger = "Die";
    public const string RespawnTrigger = "Respawn";

    /// <summary>Upward speed (units per second) above which the character shows the rising pose.</summary>
    public float risingSpeed = 0.5f;

    public Animator? animator;
    public PlayerMovement? playerMovement;

    protected override void OnCreate()
    {
        animator ??= GetComponent<Animator>();
        playerMovement ??= GetComponent<PlayerMovement>();
    }

    protected override void OnStart() => playerMovement?.OnHop.Subscribe(ShowHop);

    protected override void LateUpdate()
    {
        if (animator == null || playerMovement == null) return;
        var body = playerMovement.body;
        float vy = body.Exists() ? body.Velocity.Y : 0f;
        animator.SetBool(GroundedParameter, playerMovement.grounded);
        animator.SetBool(RisingParameter, vy > risingSpeed);
    }

    private void ShowHop() => animator?.SetTrigger(HopTrigger);
}
