using Kalvost.Engine.Diagnostics;
using Kalvost.Game.Core;
using Raylib_cs;

namespace Kalvost.Desktop.Platform;

/// <summary>
/// Applies the player's window settings to the open window: the size (shrunk to the monitor with a
/// log line when larger), fullscreen and vertical sync. Scripted runs keep the size they were
/// started with, so their screenshots stay comparable.
/// </summary>
internal sealed class WindowDisplay
{
    private readonly EngineLog _log;
    private readonly bool _keepSize;
    private readonly bool _vsyncAllowed;

    public WindowDisplay(EngineLog log, bool keepSize, bool vsyncAllowed)
    {
        _log = log;
        _keepSize = keepSize;
        _vsyncAllowed = vsyncAllowed;
    }

    /// <summary>At start: size and vertical sync (fullscreen was already chosen from the command line or the store).</summary>
    public void ApplyAtStart(PlayerSettings s)
    {
        if (s.HasStoredWindowSize) Resize(s);
        SetVSync(s.VSync);
    }

    /// <summary>A change from the settings screen.</summary>
    public void Apply(PlayerSettings s)
    {
        if (s.Fullscreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (!s.Fullscreen) Resize(s);
        SetVSync(s.VSync);
    }

    private void Resize(PlayerSettings s)
    {
        if (_keepSize || Raylib.IsWindowFullscreen()) return;
        int monitor = Raylib.GetCurrentMonitor();
        var (w, h) = PlayerSettings.FitWindow(s.WindowWidth, s.WindowHeight, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), _log);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
    }

    private void SetVSync(bool on)
    {
        if (on && _vsyncAllowed) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
