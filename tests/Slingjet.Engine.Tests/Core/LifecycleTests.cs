/*
 * Pins down when the engine calls components and what lookups return in between. Most tests attach
 * probes that write to a shared journal, run a set number of frames and compare the lines, so the
 * order of calls is itself the result. The cases cover scene loads, destruction, templates,
 * inactive objects, lookups and parented transforms. FrameStepTests then checks the order of the
 * steps within one frame.
 */
using System.Numerics;
using Slingjet.Engine;

namespace Slingjet.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void SceneLoadRunsCreationThenDuplicateRemovalThenSubscribersInOrderThenStart()
    {
        // Static, so it outlives a test. A manager left from an earlier one would make this test's
        // first manager the duplicate.
        SingletonProbe.Instance = null;
        var runtime = TestRuntime.New();
        var journal = new List<string>();
        runtime.Scenes.SetBuildList(new[] { "A", "B" });
        void BuildWith(string scene)
        {
            var manager = new GameObject("Manager", runtime);
            manager.AddComponent<SingletonProbe>(p => { p.Journal = journal; p.Label = $"manager {scene}"; });
            new GameObject("Thing", runtime).AddComponent<Probe>(p => { p.Journal = journal; p.Label = $"thing {scene}"; });
        }
        runtime.Scenes.RegisterBuilder("A", _ => BuildWith("A"));
        runtime.Scenes.RegisterBuilder("B", _ => BuildWith("B"));
        runtime.Scenes.SceneLoaded.Subscribe(s => journal.Add($"loaded-1 {s.Name}"));
        runtime.Scenes.SceneLoaded.Subscribe(s => journal.Add($"loaded-2 {s.Name}"));

        runtime.Scenes.LoadSceneNow(0);
        runtime.Run(1);
        // Only the change from A to B is under test, so the lines from building and starting A are
        // dropped.
        journal.Clear();

        // Unlike LoadSceneNow this takes effect while frames run, so thing A may still update
        // before it goes. The filter below removes those lines.
        runtime.Scenes.LoadScene(1);
        runtime.Run(2);

        // Manager B is recognised as a duplicate while the scene is being built, but its destroy
        // call comes only after both subscribers have run. Thing B updates once in the two frames,
        // as the load takes up the other.
        Assert.Equal(new[]
        {
            "disable thing A", "destroy thing A",
            "duplicate manager B", "create thing B", "enable thing B",
            "loaded-1 B", "loaded-2 B",
            "destroy manager B",
            "start thing B", "update thing B",
        }, journal.Where(l => !l.StartsWith("update thing A")).ToArray());
        Assert.Equal("manager A", SingletonProbe.Instance!.Label);
        Assert.True(SingletonProbe.Instance.IsAlive);
        Assert.Equal(new Scene("B", 1), runtime.Scenes.ActiveScene);
    }

    [Fact]
    public void DestroyedObjectIsAbsentAtOnceButRemovedAtFrameEnd()
    {
        var runtime = TestRuntime.New();
        var journal = new List<string>();
        var go = new GameObject("Victim", runtime) { Tag = "Victim" };
        var child = new GameObject("Child", runtime);
        child.Transform.SetParent(go.Transform);
        var probe = go.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "v"; });
        runtime.Run(1);

        // From here on, lookups and alive checks treat the object, its child and its components as
        // gone, though the destroy callback and the removal from the object list wait for the
        // frame to end.
        runtime.Destroy(go);

        Assert.False(go.Exists());
        Assert.False(child.IsAlive);
        Assert.False(probe.Exists());
        Assert.Null(runtime.FindWithTag("Victim"));
        Assert.Null(runtime.FindFirst<Probe>());
        Assert.DoesNotContain("destroy v", journal);

        runtime.Run(1);
        Assert.Contains("destroy v", journal);
        Assert.DoesNotContain(go, runtime.Objects);
    }

    [Fact]
    public void TemplateCopyRunsCreationAfterTheWholeTreeIsBuiltAndPlaced()
    {
        var runtime = TestRuntime.New();
        Vector3 seenAtCreation = default;
        bool sawChild = false;
        var template = new ObjectTemplate("Thing", rt =>
        {
            var root = new GameObject("Root", rt);
            // Attached before the child exists and before the copy has its position. The creation
            // callback must therefore be held back, or it would see the default position and no
            // child.
            root.AddComponent<CreationSpy>(s => s.OnCreated = c =>
            {
                seenAtCreation = c.Transform.Position;
                sawChild = c.Transform.Find("Child") != null;
            });
            new GameObject("Child", rt).Transform.SetParent(root.Transform);
            return root;
        });

        var copy = runtime.Instantiate(template, new Vector3(3, 4, 0));

        Assert.Equal(new Vector3(3, 4, 0), seenAtCreation);
        Assert.True(sawChild);
        Assert.NotNull(copy.GetComponent<CreationSpy>());
    }

    [Fact]
    public void InactiveObjectDefersCreationUntilActivatedAndSkipsUpdates()
    {
        var runtime = TestRuntime.New();
        var journal = new List<string>();
        var parent = new GameObject("Parent", runtime);
        // The child itself stays active. An inactive parent alone is enough to hold back its
        // creation, its updates and its place in default lookups.
        parent.SetActive(false);
        var go = new GameObject("Child", runtime);
        go.Transform.SetParent(parent.Transform);
        go.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "c"; });
        runtime.Run(2);
        Assert.Empty(journal);
        Assert.Null(runtime.FindFirst<Probe>());
        Assert.NotNull(runtime.FindFirst<Probe>(includeInactive: true));

        parent.SetActive(true);
        runtime.Run(1);
        parent.SetActive(false);

        // Creation, enabling, start and the first update all fall in the single frame run after
        // activation, or just before it, and switching the parent off adds only the disable line.
        Assert.Equal(new[] { "create c", "enable c", "start c", "update c", "disable c" }, journal);
    }

    /// <summary>
    /// A component kept waiting for frames in which nothing else happens still starts on the first frame after
    /// whatever makes it ready: it is enabled, its object is activated, or moved under an active parent.
    /// </summary>
    [Theory]
    [InlineData("enabled")]
    [InlineData("activated")]
    [InlineData("moved out of an inactive parent")]
    public void AWaitingComponentStartsTheFrameAfterItBecomesReady(string how)
    {
        var runtime = TestRuntime.New();
        var journal = new List<string>();
        var hidden = new GameObject("Hidden parent", runtime);
        hidden.SetActive(false);
        var shown = new GameObject("Shown parent", runtime);
        var go = new GameObject("Thing", runtime);
        if (how == "moved out of an inactive parent") go.Transform.SetParent(hidden.Transform);
        if (how == "activated") go.SetActive(false);
        var probe = go.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "c"; });
        if (how == "enabled") probe.Enabled = false;
        // Idle frames on purpose: the component must not be forgotten while it waits and nothing
        // else changes.
        runtime.Run(3);
        Assert.DoesNotContain("start c", journal);

        if (how == "enabled") probe.Enabled = true;
        else if (how == "activated") go.SetActive(true);
        else go.Transform.SetParent(shown.Transform);
        runtime.Run(1);

        Assert.Contains("start c", journal);
        // The update being last shows that it follows the start within that same frame, with no
        // frame lost.
        Assert.Equal("update c", journal[^1]);
    }

    [Fact]
    public void KeptObjectsSurviveLoadsAndOthersDoNot()
    {
        var runtime = TestRuntime.New();
        runtime.Scenes.SetBuildList(new[] { "A" });
        runtime.Scenes.RegisterBuilder("A", _ => new GameObject("Fresh", runtime));
        var kept = new GameObject("Kept", runtime);
        kept.KeepAcrossLoads();
        var dropped = new GameObject("Dropped", runtime);

        // Both objects were made the same way outside a scene builder, so the keep call alone
        // decides which one survives.
        runtime.Scenes.LoadSceneNow(0);

        Assert.True(kept.IsAlive);
        Assert.False(dropped.IsAlive);
        Assert.NotNull(runtime.FindByName("Fresh"));
    }

    [Fact]
    public void LookupsFollowHierarchyOrderAndSkipInactive()
    {
        var runtime = TestRuntime.New();
        var root = new GameObject("Root", runtime);
        var a = new GameObject("A", runtime); a.Transform.SetParent(root.Transform);
        var a1 = new GameObject("A1", runtime); a1.Transform.SetParent(a.Transform);
        var b = new GameObject("B", runtime); b.Transform.SetParent(root.Transform);
        var pa1 = a1.AddComponent<Probe>();
        var pb = b.AddComponent<Probe>();
        var inactive = new GameObject("Off", runtime); inactive.Transform.SetParent(root.Transform);
        inactive.AddComponent<Probe>();
        inactive.SetActive(false);

        // Depth first: A1 lies deeper than B but comes before it, because the whole branch under A
        // is visited first.
        Assert.Equal(new[] { pa1, pb }, root.GetComponentsInChildren<Probe>());
        Assert.Equal(3, root.GetComponentsInChildren<Probe>(includeInactive: true).Count);
        Assert.Same(pa1, root.GetComponentInChildren<Probe>());
        // The search goes up from A and never down, so the probe on A1 is not found. Started on A1
        // itself, it finds that object's own probe.
        Assert.Null(a.GetComponentInParent<Probe>());
        Assert.Same(pa1, a1.GetComponentInParent<Probe>());
    }

    [Fact]
    public void WorldTransformComposesParentRotationAndScale()
    {
        var runtime = TestRuntime.New();
        var parent = new GameObject("P", runtime);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("C", runtime);
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale, then rotation, then position: (1, 0) doubles to (2, 0), turns by 90 degrees to
        // (0, 2) and moves to (10, 2).
        var world = child.Transform.Position;
        Assert.Equal(10f, world.X, 4);
        Assert.Equal(2f, world.Y, 4);

        // Setting a world position runs the same steps backwards: (10, -4) less the parent's
        // position is (0, -4), turned back it is (-4, 0), and halved it is (-2, 0).
        child.Transform.Position = new Vector3(10, -4, 0);
        Assert.Equal(-2f, child.Transform.LocalPosition.X, 4);
        Assert.Equal(0f, child.Transform.LocalPosition.Y, 4);
    }
}

