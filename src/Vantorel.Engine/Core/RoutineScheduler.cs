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

    public int count => _active.Count;

    /// <summary>Whether a routine waits for the end of this frame (to read the drawn screen back, say).</summary>
    public bool awaitsEndOfFrame
    {
        get
        {
            foreach (var co in _active)
                if (!co.isDone && co.wait is WaitForEndOfFrame) return true;
            return false;
        }
    }

    internal Coroutine Start(Behaviour owner, IEnumerator steps)
    {
        var co = new Coroutine(owner, steps);
        if (owner.dead) { co.isDone = true; return co; }
        _active.Add(co);
        Advance(co);
        return co;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in _active)
            if (co.owner == owner) co.isDone = true;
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
            if (co.isDone || co.owner.dead) { co.isDone = true; continue; }
            if (Ready(co, endOfFrame)) Advance(co);
        }
        _pass.Clear();
        _active.RemoveAll(static c => c.isDone);
    }

    private bool Ready(Coroutine co, bool endOfFrame)
    {
        switch (co.wait)
        {
            case WaitForEndOfFrame: return endOfFrame;
            case var _ when endOfFrame: return false;
            // A routine that yielded during this frame (from a tick, a handler or its first step) waits at least until the next one.
            case var _ when _runtime.services.clock.frameCount <= co.waitFrom: return false;
            case null: return true;
            case WaitForSeconds: return _runtime.services.clock.timeAsDouble >= co.resumeAt - 1e-9;
            case WaitUntil u: return Guard(co, u.condition);
            case HttpRequest r: return r.isDone;
            case Coroutine inner: return inner.isDone;
            default: return true;
        }
    }

    private bool Guard(Coroutine co, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            _runtime.LogException(e, co.owner);
            co.isDone = true;
            return false;
        }
    }

    private void Advance(Coroutine co)
    {
        // Loops only to run a nested routine that finished within its own first step.
        for (int guard = 0; guard < 1000; guard++)
        {
            bool more;
            try { more = co.steps.MoveNext(); }
            catch (Exception e)
            {
                _runtime.LogException(e, co.owner);
                co.isDone = true;
                return;
            }
            if (!more || co.isDone) { co.isDone = true; return; }
            co.wait = co.steps.Current;
            co.waitFrom = _runtime.services.clock.frameCount;
            switch (co.wait)
            {
                case WaitForSeconds w:
                    co.resumeAt = _runtime.services.clock.timeAsDouble + w.seconds;
                    return;
                case IEnumerator nested:
                    co.wait = Start(co.owner, nested);
                    if (((Coroutine)co.wait).isDone) continue;
                    return;
                default:
                    return;
            }
        }
    }
}
