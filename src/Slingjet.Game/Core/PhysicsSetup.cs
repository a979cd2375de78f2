using Slingjet.Engine;

namespace Slingjet.Game.Core;

/// <summary>The project's layer collision matrix.</summary>
public static class PhysicsSetup
{
    /// <summary>
    /// The feet only need the ground: were they to touch rooms, entrances, pickups and checkpoints too, each of
    /// those would hear the player twice (once per collider).
    /// </summary>
    public static void Apply(PhysicsWorld physics)
    {
        foreach (var other in new[] { GameLayers.Grid, GameLayers.Trigger, GameLayers.Collectable })
            physics.SetLayerCollision(GameLayers.Feet, other, false);
    }
}
