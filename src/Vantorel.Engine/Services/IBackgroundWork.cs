namespace Vantorel.Engine;

/// <summary>
/// Work that must not hold up the frame thread (disk, parsing). Jobs run one at a time in the order given;
/// their outcome is read on the frame thread once <see cref="BackgroundJob{T}.IsDone"/> is set.
/// </summary>
public interface IBackgroundWork
{
    void Run(Action work);
}

/// <summary>Jobs on a thread of their own, one after another; the thread ends when the queue is empty.</summary>
public sealed class ThreadedWork : IBackgroundWork
{
    private readonly Queue<Action> _queue = new();
    private readonly object _gate = new();
    private bool _draining;

    public void Run(Action work)
    {
        lock (_gate)
        {
            _queue.Enqueue(work);
            if (_draining) return;
            _draining = true;
        }
        new Thread(Drain) { IsBackground = true, Name = "vantorel-work" }.Start();
    }

    private void Drain()
    {
        while (true)
        {
            Action next;
            lock (_gate)
            {
                if (_queue.Count == 0) { _draining = false; return; }
                next = _queue.Dequeue();
            }
            // Each job catches its own failures (see BackgroundJob); this only keeps a stray one from ending the queue.
            try { next(); }
            catch (Exception) { }
        }
    }
}

/// <summary>Runs each job at once on the caller's thread: for scripted runs whose time is simulated.</summary>
public sealed class InlineWork : IBackgroundWork
{
    public void Run(Action work) => work();
}

/// <summary>One job's outcome: its value, or the exception it ended with.</summary>
public sealed class BackgroundJob<T>
{
    private volatile bool _done;

    public bool IsDone => _done;
    public T? Value { get; private set; }
    public Exception? Error { get; private set; }
    public bool Failed => Error is not null;

    public static BackgroundJob<T> Start(IBackgroundWork work, Func<T> job)
    {
        var j = new BackgroundJob<T>();
        work.Run(() =>
        {
            try { j.Value = job(); }
            catch (Exception e) { j.Error = e; }
            j._done = true;
        });
        return j;
    }

    /// <summary>A wait for a routine: it resumes on the first frame after the job has ended.</summary>
    public WaitUntil Wait => new(() => _done);
}
