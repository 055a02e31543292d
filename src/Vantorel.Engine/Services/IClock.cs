namespace Vantorel.Engine;

/// <summary>The frame clock. It only moves between frames, so every callback of a frame sees one time.</summary>
public interface IClock
{
    /// <summary>Seconds since the application started, as of this frame.</summary>
    float Time { get; }
    double TimeAsDouble { get; }
    /// <summary>Duration of the last frame in seconds.</summary>
    float DeltaTime { get; }
    /// <summary>Time of the latest fixed step (steps of <see cref="FixedDeltaTime"/>).</summary>
    float FixedTime { get; }
    float FixedDeltaTime { get; }
    /// <summary>Frames since start.</summary>
    long FrameCount { get; }

    /// <summary>Called by the host once at the start of each frame.</summary>
    void Advance();
}
