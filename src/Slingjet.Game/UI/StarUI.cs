using Slingjet.Engine;
using Slingjet.Game.Objects;
using Slingjet.Game.Player;

namespace Slingjet.Game.UI;

/// <summary>
/// The star counter beside the coins: main collectables taken in this visit against the level's stars (one
/// taken on an earlier visit counts again when it is taken again, as on the finish screen).
/// </summary>
public sealed class StarUI : Component
{
    public UiText? starCounterText;
    public int starsCollected;

    private readonly CountLabels labels = new();

    // The canvas is built with each level, so its start is the level's start.
    protected override void OnStart()
    {
        Runtime.FindFirst<PlayerManager>()?.OnCollectCoin.Subscribe(Collected);
        CountTheLevel();
    }

    private void CountTheLevel()
    {
        labels.Reset(Runtime.FindAll<MainCollectable>(includeInactive: true).Count);
        starsCollected = 0;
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
