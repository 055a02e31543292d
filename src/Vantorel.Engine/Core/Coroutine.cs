using System.Collections;

namespace Vantorel.Engine;

/// <summary>A running routine. Yield null for the next frame, or one of the wait objects.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator steps)
    {
        this.owner = owner;
        this.steps = steps;
    }

    internal readonly Behaviour owner;
    internal readonly IEnumerator steps;
    internal object? wait;
    internal double resumeAt;
    /// <summary>The frame on which the current wait began; waits other than the end of the frame end on a later frame.</summary>
    internal long waitFrom;

    public bool isDone { get; internal set; }

    public void Stop() => isDone = true;
}
