using Slingjet.Engine;
using Slingjet.Game.Dialog;
using Slingjet.Game.Flow;
using Slingjet.Game.Menus;
using Slingjet.Game.Player;
using Slingjet.Game.Progression;

namespace Slingjet.Game.Objects;

/// <summary>
/// The end-of-world clean-up: clears every level's saved checkpoint and removes what would otherwise survive the
/// next scene load (pause menu, player, game manager, dialog manager, progression manager). The next playable
/// scene's game manager brings them back. Runs before the first frame of a scene that holds one.
/// </summary>
public sealed class StarDestroyer : Component
{
    protected override void OnStart() => DestroyTheStars(Runtime);

    /// <summary>Clears the runtime's saved checkpoints and removes its persistent objects (what is missing is skipped).</summary>
    public static void DestroyTheStars(GameRuntime runtime)
    {
        // Cleared in memory; the game manager saves the record as it goes.
        ProgressionManager.Instance(runtime)?.ResetCheckpoints();
        DestroyObjectOf(runtime, runtime.FindFirst<PauseMenu>(includeInactive: true));
        DestroyObjectOf(runtime, runtime.FindFirst<PlayerManager>(includeInactive: true));
        DestroyObjectOf(runtime, runtime.FindFirst<GameManager>(includeInactive: true));
        DestroyObjectOf(runtime, runtime.FindFirst<DialogManager>(includeInactive: true));
        DestroyObjectOf(runtime, runtime.FindFirst<ProgressionManager>(includeInactive: true));
    }

    private static void DestroyObjectOf(GameRuntime runtime, Component? component)
    {
        if (component.Exists()) runtime.Destroy(component.GameObject);
    }
}
