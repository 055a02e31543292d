using Vantorel.Engine;

namespace Vantorel.Desktop;

/// <summary>What the program was asked to do, with every path made absolute.</summary>
public sealed record DesktopSettings
{
    public bool Help { get; init; }
    /// <summary>Asked for the version alone: printed, and nothing else runs.</summary>
    public bool Version { get; init; }
    public required string DataDir { get; init; }
    public required string AssetsDir { get; init; }
    public required string LogFile { get; init; }
    public string? Leaderboard { get; init; }
    public bool Headless { get; init; }
    public string? Scenario { get; init; }
    public int? Seed { get; init; }
    public int? Frames { get; init; }
    /// <summary>Which design the screens show: by the window's shape, or always one.</summary>
    public LayoutChoice Layout { get; init; } = LayoutChoice.Auto;
    /// <summary>The settings file that was read, if any.</summary>
    public string? SettingsFile { get; init; }
    /// <summary>A developer folder for snapshots, from VANTOREL_SNAPSHOT_DIR only.</summary>
    public string? SnapshotDir { get; init; }
}
