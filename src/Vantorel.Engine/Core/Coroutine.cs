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

    public bool isDone { get; internal set; }

    public void Stop() => isDone = true;
}
