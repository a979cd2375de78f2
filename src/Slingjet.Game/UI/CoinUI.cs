using Slingjet.Engine;
using Slingjet.Game.Objects;
using Slingjet.Game.Player;

namespace Slingjet.Game.UI;

/// <summary>
/// Keeps the coin counter of the in-game canvas up to date, as coins taken against the level's coins; its
/// object's UI group is hidden at the finish.
/// </summary>
public sealed class CoinUI : Component
{
    public UiText? coinCounterText;

    private readonly CountLabels labels = new();

    // The canvas is built with each level, so its start is the level's start.
    protected override void OnStart()
    {
        var player = Runtime.FindFirst<PlayerManager>();
        player?.OnSideCollectableIncreased.Subscribe(IncreaseCoinText);
        CountTheLevel(player?.GetSidePickups() ?? 0);
    }

    /// <summary>
    /// The level's coins, collected or not (taken ones are switched off, not gone), against those the visit holds:
    /// none on a fresh visit, those taken before the checkpoint on one resumed there.
    /// </summary>
    private void CountTheLevel(int held)
    {
        labels.Reset(Runtime.FindAll<SideCollectable>(includeInactive: true).Count);
        IncreaseCoinText(held);
    }

    public void IncreaseCoinText(int coinsCollected)
    {
        if (coinCounterText != null) coinCounterText.Text = labels.For(coinsCollected);
    }
}
