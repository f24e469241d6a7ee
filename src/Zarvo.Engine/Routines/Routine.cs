using System.Collections;

namespace Zarvo.Engine;

/// <summary>
/// A resumable routine started on a behaviour. Each step runs until the routine yields: null (resume next
/// frame), an <see cref="IPendingOperation"/> (resume once it is done), or another IEnumerator (run it as a
/// nested routine first). Yielding a <see cref="Routine"/> waits for it to finish.
/// </summary>
public sealed class Routine : IPendingOperation
{
    private IEnumerator? _body;
    // Routines yielded from inside, innermost on top; made only when a routine first nests one.
    private Stack<IEnumerator>? _nested;
    private IPendingOperation? _waitingFor;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _body = body;
    }

    private IEnumerator? Top => _nested is { Count: > 0 } nested ? nested.Peek() : _body;

    public Behaviour Owner { get; }

    /// <summary>Finished or stopped.</summary>
    public bool IsDone { get; private set; }

    // On the scene's list of running routines; a stopped one stays there until the next pass takes it off.
    internal bool IsListed { get; set; }

    // A finished record runs a new body: see Behaviour.RestartCoroutine.
    internal void Restart(IEnumerator body)
    {
        IsDone = false;
        _body = body;
        _nested?.Clear();
        _waitingFor = null;
    }

    public void Stop()
    {
        IsDone = true;
        _body = null;
        _nested?.Clear();
        _waitingFor = null;
    }

    // One resume: returns false once the routine is finished. Called by the scene once per frame.
    internal void Resume()
    {
        if (IsDone) return;
        if (_waitingFor is not null)
        {
            if (!_waitingFor.IsDone) return;
            _waitingFor = null;
        }
        while (!IsDone && Top is { } top)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Routine on '{Owner.GameObject.Name}' ({Owner.GetType().Name}) threw: {ex}");
                Stop();
                return;
            }
            if (IsDone) return;
            if (!moved)
            {
                if (_nested is { Count: > 0 } inner)
                {
                    inner.Pop();
                }
                else
                {
                    _body = null;
                    IsDone = true;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case IPendingOperation op:
                    if (op.IsDone) return;
                    _waitingFor = op;
                    return;
                case IEnumerator nested:
                    (_nested ??= new Stack<IEnumerator>(4)).Push(nested);
                    continue;
                default:
                    // Anything else is a plain "next frame".
                    return;
            }
        }
    }
}

/// <summary>Waits a number of seconds of scaled time (stops while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : IPendingOperation
{
    private readonly double _until = Time.TimeAsDouble + seconds;

    public bool IsDone => Time.TimeAsDouble >= _until;
}

/// <summary>Waits a number of seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : IPendingOperation
{
    private readonly double _until = Time.RealtimeAsDouble + seconds;

    public bool IsDone => Time.RealtimeAsDouble >= _until;
}

/// <summary>Waits until a condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : IPendingOperation
{
    public bool IsDone => condition();
}
