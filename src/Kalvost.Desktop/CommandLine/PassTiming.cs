namespace Kalvost.Desktop.CommandLine;

/// <summary>How <c>--fps-report</c> times the drawing passes.</summary>
public enum PassTiming
{
    /// <summary>GPU timer queries where the driver has them, else as <see cref="Finish"/>.</summary>
    Gpu,

    /// <summary>CPU time with the GPU finished between passes.</summary>
    Finish,

    /// <summary>No per-pass figures: the frame times alone, with nothing added to the frame.</summary>
    Off,
}
