using Slingjet.Engine;

namespace Slingjet.Game.Player;

/// <summary>Shows on the jetpack whether a jump is available: empty from each jump until one is available again.</summary>
public sealed class JumpIndicator : Component
{
    public const string IsEmptyParameter = "isEmpty";

    public Animator? jetpackAnimator;
    public PlayerMovement? playerMovement;

    protected override void OnCreate() => playerMovement = GetComponent<PlayerMovement>();

    protected override void OnStart()
    {
        SetCanJump();
        if (playerMovement == null) return;
        playerMovement.OnCanJump.Subscribe(SetCanJump);
        playerMovement.OnJump.Subscribe(SetNoJump);
    }

    public void SetCanJump() => jetpackAnimator?.SetBool(IsEmptyParameter, false);
    public void SetNoJump() => jetpackAnimator?.SetBool(IsEmptyParameter, true);
}
