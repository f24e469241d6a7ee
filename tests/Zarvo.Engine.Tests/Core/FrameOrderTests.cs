/*
 * Pins down the order of call-backs within a frame and what happens when objects are created,
 * disabled or destroyed in the middle of one. Most tests build CallRecorder objects through Add,
 * run Scene.Frame and compare the shared _log with the expected sequence. Objects built inside
 * Scene.BeginLoad wake when that scope closes, which lets a test attach the log before Awake.
 * Outside such a scope, AddComponent wakes the object at once and those first entries are missed.
 */
using System.Collections;

namespace Zarvo.Engine.Tests.Core;

public sealed class FrameOrderTests : SceneTestBase
{
    private readonly List<string> _log = [];

    /// <summary>
    /// The log is attached after AddComponent returns. A test that wants to see Awake and OnEnable
    /// must therefore call this inside Scene.BeginLoad.
    /// </summary>
    private CallRecorder Add(string name, Transform? parent = null)
    {
        var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
        var r = go.AddComponent<CallRecorder>();
        r.log = _log;
        return r;
    }

    [Fact]
    public void One_frame_runs_every_phase_in_order_parents_first()
    {
        var seams = new SeamRecorder(_log);
        // Both seams write to the same list as the behaviours, so the physics step and the draw
        // call can be placed among the call-backs.
        Scene.Physics = seams;
        Scene.Renderer = seams;
        CallRecorder a, b;
        using (Scene.BeginLoad())
        {
            a = Add("A");
            b = Add("B", a.Transform);
        }
        // Runs the routine up to its first yield immediately, which is why step 1 comes before
        // Start although no frame has run yet.
        a.StartCoroutine(Routine());
        // A frame of exactly one fixed step, so FixedUpdate and physics appear once each.
        Scene.Frame(0.02f);

        Assert.Equal(
        [
            "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable",
            "routine step 1",
            "A.Start", "B.Start",
            "A.FixedUpdate", "B.FixedUpdate", "physics(0.02)",
            "A.Update", "B.Update",
            "routine step 2",
            "A.LateUpdate", "B.LateUpdate",
            "A.OnWillRenderObject", "B.OnWillRenderObject",
            "render",
        ], _log);

        IEnumerator Routine()
        {
            _log.Add("routine step 1");
            yield return null;
            _log.Add("routine step 2");
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_too()
    {
        CallRecorder a, b;
        using (Scene.BeginLoad())
        {
            a = Add("A");
            b = Add("B", a.Transform);
        }
        var aliveInLateUpdate = new List<bool>();
        // Destroy is called from Update, and LateUpdate of the same frame then checks that the
        // object is still alive.
        a.onCall = (r, what) =>
        {
            if (what == "Update") EngineObject.Destroy(r.GameObject);
            if (what == "LateUpdate") aliveInLateUpdate.Add(r.IsAlive());
        };
        Scene.Frame(0.01f);

        Assert.Equal([true], aliveInLateUpdate);
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        Assert.False(b.GameObject.IsAlive());
        // The whole tree is disabled before any of it is destroyed, parent before child in both
        // rounds. SkipWhile drops the ordinary frame entries that come first.
        Assert.Equal(["A.OnDisable", "B.OnDisable", "A.OnDestroy", "B.OnDestroy"], _log.SkipWhile(l => l != "A.OnDisable"));
        Assert.Empty(Scene.RootObjects);

        // A later frame must not call anything on the destroyed objects, so the cleared log stays
        // empty.
        _log.Clear();
        Scene.Frame(0.01f);
        Assert.Empty(_log);
    }

    [Fact]
    public void The_object_count_takes_in_children_and_inactive_objects_and_drops_destroyed_ones_at_the_frame_end()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.Transform);
        new GameObject("Grandchild", child.Transform).SetActive(false);
        new GameObject("Other");
        var template = GameObject.CreateTemplate("Template");
        new GameObject("In the template", template.Transform);
        // Root, Child, the inactive Grandchild and Other make 4; the template and the object under
        // it are not counted.
        Assert.Equal(4, Scene.CountObjects());

        EngineObject.Destroy(child);
        // Destroy only marks the object, so the count stays at 4 until the frame ends. Child then
        // goes together with Grandchild, leaving 2.
        Assert.Equal(4, Scene.CountObjects());
        Scene.Frame(0.01f);
        Assert.Equal(2, Scene.CountObjects());
    }

    [Fact]
    public void Destroying_one_component_keeps_the_object()
    {
        var a = Add("A");
        // A second component of the same type on the same object: once the first is destroyed,
        // GetComponent must find this one.
        var other = a.GameObject.AddComponent<CallRecorder>();
        EngineObject.Destroy(a);
        Assert.True(a.IsAlive());
        Scene.Frame(0.01f);
        Assert.False(a.IsAlive());
        Assert.True(a.GameObject.IsAlive());
        Assert.Same(other, a.GameObject.GetComponent<CallRecorder>());
    }

    [Fact]
    public void Awake_waits_for_the_first_activation_and_inactive_objects_get_no_frames()
    {
        GameObject go;
        using (Scene.BeginLoad())
        {
            go = new GameObject("A");
            // Deactivated before the load scope closes, so closing it does not wake the object.
            go.SetActive(false);
            go.AddComponent<CallRecorder>().log = _log;
        }
        Scene.Frame(0.02f);
        Assert.Empty(_log);

        go.SetActive(true);
        Assert.Equal(["A.Awake", "A.OnEnable"], _log);
        _log.Clear();
        go.SetActive(false);
        go.SetActive(true);
        // Awake belongs to the first activation only; switching off and on again gives just
        // OnDisable and OnEnable.
        Assert.Equal(["A.OnDisable", "A.OnEnable"], _log);
    }

