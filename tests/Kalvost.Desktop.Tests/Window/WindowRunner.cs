using System.Diagnostics;

namespace Kalvost.Desktop.Tests.Window;

/// <summary>
/// Starts the real executable: directly when a display is set, else under xvfb-run. Where neither
/// exists, window tests are skipped with <see cref="SkipReason"/>.
/// </summary>
internal static class WindowRunner
{
    private static readonly string? XvfbRun = FindOnPath("xvfb-run");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? SkipReason => HasDisplay || XvfbRun is not null ? null : "no DISPLAY and no xvfb-run on PATH (install xvfb to run window tests)";

    public static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "Kalvost.Desktop.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs the desktop with arguments (working directory <paramref name="workDir"/>); kills it after two minutes.</summary>
    public static Result Run(string workDir, params string[] args)
    {
        var result = RunOnce(workDir, args);
        // Two virtual servers starting at once (other test runs on this machine) can race for a display
        // number, failing the server or the window; one retry covers it.
        if (result.ExitCode == 1 && (result.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal)
            || result.Stderr.Contains("could not open a window", StringComparison.Ordinal)))
            result = RunOnce(workDir, args);
        return result;
    }

    private static Result RunOnce(string workDir, string[] args)
    {
        var psi = new ProcessStartInfo { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay) psi.FileName = "dotnet";
        else
        {
            psi.FileName = XvfbRun!;
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop did not exit within two minutes");
        }
        return new Result(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
