namespace Kalvost.Desktop.Platform;

/// <summary>How fast the window loop may run.</summary>
internal static class FramePacing
{
    /// <summary>
    /// The frame cap handed to raylib (0 = none): none under vsync; the world's target frame rate when
    /// set; otherwise the display's refresh rate (60 when unknown) rather than burning a core on menus.
    /// </summary>
    public static int Cap(int targetFrameRate, int vSyncCount, int refreshRate)
    {
        if (vSyncCount > 0) return 0;
        if (targetFrameRate > 0) return targetFrameRate;
        return refreshRate > 0 ? refreshRate : 60;
    }
}
