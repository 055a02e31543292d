using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>What the program was asked to do, with every path made absolute.</summary>
public sealed record DesktopSettings
{
    public bool help { get; init; }
    /// <summary>Asked for the version alone: printed, and nothing else runs.</summary>
    public bool version { get; init; }
    public required string dataDir { get; init; }
    public required string assetsDir { get; init; }
    public required string logFile { get; init; }
    public string? leaderboard { get; init; }
    public bool headless { get; init; }
    public string? scenario { get; init; }
    public int? seed { get; init; }
    public int? frames { get; init; }
    /// <summary>Which design the screens show: by the window's shape, or always one.</summary>
    public LayoutChoice layout { get; init; } = LayoutChoice.Auto;
    /// <summary>The settings file that was read, if any.</summary>
    public string? settingsFile { get; init; }
    /// <summary>A developer folder for snapshots, from VANTOREL_SNAPSHOT_DIR only.</summary>
    public string? snapshotDir { get; init; }
}
