namespace Kalvost.Engine.UI;

/// <summary>How a canvas reaches the screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Covers the window, drawn over the 3D view.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in the 3D world (health bars over enemies), projected by <see cref="Canvas.Projector"/>.</summary>
    WorldSpace,
}
