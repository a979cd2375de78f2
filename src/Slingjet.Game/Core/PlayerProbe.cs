using Slingjet.Engine;

namespace Slingjet.Game.Core;

/// <summary>What the runner's trace reports of the player each frame.</summary>
public readonly record struct PlayerSnapshot(float X, float Y, float VelocityX, float VelocityY, bool Grounded);

/// <summary>Reads the player's state for traces and scripted checks, without allocating.</summary>
public static class PlayerProbe
{
    /// <summary>Installed by the player code; returns false while the scene has no player.</summary>
    public delegate bool Reader(GameRuntime runtime, out PlayerSnapshot snapshot);

    private static Reader reader = static (GameRuntime _, out PlayerSnapshot s) => { s = default; return false; };

    public static void Install(Reader read) => reader = read;

    public static bool TryRead(GameRuntime runtime, out PlayerSnapshot snapshot) => reader(runtime, out snapshot);
}
