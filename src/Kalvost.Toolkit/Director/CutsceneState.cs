namespace Kalvost.Toolkit.Director;

public enum CutsceneState
{
    Stopped,
    Playing,
    Paused,

    /// <summary>Reached the end with wrap mode Hold: the last frame stays applied until stopped.</summary>
    Holding,
}

/// <summary>What happens at the end: hold the last frame, or stop.</summary>
public enum CutsceneWrapMode
{
    Hold,
    None,
}
