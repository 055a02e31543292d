namespace Vantorel.Engine;

/// <summary>A clock that advances a fixed step per frame: a 60-second countdown takes 3600 frames and microseconds.</summary>
public sealed class ManualClock(float step = 1f / 60f) : IClock
{
    private double _time;

    public float step { get; set; } = step;
    public float time => (float)_time;
    public double timeAsDouble => _time;
    public float deltaTime { get; private set; }
    public float fixedDeltaTime => 0.02f;
    public float fixedTime => (float)(Math.Floor(_time / fixedDeltaTime + 1e-6) * fixedDeltaTime);
    public long frameCount { get; private set; }

    public void Advance()
    {
        if (frameCount > 0)
        {
            _time += step;
            deltaTime = step;
        }
        frameCount++;
    }
}
