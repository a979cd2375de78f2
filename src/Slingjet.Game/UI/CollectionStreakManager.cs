using Slingjet.Engine;
using Slingjet.Game.Objects;
using Slingjet.Game.Player;

namespace Slingjet.Game.UI;

/// <summary>Raises the pitch of each pickup sound while pickups follow each other quickly, so a run of coins climbs.</summary>
public sealed class CollectionStreakManager : Component
{
    /// <summary>Pitch added per pickup of the streak.</summary>
    public float pitchIncreaseAmount = 0.1f;
    public int currentStreak;

    /// <summary>Longest gap (seconds of game time) between pickups that keeps the streak going.</summary>
    public float intervalToStreakEnd = 1f;
    public float lastPickUpTime;
    public PlayerManager? player;

    private Action<Collectable>? addToStreak;

    protected override void OnStart()
    {
        player = Runtime.FindFirst<PlayerManager>();
        if (player == null) return;
        addToStreak = AddToStreak;
        player.OnCollectCoin.Subscribe(addToStreak);
    }

    public void AddToStreak(Collectable collectable)
    {
        float now = Time.Time;
        if (now - lastPickUpTime > intervalToStreakEnd) currentStreak = 0;
        lastPickUpTime = now;
        currentStreak++;
        collectable.PlaySFX(pitchIncreaseAmount * currentStreak);
    }

    /// <summary>Stops listening; the finish screen calls it when it opens.</summary>
    public void EndLevel()
    {
        if (player != null && addToStreak != null) player.OnCollectCoin.Unsubscribe(addToStreak);
    }
}
