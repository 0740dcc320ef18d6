using System.Diagnostics;

namespace Kalvost.Desktop.Tests.Window;

/// <summary>
/// Starts the real executable: directly when a display is set, else under xvfb-run. Where neither
/// exists, window tests are skipped with <see cref="SkipReason"/>.
/// </summary>
internal static class WindowRunner
{
    private static readonly string? XvfbRun = FindOnPath("xvfb-run");

    /// <summary>A second X client that can take focus from the game's window.</summary>
    public static readonly string? Xdotool = FindOnPath("xdotool");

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
            || result.Stderr.Contains("could not open a window", StringComparison.Ordinal)
            || result.Stderr.Contains("Authorization required", StringComparison.Ordinal)))
            result = RunOnce(workDir, args);
        return result;
    }

    /// <summary>Runs the desktop without any display, for runs that end before a window opens.</summary>
    public static Result RunWithoutDisplay(string workDir, params string[] args) => RunOnce(workDir, args, display: false);

    /// <summary>
    /// Runs a shell script on the display (a virtual one when none is set), with $GAME the command that
    /// starts the desktop, so the script can drive other X clients beside it.
    /// </summary>
    public static Result RunShell(string workDir, string script)
    {
        var psi = Start(workDir, display: true, "sh");
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        psi.Environment["GAME"] = $"dotnet {DesktopDll}";
        return Wait(psi);
    }

    private static Result RunOnce(string workDir, string[] args, bool display = true)
    {
        var psi = Start(workDir, display, "dotnet");
        psi.ArgumentList.Add(DesktopDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!display)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        return Wait(psi);
    }

    private static ProcessStartInfo Start(string workDir, bool display, string program)
    {
        var psi = new ProcessStartInfo { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (HasDisplay || !display) psi.FileName = program;
        else
        {
            psi.FileName = XvfbRun!;
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            // xvfb-run answers with its own exit code when its cleanup fails, so the program's is kept apart
            psi.ArgumentList.Add("sh");
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add("\"$0\" \"$@\"; code=$?; echo $code > \"$" + ExitFileVariable + "\"; exit $code");
            psi.ArgumentList.Add(program);
            psi.Environment[ExitFileVariable] = Path.Combine(Path.GetTempPath(), $"kalvost-exit-{Guid.NewGuid():N}");
        }
        return psi;
    }

    private static Result Wait(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop did not exit within two minutes");
        }
        return new Result(ProgramExitCode(psi, p.ExitCode), stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    private const string ExitFileVariable = "KALVOST_EXIT_FILE";

    // The code the program itself exited with under xvfb-run; xvfb-run's own when the program never ran.
    private static int ProgramExitCode(ProcessStartInfo psi, int runnerCode)
    {
        if (!psi.Environment.TryGetValue(ExitFileVariable, out var file) || file is null || !File.Exists(file)) return runnerCode;
        try { return int.TryParse(File.ReadAllText(file).Trim(), out int code) ? code : runnerCode; }
        finally { File.Delete(file); }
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
