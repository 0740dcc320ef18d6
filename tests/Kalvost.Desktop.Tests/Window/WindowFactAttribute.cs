namespace Kalvost.Desktop.Tests.Window;

/// <summary>A fact that needs a real window; skipped (with the reason) where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRunner.SkipReason is { } reason) Skip = reason;
    }
}
