using System.Collections;

namespace Zarvo.Engine;

public sealed partial class Scene
{
    private readonly List<Routine> _routines = [];

    // More routines at once than the game runs.
    private void ReserveRoutines() => _routines.EnsureCapacity(64);

    internal Routine StartRoutine(Behaviour owner, IEnumerator body, Routine? reuse = null)
    {
        Routine routine;
        if (reuse is { IsDone: true, IsListed: false } && ReferenceEquals(reuse.Owner, owner))
        {
            routine = reuse;
            routine.Restart(body);
        }
        else
        {
            routine = new Routine(owner, body);
        }
        // The first step runs now, as callers expect work to begin at once.
        routine.Resume();
        if (!routine.IsDone)
        {
            routine.IsListed = true;
            _routines.Add(routine);
        }
        return routine;
    }

    internal void StopRoutinesOf(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
        }
    }

    // After Update: each routine started before this pass is resumed once; new ones wait for the next frame.
    private void ResumeRoutines()
    {
        var count = _routines.Count;
        for (var i = 0; i < count; i++) _routines[i].Resume();
        _routines.RemoveAll(static r =>
        {
            if (!r.IsDone) return false;
            r.IsListed = false;
            return true;
        });
    }
}
