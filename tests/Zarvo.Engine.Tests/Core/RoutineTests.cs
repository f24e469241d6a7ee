using System.Collections;

namespace Zarvo.Engine.Tests.Core;

public sealed class RoutineTests : SceneTestBase
{
    private sealed class Host : Behaviour;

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

        Frames(3);
        Assert.Equal(["start", "after null"], _log);
        op.IsDone = true;
        Scene.Frame(0.01f);
        Assert.Equal(["start", "after null", "after op", "nested"], _log);

        Scene.Frame(0.01f);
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
        Assert.True(a.IsDone);

        var b = host.StartCoroutine(Forever("b"));
        host.GameObject.SetActive(false);
        Assert.True(b.IsDone);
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
        Frames(120);
        Assert.False(routine.IsDone);
        Time.TimeScale = 1f;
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
        Frames(59);
        Assert.False(realtime.IsDone);
        Frames(2);
        Assert.True(realtime.IsDone);

        Frames(10);
        Assert.False(condition.IsDone);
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
        host.StopCoroutine(null);
        _log.Clear();
        Frames(2);
        Assert.True(a.IsDone);
        Assert.False(b.IsDone);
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
            yield return null;
            throw new InvalidOperationException("bad");
        }
    }

    private IEnumerator Forever(string name)
    {
        while (true)
        {
            _log.Add(name);
            yield return null;
        }
    }
}
