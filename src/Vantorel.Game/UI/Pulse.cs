using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>A quick swell and settle of an answer when it is judged, so the verdict is felt as well as seen.</summary>
public sealed class Pulse : Behaviour
{
    private const float Duration = 0.28f;
    private float _age = Duration;

    public void Play() => _age = 0;

    protected override void Update()
    {
        if (_age >= Duration)
        {
            GameObject.MotionScale = 1f;
            return;
        }
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / Duration, 0f, 1f);
        GameObject.MotionScale = 1f + 0.06f * MathF.Sin(t * MathF.PI);
    }
}
