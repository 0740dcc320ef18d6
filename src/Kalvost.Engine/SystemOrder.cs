namespace Kalvost.Engine;

/// <summary>
/// Where each world system runs within every phase of the frame (<see cref="WorldSystem.Order"/>):
/// lower first. The world sorts its systems by these whatever order they were added in; systems
/// of one order are sorted by type name.
/// </summary>
public static class SystemOrder
{
    /// <summary>Freezes this frame's keys, pointers and pads before anything reads them.</summary>
    public const int Input = 100;

    /// <summary>Delivers what peers sent before behaviours run.</summary>
    public const int Network = 200;

    /// <summary>Fixed steps: integration and contacts, then trigger and collision callbacks.</summary>
    public const int Physics = 300;

    /// <summary>After Update: agents move along their paths.</summary>
    public const int Navigation = 400;

    /// <summary>After the agents, so animators and OnAnimatorIK see this frame's motion.</summary>
    public const int Animation = 500;

    /// <summary>Voices advance on real time.</summary>
    public const int Audio = 600;

    /// <summary>After input: layout and pointer events; at LateFrame the immediate GUI and the draw list.</summary>
    public const int UI = 700;

    /// <summary>Systems that serve the game on request (ads, texts, quality, bundles, links, render lists).</summary>
    public const int Services = 800;
}
