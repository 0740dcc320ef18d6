namespace Kalvost.Engine.Diagnostics;

/// <summary>How much a log line matters to someone watching: a front end shows warnings and errors, keeps the rest in a file.</summary>
public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
