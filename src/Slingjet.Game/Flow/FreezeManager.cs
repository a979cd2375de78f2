using System.Collections;
using Slingjet.Engine;

namespace Slingjet.Game.Flow;

/// <summary>The short hit-stop at a fuel pickup: a low time scale for a moment of real time, then normal speed.</summary>
public sealed class FreezeManager : Component
{
    /// <summary>Time scale during a freeze.</summary>
    public float frozenTimeScale;

    public bool freezing;

    private Routine? running;

    /// <summary>Freezes for some seconds of real time, unless a freeze already runs (it is neither extended nor restarted).</summary>
    public void Freeze(float freezeTime)
    {
        if (freezing) return;
        running = StartRoutine(FreezeAndContinue(freezeTime));
    }

    public IEnumerator FreezeAndContinue(float freezeTime)
    {
        freezing = true;
        Time.TimeScale = float.IsNaN(frozenTimeScale) || frozenTimeScale < 0f ? 0f : frozenTimeScale;
        // A broken length would never end the wait and leave the game frozen; it counts as no wait.
        yield return new WaitRealSeconds(float.IsFinite(freezeTime) && freezeTime > 0f ? freezeTime : 0f);
        freezing = false;
        Time.TimeScale = 1f;
    }

    protected override void OnDisable()
    {
        // The routine ends with this component; without this the next scene would start frozen.
        if (!freezing) return;
        StopRoutine(running);
        freezing = false;
        Time.TimeScale = 1f;
    }
}
