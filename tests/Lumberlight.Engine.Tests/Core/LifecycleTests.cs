/*
 * Checks which callbacks a component gets, and in what order, from creation to quitting. Recorder
 * components write to the static Journal, which the constructor clears before each test; a test
 * then changes objects or runs frames and compares the Journal with the expected sequence. Frame
 * lengths matter: physics steps come every 0.02 of time, so frames of 0.001 keep FixedUpdate out
 * of the lists.
 */
namespace Lumberlight.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameHost _host = new();

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The label is set after AddComponent. On an active object Awake and OnEnable have already run
    /// by then and were written under the object's name, so tests that expect them give both the
    /// same text or add the component while the object is inactive or a template.
    /// </summary>
    private static Recorder Add(GameObject go, string label)
    {
        var r = go.AddComponent<Recorder>();
        r.label = label;
        return r;
    }

    /// <summary>
    /// A root with a component, a child that starts inactive: create, first frame, update, deactivate,
    /// re-activate, destroy. Each step lists exactly the callbacks it must cause.
    /// </summary>
    [Fact]
    public void Tree_goes_through_its_life_in_order()
    {
        // The actions run later, in list order, and share root and child through their closures;
        // the first step has to assign both before the others use them.
        var steps = new List<(string Step, Action Act, string[] Expected)>();
        GameObject root = null!;
        GameObject child = null!;

        steps.Add(("create", () =>
        {
            root = new GameObject("R");
            Add(root, "R");
            child = new GameObject("C", root.transform);
            // Deactivated before its Recorder is added, so the child contributes nothing to this
            // step.
            child.SetActive(false);
            Add(child, "C");
        }, ["R.Awake", "R.OnEnable"]));
        steps.Add(("first frame (no physics step yet)", () => _host.RunFrame(0.01f), ["R.Start", "R.Update", "R.LateUpdate"]));
        // The second 0.01 brings the total to 0.02, and the physics step comes before Update.
        steps.Add(("frame with one physics step", () => _host.RunFrame(0.01f), ["R.FixedUpdate", "R.Update", "R.LateUpdate"]));
        steps.Add(("child activated", () => child.SetActive(true), ["C.Awake", "C.OnEnable"]));
        // Start runs ahead of the whole update pass, so C.Start precedes even R.Update.
        steps.Add(("next frame starts the child", () => _host.RunFrame(0.001f), ["C.Start", "R.Update", "C.Update", "R.LateUpdate", "C.LateUpdate"]));
        steps.Add(("root deactivated", () => root.SetActive(false), ["R.OnDisable", "C.OnDisable"]));
        steps.Add(("inactive frame", () => _host.RunFrame(0.001f), []));
        steps.Add(("root re-activated: no second Awake or Start", () => root.SetActive(true), ["R.OnEnable", "C.OnEnable"]));
        steps.Add(("frame after re-activation", () => _host.RunFrame(0.001f), ["R.Update", "C.Update", "R.LateUpdate", "C.LateUpdate"]));
        steps.Add(("destroy requested: nothing yet", () => EngineObject.Destroy(root), []));
        // A last full frame runs first. Then the tree is disabled from the root down before any of
        // it gets OnDestroy.
        steps.Add(("end of frame destroys the tree", () => _host.RunFrame(0.001f), ["R.Update", "C.Update", "R.LateUpdate", "C.LateUpdate", "R.OnDisable", "C.OnDisable", "R.OnDestroy", "C.OnDestroy"]));
        // Long enough for a physics step to fall due: time goes from 0.024 to 0.044, past 0.04.
        // Even so, nothing is written.
        steps.Add(("destroyed tree is silent", () => _host.RunFrame(0.02f), []));

        foreach (var (step, act, expected) in steps)
        {
            // Cleared per step, so a failure names the step that caused it and not a later one.
            Recorder.Journal.Clear();
            act();
            Assert.True(expected.SequenceEqual(Recorder.Journal), step + ": expected [" + string.Join(", ", expected) + "] got [" + string.Join(", ", Recorder.Journal) + "]");
        }

        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(root.GetComponent<Recorder>());
    }

    [Fact]
    public void Object_never_active_never_wakes_and_disabled_component_wakes_silently()
    {
        var template = GameObject.CreateTemplate("template");
        Add(template, "T");
        var go = new GameObject("I");
        go.SetActive(false);
        Add(go, "I");
        var live = new GameObject("D");
        var disabled = live.AddComponent<Recorder>();
        // The component was active for a moment, so its Awake and OnEnable are already written and
        // are cleared below. Its Start is still owed and comes in the first frame after it is
        // enabled again.
        disabled.enabled = false;
        Recorder.Journal.Clear();
        _host.RunFrames(3, 0.02f);
        Assert.Empty(Recorder.Journal);

        disabled.enabled = true;
        Assert.Equal(["D.OnEnable"], Recorder.Journal);
        _host.RunFrame(0.001f);
        Assert.Equal(["D.OnEnable", "D.Start", "D.Update", "D.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void Disabled_component_gets_Awake_but_no_OnEnable()
    {
        var go = new GameObject("go");
        go.SetActive(false);
        var r = Add(go, "D");
        // Disabled while its object is still inactive, so activation brings Awake alone.
        r.enabled = false;
        go.SetActive(true);
        Assert.Equal(["D.Awake"], Recorder.Journal);
        _host.RunFrame(0.02f);
        Assert.Equal(["D.Awake"], Recorder.Journal);
    }

    [Fact]
    public void Execution_order_moves_a_class_earlier_in_creation_and_update()
    {
        var template = GameObject.CreateTemplate("level");
        Add(template, "A");
        var member = new GameObject("member", template.transform);
        Add(member, "B");
        var system = new GameObject("system", template.transform);
        // Added last in the tree but expected first, which separates execution order from position
        // in the hierarchy.
        system.AddComponent<EarlyRecorder>().label = "Early";

        EngineObject.Instantiate(template);
        // Awake and OnEnable come as a pair for each component; it isn't all Awakes first. The
        // labels are right because they were set on the sleeping template and copied.
        Assert.Equal(["Early.Awake", "Early.OnEnable", "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], Recorder.Journal);
        Recorder.Journal.Clear();
        _host.RunFrame(0.001f);
        Assert.Equal(["Early.Start", "A.Start", "B.Start", "Early.Update", "A.Update", "B.Update", "Early.LateUpdate", "A.LateUpdate", "B.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void Quit_runs_application_quit_once_then_tears_down()
    {
        var go = new GameObject("Q");
        Add(go, "Q");
        var raised = 0;
        Application.Quitting += () => raised++;
        _host.RunFrame(0.001f);
        Recorder.Journal.Clear();
        _host.Quit();
        // The second call must have no effect: no further callbacks, and raised stays at 1.
        _host.Quit();
        Assert.Equal(["Q.OnApplicationQuit", "Q.OnDisable", "Q.OnDestroy"], Recorder.Journal);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_others_still_run()
    {
        using var log = new LogCapture();
        var go = new GameObject("go");
        go.AddComponent<Thrower>();
        // Created after the thrower, so its Update comes after the exception and shows that the
        // pass went on.
        new GameObject("After").AddComponent<Recorder>();
        _host.RunFrame(0.001f);
        Assert.Contains("After.Update", Recorder.Journal);
        Assert.True(log.Contains("Update of Thrower", LogLevel.Error));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
