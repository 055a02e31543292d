namespace Vantorel.Engine;

/// <summary>The player's local date and time (screenshot names), apart from the frame clock so tests can set it.</summary>
public interface ILocalTime
{
    DateTime Now { get; }
}
