namespace Vantorel.Engine;

/// <summary>A clock that advances a fixed step per frame: a 60-second countdown takes 3600 frames and microseconds.</summary>
public sealed class ManualClock(float step = 1f / 60f) : IClock
{
    private double _time;

    public float Step { get; set; } = step;
    public float Time => (float)_time;
    public double TimeAsDouble => _time;
    public float DeltaTime { get; private set; }
    public float FixedDeltaTime => 0.02f;
    public float FixedTime => (float)(Math.Floor(_time / FixedDeltaTime + 1e-6) * FixedDeltaTime);
    public long FrameCount { get; private set; }

    public void Advance()
    {
        if (FrameCount > 0)
        {
            _time += Step;
            DeltaTime = Step;
        }
        FrameCount++;
    }
}
