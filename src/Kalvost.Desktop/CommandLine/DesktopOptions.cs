namespace Kalvost.Desktop.CommandLine;

/// <summary>What the player (or a test) asked for on the command line, already checked.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Scene name or build index as typed; null for the default scene.</summary>
    public string? Scene { get; init; }

    public string? DataDir { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before the screenshot is taken and the app quits; null without --screenshot.</summary>
    public int? Frames { get; init; }

    public string? ScriptPath { get; init; }

    public string? DumpUiPath { get; init; }

    public bool FpsReport { get; init; }

    public PassTiming PassTiming { get; init; }

    /// <summary>True for --fullscreen, false for --windowed, null to use the saved setting.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>Quality level name or index as typed; null keeps the saved level.</summary>
    public string? Quality { get; init; }

    /// <summary>Every log line on standard error, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>Never host the game's bundles in this process (--no-content-host).</summary>
    public bool NoContentHost { get; init; }

    /// <summary>The story level whose environment bundle --export-bundle writes, then quits; null to play.</summary>
    public int? ExportLevel { get; init; }

    /// <summary>Where --export-bundle writes the bundle.</summary>
    public string? ExportDirectory { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>Scripted and screenshot runs step a fixed 1/60 s per frame so they replay the same way.</summary>
    public bool FixedStep => ScreenshotPath is not null || ScriptPath is not null;
}
