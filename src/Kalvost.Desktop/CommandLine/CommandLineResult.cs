namespace Kalvost.Desktop.CommandLine;

/// <summary>
/// The outcome of parsing: options to run with, or an exit code with what to print
/// (usage for --help, a one-line error plus usage for bad flags).
/// </summary>
public sealed record CommandLineResult(DesktopOptions? Options, int ExitCode, string? Error, string Usage)
{
    public bool ShouldRun => Options is not null;
}
