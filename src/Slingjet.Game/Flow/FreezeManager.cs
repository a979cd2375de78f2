using Slingjet.Engine;

namespace Slingjet.Game.Flow;

/// <summary>The short hit-stop at a fuel pickup: a low time scale for a moment of real time, then normal speed.</summary>
public sealed class FreezeManager : Component
{
    /// <summary>Time scale during a freeze.</summary>
    public float frozenTimeScale;

    public bool freezing;

    private TimedCall running;
    private readonly Action unfreeze;

    public FreezeManager() => unfreeze = Unfreeze;

    /// <summary>Freezes for some seconds of real time, unless a freeze already runs (it is neither extended nor restarted).</summary>
    public void Freeze(float freezeTime)
    {
        if (freezing) return;
        // A broken length would never end the wait and leave the game frozen; it counts as no wait.
        running = AfterRealSeconds(float.IsFinite(freezeTime) && freezeTime > 0f ? freezeTime : 0f, unfreeze);
        if (!running.IsPending) return;
        freezing = true;
        Time.TimeScale = float.IsNaN(frozenTimeScale) || frozenTimeScale < 0f ? 0f : frozenTimeScale;
    }

    private void Unfreeze()
    {
        freezing = false;
        Time.TimeScale = 1f;
    }

    protected override void OnDisable()
    {
        // The routine ends with this component; without this the next scene would start frozen.
        if (!freezing) return;
        Cancel(running);
        freezing = false;
        Time.TimeScale = 1f;
    }
}
