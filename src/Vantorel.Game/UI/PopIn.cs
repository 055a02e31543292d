using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>A short grow-in each time the object appears, so panels open with a little life.</summary>
public sealed class PopIn : Behaviour
{
    private const float Duration = 0.18f;
    private long _lastFrame = -10;
    private float _age;

    protected override void Update()
    {
        long frame = Time.frameCount;
        if (frame - _lastFrame > 1) _age = 0;
        _lastFrame = frame;
        _age += Time.deltaTime;
        float t = Math.Clamp(_age / Duration, 0f, 1f);
        // Ease out: fast at first, settling at full size.
        float eased = 1 - (1 - t) * (1 - t);
        gameObject.rect.scale = 0.86f + 0.14f * eased;
    }
}
