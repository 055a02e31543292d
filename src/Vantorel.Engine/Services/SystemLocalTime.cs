namespace Vantorel.Engine;

/// <summary>The computer's local date and time.</summary>
public sealed class SystemLocalTime : ILocalTime
{
    // The one reader of the computer's date the game sees; everything else asks this service.
#pragma warning disable RS0030
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
