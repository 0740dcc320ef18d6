namespace Kalvost.Desktop.Tests.Window;

/// <summary>A fact that needs a real window; skipped (with the reason) where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRunner.SkipReason is { } reason) Skip = reason;
    }

    /// <summary>The test also drives the display from a second X client (xdotool).</summary>
    public bool NeedsXdotool
    {
        get => false;
        init
        {
            if (value && Skip is null && WindowRunner.Xdotool is null) Skip = "xdotool is not on PATH (.ci/install-desktop-deps installs it)";
        }
    }
}
