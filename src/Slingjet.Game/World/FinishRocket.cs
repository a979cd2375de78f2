using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Player;

namespace Slingjet.Game.World;

/// <summary>
/// The rocket at a level's finish: hides the player (who is now aboard), climbs for a while with growing speed and
/// then hands over to the finish screen.
/// </summary>
public sealed class FinishRocket : Component
{
    /// <summary>Seconds of game time the flight lasts before the callback.</summary>
    public const float FlightSeconds = 2f;
    /// <summary>World units per second added to the speed every physics step (not every second).</summary>
    public const float SpeedGainPerStep = 0.05f;
    /// <summary>Animator trigger that switches the rocket to its flying look.</summary>
    public const string FlyTrigger = "Fly";

    public bool flying;
    /// <summary>Current climbing speed, world units per second; grows during the flight and is never reset.</summary>
    public float speed = 2f;

    private readonly List<SpriteRenderer> playerSprites = new();
    private readonly Action arrive;
    private Action? arrived;

    public FinishRocket() => arrive = Arrive;

    /// <summary>Flies off for <see cref="FlightSeconds"/>, then calls back.</summary>
    public void Fly(Action callback)
    {
        if (After(FlightSeconds, arrive).IsPending)
        {
            arrived = callback;
            flying = true;
        }
        GetComponentInChildren<Animator>()?.SetTrigger(FlyTrigger);
        GetComponentInChildren<AudioSource>()?.Play();
        HidePlayer();
    }

    private void Arrive()
    {
        flying = false;
        var callback = arrived!;
        arrived = null;
        callback();
    }

    protected override void FixedUpdate()
    {
        if (!flying) return;
        Transform.Position += new Vector3(0f, speed * Time.DeltaTime, 0f);
        speed += SpeedGainPerStep;
    }

    private void HidePlayer()
    {
        var player = Runtime.FindFirst<PlayerManager>();
        if (player == null) return;
        playerSprites.Clear();
        player.GameObject.GetComponentsInChildren(playerSprites);
        foreach (var sprite in playerSprites) sprite.Enabled = false;
        playerSprites.Clear();
    }
}
