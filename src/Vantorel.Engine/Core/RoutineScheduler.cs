using System.Collections;

namespace Vantorel.Engine;

/// <summary>Steps the routines of every behaviour on the frame clock.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Coroutine> _active = new();
    // Routines started while others resume wait for the next pass; the pass walks a copy kept from frame to frame.
    private readonly List<Coroutine> _pass = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int Count => _active.Count;

    /// <summary>Whether a routine waits for the end of this frame (to read the drawn screen back, say).</summary>
    public bool AwaitsEndOfFrame
    {
        get
        {
            foreach (var co in _active)
                if (!co.IsDone && co.Wait is WaitForEndOfFrame) return true;
            return false;
        }
    }

    internal Coroutine Start(Behaviour owner, IEnumerator steps)
    {
        var co = new Coroutine(owner, steps);
        if (owner.Dead) { co.IsDone = true; return co; }
        _active.Add(co);
        Advance(co);
        return co;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in _active)
            if (co.Owner == owner) co.IsDone = true;
    }

    /// <summary>Resumes every routine whose wait is over, except those waiting for the end of the frame.</summary>
    internal void ResumeFrame() => Resume(endOfFrame: false);

    /// <summary>Resumes the routines that wait for the end of the frame.</summary>
    internal void ResumeEndOfFrame() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        _pass.Clear();
        _pass.AddRange(_active);
        for (int i = 0; i < _pass.Count; i++)
        {
            var co = _pass[i];
            if (co.IsDone || co.Owner.Dead) { co.IsDone = true; continue; }
            if (Ready(co, endOfFrame)) Advance(co);
        }
        _pass.Clear();
        _active.RemoveAll(static c => c.IsDone);
    }

    private bool Ready(Coroutine co, bool endOfFrame)
    {
        switch (co.Wait)
        {
            case WaitForEndOfFrame: return endOfFrame;
            case var _ when endOfFrame: return false;
            // A routine that yielded during this frame (from a tick, a handler or its first step) waits at least until the next one.
            case var _ when _runtime.Services.Clock.FrameCount <= co.WaitFrom: return false;
            case null: return true;
            case WaitForSeconds: return _runtime.Services.Clock.TimeAsDouble >= co.ResumeAt - 1e-9;
            case WaitUntil u: return Guard(co, u.Condition);
            case HttpRequest r: return r.IsDone;
            case Coroutine inner: return inner.IsDone;
            default: return true;
        }
    }

    private bool Guard(Coroutine co, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            _runtime.LogException(e, co.Owner);
            co.IsDone = true;
            return false;
        }
    }

    private void Advance(Coroutine co)
    {
        // Loops only to run a nested routine that finished within its own first step.
        for (int guard = 0; guard < 1000; guard++)
        {
            bool more;
            try { more = co.Steps.MoveNext(); }
            catch (Exception e)
            {
                _runtime.LogException(e, co.Owner);
                co.IsDone = true;
                return;
            }
            if (!more || co.IsDone) { co.IsDone = true; return; }
            co.Wait = co.Steps.Current;
            co.WaitFrom = _runtime.Services.Clock.FrameCount;
            switch (co.Wait)
            {
                case WaitForSeconds w:
                    co.ResumeAt = _runtime.Services.Clock.TimeAsDouble + w.Seconds;
                    return;
                case IEnumerator nested:
                    co.Wait = Start(co.Owner, nested);
                    if (((Coroutine)co.Wait).IsDone) continue;
                    return;
                default:
                    return;
            }
        }
    }
}
