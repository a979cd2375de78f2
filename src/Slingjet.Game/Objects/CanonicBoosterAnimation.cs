/*
 * Drives the animator only when called: ToggleCharging must follow each change of HoldingPlayer,
 * as nothing here polls it.
 */
using Slingjet.Engine;

namespace Slingjet.Game.Objects;

/// <summary>The cannon's look: "Charging" while it holds the character, "Launch" when it fires.</summary>
public sealed class CanonicBoosterAnimation : Component
{
    public const string ChargingFlag = "Charging";
    public const string LaunchTrigger = "Launch";

    public CanonicBooster? canonicBooster;
    public Animator? animator;

    protected override void OnCreate()
    {
        canonicBooster = GetComponent<CanonicBooster>();
        // An animator assigned beforehand is kept; the booster is looked up regardless.
        animator ??= GetComponent<Animator>();
    }

    /// <summary>
    /// Copies HoldingPlayer rather than flipping the flag, so repeated calls agree; no booster
    /// gives false.
    /// </summary>
    public void ToggleCharging() => animator?.SetBool(ChargingFlag, canonicBooster != null && canonicBooster.HoldingPlayer);

    public void Launch() => animator?.SetTrigger(LaunchTrigger);
}
