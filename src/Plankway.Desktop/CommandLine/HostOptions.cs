namespace Plankway.Desktop.CommandLine;

/// <summary>What every command is told: where things live, the seed, the window to open.</summary>
internal sealed class HostOptions
{
    /// <summary>Where preferences and saves go; null for the default data folder.</summary>
    public string? DataDir { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>The content folder, already resolved (absolute); null when none was found.</summary>
    public string? ContentDir { get; init; }

    /// <summary>The tuning store the panel uses; null starts one inside the game.</summary>
    public string? TuningUri { get; init; }

    public int Width { get; init; } = WindowSettings.DefaultWidth;

    public int Height { get; init; } = WindowSettings.DefaultHeight;

    /// <summary>Frame-rate cap; 0 runs as fast as the machine can (for measuring).</summary>
    public int TargetFps { get; init; } = WindowSettings.DefaultFps;

    /// <summary>The template a window run opens (see <see cref="CommandLine.StartScene.Resolve"/>); the game's main scene unless told otherwise.</summary>
    public string SceneResource { get; init; } = StartScene.GameResource;

    /// <summary>Where the window writes what it shows, for tests that drive it (hidden --report-ui); null for none.</summary>
    public string? ReportUiPath { get; init; }

    /// <summary>Where a window run writes how long it took to its first frame, and then stops (hidden --startup-report, for bench --startup).</summary>
    public string? StartupReportPath { get; init; }
}
