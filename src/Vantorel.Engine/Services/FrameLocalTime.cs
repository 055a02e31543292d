namespace Vantorel.Engine;

/// <summary>
/// Local time for headless runs: a settable starting instant moved on by the frame clock, so a test fixes
/// the date and time and still sees it advance with simulated play.
/// </summary>
public sealed class FrameLocalTime(IClock clock, DateTime? start = null) : ILocalTime
{
    public DateTime Start { get; set; } = start ?? new DateTime(2024, 1, 1, 12, 0, 0, DateTimeKind.Local);
    public DateTime Now => Start.AddSeconds(clock.TimeAsDouble);
}
