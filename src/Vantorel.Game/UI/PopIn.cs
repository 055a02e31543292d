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
    private float _applied;
    // The placement the rise was applied to: a turn of the window mid-rise shows the other design's.
    private RectTransform? _shifted;

    protected override void Update()
    {
        var r = GameObject.Rect;
        if (_shifted is not null && _shifted != r)
        {
            // The design changed mid-rise: the other design's placement goes back where it belongs.
            _shifted.OffsetMin -= new Vector2(0, _applied);
            _shifted.OffsetMax -= new Vector2(0, _applied);
            _applied = 0;
        }
        _shifted = r;
        long frame = Time.FrameCount;
        if (frame - _lastFrame > 1) _age = 0;
        _lastFrame = frame;
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / Duration, 0f, 1f);
        // Ease out: fast at first, settling in place.
        float offset = Rise * (1 - t) * (1 - t);
        var shift = new Vector2(0, offset - _applied);
        r.OffsetMin += shift;
        r.OffsetMax += shift;
        _applied = offset;
    }
}
