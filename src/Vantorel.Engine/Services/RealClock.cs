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

    public float Time => (float)_time;
    public double TimeAsDouble => _time;
    public float DeltaTime { get; private set; }
    public float FixedDeltaTime => 0.02f;
    public float FixedTime => (float)(Math.Floor(_time / FixedDeltaTime + 1e-6) * FixedDeltaTime);
    public long FrameCount { get; private set; }

    public void Advance()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double dt = FrameCount == 0 ? 0 : Math.Min(now - _last, 0.25);
        _last = now;
        _time += dt;
        DeltaTime = (float)dt;
        FrameCount++;
    }
}
#pragma warning restore RS0030
