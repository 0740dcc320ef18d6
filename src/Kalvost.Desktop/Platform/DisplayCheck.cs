namespace Kalvost.Desktop.Platform;

/// <summary>Whether a window can be opened at all, asked before the native library tries (and crashes without one).</summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can open, or null when a display is there (or the platform has no such variables).</summary>
    public static string? Problem(Func<string, string?> environment, bool isLinux)
    {
        if (!isLinux) return null;
        if (!string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        return "no display: Kalvost needs a graphical session (neither DISPLAY nor WAYLAND_DISPLAY is set); "
            + "on a machine without one, run it under a virtual display such as xvfb-run.";
    }
}
