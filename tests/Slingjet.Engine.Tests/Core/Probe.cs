/*
 * Records lifecycle callbacks as text, so that a test can compare the order in which they arrived.
 * The journals are public and assignable, so several components can share one list and have their
 * entries interleave in call order. A helper makes runtimes and steps them by hand, each frame
 * lasting the seconds it is given.
 */
using Slingjet.Engine;

namespace Slingjet.Engine.Tests.Core;

/// <summary>A component that writes each lifecycle step it receives into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "";

    protected internal override void OnCreate() => Journal.Add($"create {Label}");
    protected internal override void OnEnable() => Journal.Add($"enable {Label}");
    protected internal override void OnDisable() => Journal.Add($"disable {Label}");
    protected internal override void OnStart() => Journal.Add($"start {Label}");
    protected internal override void Update() => Journal.Add($"update {Label}");
    protected internal override void OnDestroy() => Journal.Add($"destroy {Label}");
}

/// <summary>A persistent singleton like the game's managers: a later duplicate destroys itself at creation.</summary>
public sealed class SingletonProbe : Component
{
    /// <summary>
    /// Shared by all runtimes in the process and not reset in OnDestroy, so OnCreate asks Exists()
    /// about it.
    /// </summary>
    public static SingletonProbe? Instance;
    public List<string> Journal = new();
    public string Label = "";

    protected internal override void OnCreate()
    {
        // The early return leaves Instance on the first object, so a duplicate journals no create
        // line, though its OnDestroy still writes one.
        if (Instance.Exists()) { Journal.Add($"duplicate {Label}"); Runtime.Destroy(GameObject); return; }
        Instance = this;
        GameObject.KeepAcrossLoads();
        Journal.Add($"create {Label}");
    }

    protected internal override void OnStart() => Journal.Add($"start {Label}");
    protected internal override void OnDestroy() => Journal.Add($"destroy {Label}");
}

internal static class TestRuntime
{
    public const float Frame = 1f / 60f;

    public static GameRuntime New() => new();

    public static void Run(this GameRuntime runtime, int frames, float seconds = Frame)
    {
        for (int i = 0; i < frames; i++) runtime.Frame(seconds);
    }
}
