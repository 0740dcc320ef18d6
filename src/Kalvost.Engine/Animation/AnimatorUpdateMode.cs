namespace Kalvost.Engine.Animation;

/// <summary>Which clock advances an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: a time scale of 0 freezes the animator.</summary>
    Normal,
    /// <summary>Real time: keeps menus animating while the game is paused.</summary>
    UnscaledTime,
}
