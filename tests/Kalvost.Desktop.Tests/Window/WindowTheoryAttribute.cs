namespace Kalvost.Desktop.Tests.Window;

/// <summary>A theory that needs a real window; skipped (with the reason) where no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowRunner.SkipReason is { } reason) Skip = reason;
    }
}
