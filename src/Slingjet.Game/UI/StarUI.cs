using Slingjet.Engine;
using Slingjet.Game.Objects;
using Slingjet.Game.Player;

namespace Slingjet.Game.UI;

/// <summary>
/// The star counter beside the coins: main collectables taken in this visit against the level's stars (one
/// taken on an earlier visit counts again when it is taken again, as on the finish screen). A visit resumed at a
/// checkpoint opens on the stars it already holds.
/// </summary>
public sealed class StarUI : Component
{
    public UiText? starCounterText;
    public int starsCollected;

    private readonly CountLabels labels = new();

    // The canvas is built with each level, so its start is the level's start.
    protected override void OnStart()
    {
        var player = Runtime.FindFirst<PlayerManager>();
        player?.OnCollectCoin.Subscribe(Collected);
        CountTheLevel(player?.GetMainPickups() ?? 0);
    }

    private void CountTheLevel(int held)
    {
        labels.Reset(Runtime.FindAll<MainCollectable>(includeInactive: true).Count);
        starsCollected = held;
        Show();
    }

    private void Collected(Collectable collectable)
    {
        if (collectable is not MainCollectable) return;
        starsCollected++;
        Show();
    }

    private void Show()
    {
        if (starCounterText != null) starCounterText.Text = labels.For(starsCollected);
    }
}
