namespace Vantorel.Engine;

/// <summary>The computer's local date and time.</summary>
public sealed class SystemLocalTime : ILocalTime
{
    public DateTime now => DateTime.Now;
}
