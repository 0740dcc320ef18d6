namespace Kalvost.Desktop.Diagnostics;

/// <summary>The parts of a frame <c>--fps-report</c> times apart, in drawing order.</summary>
internal enum FramePass
{
    Shadows,
    Opaque,
    TransparentAndParticles,
    Effects,
    Interface,
    Swap,
    GameLogic,
}
