using Kalvost.Net.Protocol;

namespace Kalvost.Net.Client;

/// <summary>Where and as whom a <see cref="NetClient"/> connects, and how it streams.</summary>
public sealed class NetClientSettings
{
    public string Host { get; set; } = "127.0.0.1";
    public int Port { get; set; } = 5055;
    public string AppId { get; set; } = "kalvost";
    public string GameVersion { get; set; } = "1.0";
    /// <summary>Stable id of the user; empty lets the server assign one.</summary>
    public string UserId { get; set; } = string.Empty;
    public string Nickname { get; set; } = string.Empty;
    /// <summary>Observed-state packets per second.</summary>
    public int SendRate { get; set; } = 20;
    public int DisconnectTimeoutMs { get; set; } = 5000;
    /// <summary>Send at once after each call instead of at the network thread's next tick.</summary>
    public bool AutoFlush { get; set; } = true;
    /// <summary>
    /// Run without LiteNetLib's background threads: <see cref="NetClient.Service"/> also receives and
    /// sends. For many clients driven from few threads (load tests); latency then follows the frame rate.
    /// </summary>
    public bool ManualMode { get; set; }
    /// <summary>Monotonic time in seconds; null uses a stopwatch. Tests step a manual clock.</summary>
    public Func<double>? Clock { get; set; }
    /// <summary>
    /// Names of the game's scenes in build-index order. Scene loads, the master's own and those the
    /// server passes on, must name one of them (by index or name); others are refused with a log line.
    /// </summary>
    public IReadOnlyList<string> BuildScenes { get; set; } = Array.Empty<string>();
    /// <summary>Where the client writes its log lines; null drops them.</summary>
    public Action<string>? Log { get; set; }

    public NetClientSettings Clone() => (NetClientSettings)MemberwiseClone();

    internal static void Validate(NetClientSettings s)
    {
        if (s.Port < 1 || s.Port > 65535) throw new ArgumentOutOfRangeException(nameof(s.Port), s.Port, "port must be 1-65535");
        if (string.IsNullOrEmpty(s.Host)) throw new ArgumentException("host is empty", nameof(s));
        if (s.SendRate < 1 || s.SendRate > 120) throw new ArgumentOutOfRangeException(nameof(s.SendRate), s.SendRate, "send rate must be 1-120 per second");
        if (System.Text.Encoding.UTF8.GetByteCount(s.GameVersion) > ProtocolLimits.MaxNameBytes) throw new ArgumentException("game version too long", nameof(s));
    }
}
