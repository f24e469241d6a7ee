/*
 * Checks when coroutines start, resume and end. StartCoroutine runs a body up to its first yield
 * at once; after that each frame resumes it when the yielded value allows. The bodies write to
 * _log, so the tests can tell both how often and in which frame a step ran. The last tests cover
 * RestartCoroutine, which reuses a finished Routine record through a ref variable but must leave
 * alone a record that is still in use.
 */
using System.Collections;

namespace Zarvo.Engine.Tests.Core;

public sealed class RoutineTests : SceneTestBase
{
    private sealed class Host : Behaviour;

    /// <summary>
    /// An operation that the test completes by hand, so the frame in which the routine resumes is
    /// under its control.
    /// </summary>
    private sealed class Pending : IPendingOperation
    {
        public bool IsDone { get; set; }
    }

    private readonly List<string> _log = [];

    private Host NewHost() => new GameObject("Host").AddComponent<Host>();

    [Fact]
    public void Yielded_values_decide_when_a_routine_resumes()
    {
        var op = new Pending();
        var host = NewHost();
        var routine = host.StartCoroutine(Body());
        Assert.Equal(["start"], _log);

        Scene.Frame(0.01f);
        Assert.Equal(["start", "after null"], _log);

        // The operation is not done yet, so these three frames must leave the routine waiting.
        Frames(3);
        Assert.Equal(["start", "after null"], _log);
        op.IsDone = true;
        Scene.Frame(0.01f);
        // The frame that sees the finished operation also starts the nested routine and runs it to
        // its first yield.
        Assert.Equal(["start", "after null", "after op", "nested"], _log);

        Scene.Frame(0.01f);
        // When the nested routine ends, the outer one goes on in the same frame and does not wait
        // for another.
        Assert.Equal(["start", "after null", "after op", "nested", "nested done", "end"], _log);
        Assert.True(routine.IsDone);

        IEnumerator Body()
        {
            _log.Add("start");
            yield return null;
            _log.Add("after null");
            yield return op;
            _log.Add("after op");
            yield return Nested();
            _log.Add("end");
        }

        IEnumerator Nested()
        {
            _log.Add("nested");
            yield return null;
            _log.Add("nested done");
        }
    }

    [Fact]
    public void Deactivation_and_stop_all_end_routines()
    {
        var host = NewHost();
        var a = host.StartCoroutine(Forever("a"));
        host.StopAllCoroutines();
        // The routine counts as done as soon as it is stopped, without a frame in between.
        Assert.True(a.IsDone);

        var b = host.StartCoroutine(Forever("b"));
        host.GameObject.SetActive(false);
        Assert.True(b.IsDone);
        // Removes the entries that both routines wrote on starting, so anything found later would
        // come from a wrong resume.
        _log.Clear();
        Frames(2);
        Assert.Empty(_log);
    }