    [Fact]
    public void Changes_to_the_lists_during_a_pass_are_safe()
    {
        CallRecorder a, b, c;
        using (Scene.BeginLoad())
        {
            a = Add("A");
            b = Add("B");
            c = Add("C");
        }
        // This frame gets the Start calls out of the way, so the next one shows only what the hook
        // changes.
        Scene.Frame(0.01f);
        _log.Clear();

        CallRecorder? added = null;
        a.onCall = (r, what) =>
        {
            if (what != "Update") return;
            b.Enabled = false;                 // later in this pass: must not be called
            added = Add("D");                  // new: starts next frame, no Update this frame
            EngineObject.Destroy(c.GameObject); // still updated this frame: destruction waits
        };
        Scene.Frame(0.01f);
        // B was disabled by A before its turn came. C was marked for destruction but still gets
        // this Update, and D is absent because it has not started yet.
        Assert.Equal(["A.Update", "C.Update"], _log.Where(l => l.EndsWith(".Update")));

        a.onCall = null;
        _log.Clear();
        Scene.Frame(0.01f);
        // B is still disabled and C is gone by now. D gets its Start first and joins the update
        // order after A.
        Assert.Equal(["D.Start", "A.Update", "D.Update"], _log.Where(l => l.EndsWith(".Update") || l.EndsWith(".Start")));
    }

    [Fact]
    public void Reenabling_keeps_creation_order()
    {
        CallRecorder a, b;
        using (Scene.BeginLoad())
        {
            a = Add("A");
            b = Add("B");
        }
        // Taking A off the update list and putting it back must not move it behind B.
        a.Enabled = false;
        a.Enabled = true;
        Scene.Frame(0.01f);
        Assert.Equal(["A.Update", "B.Update"], _log.Where(l => l.EndsWith(".Update")));
    }

    [Fact]
    public void Start_waits_until_a_behaviour_disabled_before_its_first_frame_is_enabled()
    {
        var a = Add("A");
        a.Enabled = false;
        Scene.Frame(0.01f);
        Assert.DoesNotContain("A.Start", _log);
        a.Enabled = true;
        Scene.Frame(0.01f);
        // Start was only postponed by the disabling, and must then run exactly once.
        Assert.Single(_log, "A.Start");
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_frame_goes_on()
    {
        using var logSink = new CapturingLogSink();
        CallRecorder a, b;
        using (Scene.BeginLoad())
        {
            a = Add("A");
            b = Add("B");
        }
        // Throws only in A's Update. B comes later in the same pass, so its entry shows that the
        // loop went on.
        a.onCall = (_, what) => { if (what == "Update") throw new InvalidOperationException("boom"); };
        Scene.Frame(0.01f);
        Assert.Contains("B.Update", _log);
        // The logged error must name both the type and the call-back, along with the exception's
        // message.
        Assert.Contains(logSink.Errors, e => e.Contains("CallRecorder.Update") && e.Contains("boom"));
    }

    [Fact]
    public void Application_notifications_reach_listeners()
    {
        Add("A");
        Scene.NotifyFocus(false);
        Scene.NotifyPause(true);
        Scene.NotifyQuit();
        // Awake and OnEnable ran inside AddComponent, before the log was attached.
        Assert.Equal(["A.OnApplicationFocus(False)", "A.OnApplicationPause(True)", "A.OnApplicationQuit"], _log);
        Assert.False(Application.IsFocused);
    }

    [Fact]
    public void Only_overridden_callbacks_put_a_behaviour_on_a_list()
    {
        // The Listed mask keeps only the call-backs that have a per-frame list, so other flags
        // cannot disturb the comparison.
        Assert.Equal(CallbackMask.None, CallbackMask.For(typeof(Plain)) & CallbackMask.Listed);
        Assert.Equal(CallbackMask.Update, CallbackMask.For(typeof(UpdateOnly)) & CallbackMask.Listed);
        // This class overrides nothing itself, so the lookup must also see overrides inherited
        // from a base class.
        Assert.Equal(CallbackMask.Update, CallbackMask.For(typeof(DerivedFromUpdateOnly)) & CallbackMask.Listed);
    }

    /// <summary>
    /// Joins the scene's evaluation list while enabled and leaves it when disabled, so a
    /// deactivation inside Evaluate changes that list during the pass.
    /// </summary>
    private sealed class Evaluated : Behaviour, IFrameEvaluated
    {
        public List<string>? log;
        public GameObject? deactivateOnEvaluate;

        protected override void OnEnable() => GameObject.Scene!.AddEvaluated(this);

        protected override void OnDisable() => GameObject.Scene!.RemoveEvaluated(this);

        public void Evaluate()
        {
            log!.Add(Name);
            deactivateOnEvaluate?.SetActive(false);
            // Cleared after use, so the deactivation happens only once.
            deactivateOnEvaluate = null;
        }
    }

    [Fact]
    public void Evaluation_survives_an_evaluator_deactivating_others()
    {
        var a = new GameObject("A").AddComponent<Evaluated>();
        var b = new GameObject("B").AddComponent<Evaluated>();
        var c = new GameObject("C").AddComponent<Evaluated>();
        // The log may be set this late because Evaluate runs only within a frame, not during
        // AddComponent.
        a.log = b.log = c.log = _log;
        a.deactivateOnEvaluate = a.GameObject;
        b.deactivateOnEvaluate = c.GameObject;
        Scene.Frame(0.01f);
        // A switching itself off must not make B miss its turn; C was switched off by B before its turn.
        Assert.Equal(["A", "B"], _log);
    }

    private class Plain : Behaviour;

    private class UpdateOnly : Behaviour
    {
        protected override void Update() { }
    }

    private sealed class DerivedFromUpdateOnly : UpdateOnly;
}
