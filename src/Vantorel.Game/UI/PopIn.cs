using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>
/// A short rise into place each time the object appears, so panels open with a little life. It moves the
/// whole panel, children included, rather than scaling it, so nothing inside sticks out meanwhile.
/// </summary>
public sealed class PopIn : Behaviour
{
    private const float Duration = 0.2f;
    private const float Rise = 60f;
    private long _lastFrame = -10;
    private float _age;

    protected override void Update()
    {
        long frame = Time.FrameCount;
        if (frame - _lastFrame > 1) _age = 0;
        _lastFrame = frame;
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / Duration, 0f, 1f);
        // Ease out: fast at first, settling in place.
        GameObject.MotionOffset = new Vector2(0, Rise * (1 - t) * (1 - t));
    }
}