    [Fact]
    public void Waiting_in_scaled_time_stops_while_the_time_scale_is_zero()
    {
        var host = NewHost();
        var routine = host.StartCoroutine(Wait());
        Time.TimeScale = 0f;
        // Two seconds of real time pass here, but no scaled time, so the one-second wait does not
        // move.
        Frames(120);
        Assert.False(routine.IsDone);
        Time.TimeScale = 1f;
        // One frame more than the 60 that make up a second, so rounding in the summed frame times
        // cannot leave the wait just short.
        Frames(61);
        Assert.True(routine.IsDone);

        static IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
        }
    }

    [Fact]
    public void Real_time_and_condition_waits_run_on_while_the_time_scale_is_zero()
    {
        var open = false;
        var host = NewHost();
        var realtime = host.StartCoroutine(Realtime());
        var condition = host.StartCoroutine(Until());
        Time.TimeScale = 0f;
        // 59 frames are about 0.98 s, just under the wait; the two that follow take it past 1 s.
        Frames(59);
        Assert.False(realtime.IsDone);
        Frames(2);
        Assert.True(realtime.IsDone);

        Frames(10);
        Assert.False(condition.IsDone);
        // The condition is checked again in each frame, so the routine ends in the next one.
        open = true;
        Scene.Frame(0.01f);
        Assert.True(condition.IsDone);

        static IEnumerator Realtime()
        {
            yield return new WaitForSecondsRealtime(1f);
        }

        IEnumerator Until()
        {
            yield return new WaitUntil(() => open);
        }
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_of_its_behaviour_running()
    {
        var host = NewHost();
        var a = host.StartCoroutine(Forever("a"));
        var b = host.StartCoroutine(Forever("b"));
        host.StopCoroutine(a);
        // Stopping null must be accepted and must not affect the routine that is still running.
        host.StopCoroutine(null);
        _log.Clear();
        Frames(2);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
        // One entry for each of the two frames, all from b.
        Assert.Equal(["b", "b"], _log);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped()
    {
        using var sink = new CapturingLogSink();
        var host = NewHost();
        var routine = host.StartCoroutine(Throws());
        Scene.Frame(0.01f);
        Assert.True(routine.IsDone);
        Assert.Contains(sink.Errors, e => e.Contains("Routine on 'Host'") && e.Contains("bad"));

        static IEnumerator Throws()
        {
            // Puts the exception into a frame's resume instead of the StartCoroutine call, where
            // the first part of the body runs.
            yield return null;
            throw new InvalidOperationException("bad");
        }
    }

    [Fact]
    public void A_finished_record_is_started_again_and_steps_once_a_frame()
    {
        var host = NewHost();
        Routine? record = null;
        // The variable is null, so a new record is created and stored through the ref. The body
        // starts at once and logs "a0".
        host.RestartCoroutine(ref record, Steps("a", 2));
        var first = record;
        Frames(2);
        Assert.True(first!.IsDone);

        host.RestartCoroutine(ref record, Steps("b", 2));
        // The finished record belongs to the same behaviour and is off the list, so it is used
        // again instead of a new one being made.
        Assert.Same(first, record);
        Assert.False(record!.IsDone);
        Frames(1);
        // More frames than the body needs, to show that it logs nothing after its end.
        Frames(3);
        Assert.Equal(["a0", "a1", "a2", "b0", "b1", "b2"], _log);
        Assert.True(record.IsDone);
    }

    public enum Busy
    {
        Running,
        StoppedThisFrame,
        OtherOwner,
    }

    // A record that may still be resumed (running, or stopped but not yet taken off the list) or that belongs to
    // another behaviour is left alone: the new body gets a record of its own and is resumed once a frame.
    [Theory]
    [InlineData(Busy.Running)]
    [InlineData(Busy.StoppedThisFrame)]
    [InlineData(Busy.OtherOwner)]
    public void A_record_still_in_use_is_not_taken(Busy busy)
    {
        var host = NewHost();
        var other = NewHost();
        Routine? record = null;
        (busy == Busy.OtherOwner ? other : host).RestartCoroutine(ref record, busy == Busy.OtherOwner ? Steps("old", 0) : Forever("old"));
        // Kept aside because the next restart replaces what the variable holds. For OtherOwner the
        // old body has no yields, so it finished inside the restart call.
        var old = record!;
        if (busy == Busy.StoppedThisFrame) host.StopCoroutine(old);
        // Two of the three cases already report done, so IsDone alone cannot decide whether a
        // record may be reused.
        Assert.Equal(busy != Busy.Running, old.IsDone);
        _log.Clear();

        host.RestartCoroutine(ref record, Steps("new", 2));
        Assert.NotSame(old, record);
        Frames(1);
        // "new0" is written by the restart itself. The frame then resumes the old routine, if it
        // still runs, before the new one, and each steps once.
        Assert.Equal(busy == Busy.Running ? ["new0", "old", "new1"] : ["new0", "new1"], _log);
    }

    /// <summary>
    /// Logs one entry more than it yields: Steps("a", 2) gives a0, a1 and a2, the last in the step
    /// that ends the routine. With 0 it finishes without waiting for a frame.
    /// </summary>
    private IEnumerator Steps(string name, int yields)
    {
        for (var i = 0; i < yields; i++)
        {
            _log.Add(name + i);
            yield return null;
        }
        _log.Add(name + yields);
    }

    /// <summary>
    /// Never ends by itself, so it can only become done by being stopped.
    /// </summary>
    private IEnumerator Forever(string name)
    {
        while (true)
        {
            _log.Add(name);
            yield return null;
        }
    }
}
