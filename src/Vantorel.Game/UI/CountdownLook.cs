using System.Globalization;
using Vantorel.Engine;

namespace Vantorel.Game.UI;

/// <summary>
/// The last ten seconds of a countdown turn the ring red and make the number beat; a frozen clock turns ice
/// blue and shows a snowflake until the next question.
/// </summary>
public sealed class CountdownLook : Behaviour
{
    public Image? ring;
    public Text? seconds;
    public Color normal = Color.White;
    public Color urgent = new(1, 0.3f, 0.3f, 1);
    /// <summary>Whether the clock stands still (the freeze lifeline); null for a clock that cannot freeze.</summary>
    public Func<bool>? frozen;
    public Color frozenColor = Theme.Frozen;
    /// <summary>Shown only while the clock is frozen.</summary>
    public GameObject? frozenMark;

    protected override void Update()
    {
        if (ring is null || seconds is null) return;
        bool still = frozen?.Invoke() == true;
        frozenMark?.SetActive(still);
        if (still)
        {
            ring.Color = frozenColor;
            seconds.Color = frozenColor;
            seconds.GameObject.MotionScale = 1f;
            return;
        }
        bool hurry = int.TryParse(seconds.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) && s < 10;
        ring.Color = hurry ? urgent : normal;
        seconds.Color = hurry ? urgent : Color.White;
        float beat = hurry ? 1f + 0.08f * MathF.Max(0, MathF.Cos(Time.Time * MathF.PI * 2)) : 1f;
        seconds.GameObject.MotionScale = beat;
    }
}
