using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kalvost.Desktop.Rendering;
using Raylib_cs;

namespace Kalvost.Desktop.Diagnostics;

/// <summary>
/// Time of each <see cref="FramePass"/> per frame. Drawing passes are measured with GPU timer queries
/// when the driver has them (read a few frames late, so nothing waits for them), otherwise as CPU time
/// with the GPU finished at both ends of the pass. Swap (after a finish, so it holds only the present)
/// and game logic are always CPU time. A pass a frame skips counts as zero.
/// </summary>
internal sealed unsafe class PassTimer : IDisposable
{
    private const int GpuPasses = (int)FramePass.Interface + 1;
    private const int PassCount = (int)FramePass.GameLogic + 1;
    // Results are read this many frames after they were asked for.
    private const int Latency = 4;

    private readonly GlFunctions _gl;
    private readonly List<double>[] _ms = new List<double>[PassCount];
    private readonly uint[] _queries = new uint[GpuPasses * Latency];
    private readonly bool[] _issued = new bool[GpuPasses * Latency];
    private readonly double[] _frame = new double[PassCount];
    private readonly long[] _cpuStart = new long[PassCount];
    private int _slot, _frames, _skipped;
    private bool _open;
    private FramePass _openPass;

    private PassTimer(GlFunctions gl, bool gpu)
    {
        _gl = gl;
        UsesGpuQueries = gpu;
        for (int i = 0; i < PassCount; i++) _ms[i] = new List<double>(4096);
        if (gpu) fixed (uint* q = _queries) _gl.GenQueries(_queries.Length, q);
    }

    /// <summary>A timer using GPU queries unless <paramref name="preferFinish"/> or the driver lacks them; null without the GL loader.</summary>
    public static PassTimer? Create(bool preferFinish)
    {
        var gl = GlFunctions.Load();
        if (gl is null || gl.Finish == null) return null;
        return new PassTimer(gl, !preferFinish && gl.HasTimerQueries);
    }

    public bool UsesGpuQueries { get; }

    /// <summary>Frames skipped at the start, as the frame-time figures skip them.</summary>
    public int Warmup { get; init; } = 10;

    public void Begin(FramePass pass)
    {
        if (_open) End();
        _open = true;
        _openPass = pass;
        int p = (int)pass;
        Rlgl.DrawRenderBatchActive();
        if (UsesGpuQueries && p < GpuPasses)
        {
            _gl.BeginQuery(GlFunctions.TimeElapsed, _queries[_slot * GpuPasses + p]);
            _issued[_slot * GpuPasses + p] = true;
            return;
        }
        _gl.Finish();
        _cpuStart[p] = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        if (!_open) return;
        _open = false;
        int p = (int)_openPass;
        Rlgl.DrawRenderBatchActive();
        if (UsesGpuQueries && p < GpuPasses)
        {
            _gl.EndQuery(GlFunctions.TimeElapsed);
            return;
        }
        if (_openPass != FramePass.GameLogic) _gl.Finish();
        _frame[p] += Stopwatch.GetElapsedTime(_cpuStart[p]).TotalMilliseconds;
    }

    /// <summary>Ends the frame's figures: CPU ones now, GPU ones when their queries come back.</summary>
    public void EndFrame()
    {
        End();
        int next = (_slot + 1) % Latency;
        bool counted = _skipped >= Warmup;
        if (!counted) _skipped++;
        if (UsesGpuQueries && _frames >= Latency - 1)
        {
            // The slot about to be reused holds the oldest frame's queries.
            for (int p = 0; p < GpuPasses; p++)
            {
                int q = next * GpuPasses + p;
                double ms = 0;
                if (_issued[q])
                {
                    ulong ns;
                    _gl.GetQueryObjectui64v(_queries[q], GlFunctions.QueryResult, &ns);
                    ms = ns / 1e6;
                    _issued[q] = false;
                }
                if (counted) _ms[p].Add(ms);
            }
        }
        for (int p = 0; p < PassCount; p++)
        {
            if (UsesGpuQueries && p < GpuPasses) continue;
            if (counted) _ms[p].Add(_frame[p]);
            _frame[p] = 0;
        }
        _slot = next;
        _frames++;
    }

    /// <summary>One line per pass: median and p99 in milliseconds, and how they were measured.</summary>
    public string Report()
    {
        var sb = new StringBuilder();
        sb.Append("fps-report passes: ").Append(UsesGpuQueries
            ? "GPU timer queries for drawing; swap (after a GPU finish) and game logic on the CPU clock"
            : "CPU clock with the GPU finished between passes (no GPU timer queries)");
        for (int p = 0; p < PassCount; p++)
        {
            var list = _ms[p];
            if (list.Count == 0) continue;
            var sorted = list.ToArray();
            Array.Sort(sorted);
            double median = sorted[sorted.Length / 2];
            double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
            sb.Append('\n').Append(string.Create(CultureInfo.InvariantCulture, $"fps-report pass={Name((FramePass)p)} median={median:F2}ms p99={p99:F2}ms"));
        }
        return sb.ToString();
    }

    public static string Name(FramePass pass) => pass switch
    {
        FramePass.Shadows => "shadows",
        FramePass.Opaque => "opaque",
        FramePass.TransparentAndParticles => "transparent+particles",
        FramePass.Effects => "effects",
        FramePass.Interface => "interface",
        FramePass.Swap => "swap",
        _ => "game-logic",
    };

    public void Dispose()
    {
        if (UsesGpuQueries) fixed (uint* q = _queries) _gl.DeleteQueries(_queries.Length, q);
    }
}
