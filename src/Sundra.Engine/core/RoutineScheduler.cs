namespace Sundra.Engine.Core;

/// <summary>Resumes routines and runs delayed named calls once their game time has come.</summary>
public sealed class RoutineScheduler
{
    // Frame times are sums of float deltas; a wait that should land on a frame must not slip to the next.
    private const double TimeSlack = 1e-7;

    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<DelayedCall> _delayed = new();

    internal RoutineScheduler(GameEngine engine) => _engine = engine;

    public int ActiveCount => _routines.Count;

    internal Routine Start(Component owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body);
        Advance(routine);
        if (!routine.IsDone)
            _routines.Add(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (Routine r in _routines)
            if (r.Owner == owner)
                r.IsDone = true;
    }

    internal void Delay(Component owner, string operation, float seconds)
    {
        _delayed.Add(new DelayedCall(owner, operation, _engine.GameTime + seconds, _engine.FrameCount + 1));
    }

    // Marked, not removed: a delayed call may cancel while RunDue walks the list, and removing
    // would shift the calls after it past the walk, a frame late.
    internal void CancelDelayed(Component owner)
    {
        for (int i = 0; i < _delayed.Count; i++)
            if (_delayed[i].Owner == owner)
                _delayed[i] = _delayed[i] with { Done = true };
    }

    internal void Clear()
    {
        _routines.Clear();
        _delayed.Clear();
    }

    /// <summary>Resumes what is due this frame; routines started meanwhile wait for a later frame.</summary>
    internal void RunDue()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (r.IsDone || !r.Owner.IsAlive)
            {
                r.IsDone = true;
                continue;
            }
            if (!r.Owner.IsActiveAndEnabled)
            {
                // A disabled component's routines end, as they would with its object deactivated.
                r.IsDone = true;
                continue;
            }
            if (IsDue(r.ResumeAt, r.ResumeFrame))
                Advance(r);
        }
        // Most frames end none: the list is only rebuilt when one did.
        if (AnyDone(_routines))
            _routines.RemoveAll(static r => r.IsDone);
        if (_delayed.Count > 0)
            RunDelayed();
    }

    private static bool AnyDone(List<Routine> routines)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].IsDone)
                return true;
        return false;
    }

    private void RunDelayed()
    {
        int delayedCount = _delayed.Count;
        for (int i = 0; i < delayedCount && i < _delayed.Count; i++)
        {
            DelayedCall call = _delayed[i];
            if (!call.Owner.IsAlive)
            {
                _delayed[i] = call with { Done = true };
                continue;
            }
            if (call.Done || !IsDue(call.At, call.Frame))
                continue;
            _delayed[i] = call with { Done = true };
            call.Owner.InvokeOperation(call.Operation);
        }
        _delayed.RemoveAll(static c => c.Done);
    }

    private bool IsDue(double at, long frame) =>
        _engine.FrameCount >= frame && _engine.GameTime + TimeSlack >= at;

    private void Advance(Routine r)
    {
        if (!r.Body.MoveNext())
        {
            r.IsDone = true;
            return;
        }
        Wait wait = r.Body.Current;
        r.ResumeFrame = _engine.FrameCount + 1;
        r.ResumeAt = wait.IsFrame ? 0 : _engine.GameTime + wait.SecondsToWait;
    }

    private readonly record struct DelayedCall(Component Owner, string Operation, double At, long Frame, bool Done = false);
}
