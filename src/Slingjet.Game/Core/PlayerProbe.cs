using Slingjet.Engine;

namespace Slingjet.Game.Core;

/// <summary>What the runner's trace reports of the player each frame.</summary>
public readonly record struct PlayerSnapshot(float X, float Y, float VelocityX, float VelocityY, bool Grounded);

/// <summary>The player's side of the probe: the player component answers for itself.</summary>
public interface IPlayerProbe
{
    PlayerSnapshot Snapshot();
}

/// <summary>Reads the player's state for traces and scripted checks, without allocating.</summary>
public static class PlayerProbe
{
    /// <summary>The first active player of the runtime; false while its scene has no player.</summary>
    public static bool TryRead(GameRuntime runtime, out PlayerSnapshot snapshot)
    {
        var player = runtime.FindFirst<IPlayerProbe>();
        snapshot = player?.Snapshot() ?? default;
        return player != null;
    }
}
