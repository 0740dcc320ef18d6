namespace Kalvost.Game.Core;

/// <summary>When an action is read: a physical input may serve one action per context.</summary>
public enum InputContext
{
    /// <summary>In a level, moving and fighting.</summary>
    Play,

    /// <summary>On menus and panels.</summary>
    Menu,
}