/// <summary>
/// Hands itself to a callback at creation, so a test can look at the object tree at exactly that
/// moment. With no callback set it does nothing.
/// </summary>
public sealed class CreationSpy : Component
{
    public Action<CreationSpy>? OnCreated;
    protected internal override void OnCreate() => OnCreated?.Invoke(this);
}

public class FrameStepTests
{
    /// <summary>
    /// Writes only its fixed and late steps and has no update of its own, so a journal shows which
    /// steps ran for which component.
    /// </summary>
    private class Stepper : Component
    {
        public List<string> Journal = new();
        public string Label = "";
        protected internal override void FixedUpdate() => Journal.Add($"fixed {Label}");
        protected internal override void LateUpdate() => Journal.Add($"late {Label}");
    }

    // Inherits its steps from the class above: they must still run.
    private sealed class DerivedStepper : Stepper { }

    [Fact]
    public void EachStepRunsForEveryComponentWithItInCreationOrderInheritedOnesToo()
    {
        var runtime = TestRuntime.New();
        var journal = new List<string>();
        new GameObject("a", runtime).AddComponent<Probe>(p => { p.Journal = journal; p.Label = "a"; });
        new GameObject("b", runtime).AddComponent<DerivedStepper>(p => { p.Journal = journal; p.Label = "b"; });
        new GameObject("c", runtime).AddComponent<Stepper>(p => { p.Journal = journal; p.Label = "c"; });
        new GameObject("d", runtime).AddComponent<Probe>(p => { p.Journal = journal; p.Label = "d"; });
        // Gets creation and start out of the way, so the journal below holds one ordinary frame
        // only.
        runtime.Run(1);
        journal.Clear();

        // A frame exactly as long as the fixed step brings one fixed step.
        runtime.Run(1, seconds: GameTime.FixedStep);

        // Each step goes through all its components before the next step begins, in the order they
        // were created, whichever class declares the override.
        Assert.Equal(new[] { "fixed b", "fixed c", "update a", "update d", "late b", "late c" }, journal);
    }

    [Fact]
    public void ADestroyedComponentLeavesEveryStep()
    {
        var runtime = TestRuntime.New();
        var journal = new List<string>();
        var gone = new GameObject("gone", runtime);
        gone.AddComponent<Stepper>(p => { p.Journal = journal; p.Label = "gone"; });
        new GameObject("kept", runtime).AddComponent<Stepper>(p => { p.Journal = journal; p.Label = "kept"; });
        runtime.Run(1);
        runtime.Destroy(gone);
        // The destroyed object is removed by the end of this frame, so the two counted frames
        // start without it.
        runtime.Run(1);
        journal.Clear();

        runtime.Run(2, seconds: GameTime.FixedStep);

        Assert.Equal(new[] { "fixed kept", "late kept", "fixed kept", "late kept" }, journal);
    }
}
