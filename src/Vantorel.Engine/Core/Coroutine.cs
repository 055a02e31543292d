using System.Collections;

namespace Vantorel.Engine;

/// <summary>A running routine. Yield null for the next frame, or one of the wait objects.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour owner, IEnumerator steps)
    {
        this.Owner = owner;
        this.Steps = steps;
    }

    internal readonly Behaviour Owner;
    internal readonly IEnumerator Steps;
    internal object? Wait;
    internal double ResumeAt;
    /// <summary>The frame on which the current wait began; waits other than the end of the frame end on a later frame.</summary>
    internal long WaitFrom;

    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}
