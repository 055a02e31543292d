using System.Diagnostics;

namespace Vantorel.Engine;

// This is the clock everything else reads, so it alone may read the wall clock.
#pragma warning disable RS0030
/// <summary>The wall clock, read once per frame. Long stalls (a window drag) count as at most a quarter second.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _time;
    private double _last;

    public float time => (float)_time;
    public double timeAsDouble => _time;
    public float deltaTime { get; private set; }
    public float fixedDeltaTime => 0.02f;
    public float fixedTime => (float)(Math.Floor(_time / fixedDeltaTime + 1e-6) * fixedDeltaTime);
    public long frameCount { get; private set; }

    public void Advance()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double dt = frameCount == 0 ? 0 : Math.Min(now - _last, 0.25);
        _last = now;
        _time += dt;
        deltaTime = (float)dt;
        frameCount++;
    }
}
#pragma warning restore RS0030
