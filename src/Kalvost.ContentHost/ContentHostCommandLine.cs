/*
 * Turns the content host's argument list into one options object or a single error text. TryParse
 * walks the list once, takes each value flag together with the argument after it, and stops at the
 * first fault. When it returns false, the object still holds whatever was read before the fault,
 * so callers must check the result first.
 */
using System.Globalization;
using System.Net;

namespace Kalvost.ContentHost;

/// <summary>The content host's flags, parsed strictly: an unknown flag or a bad value is an error with its reason.</summary>
public sealed class ContentHostCommandLine
{
    public const string Usage =
        "usage: Kalvost.ContentHost --content-dir DIR [--port N] [--bind ADDRESS] [--throttle-kbps N] [--help]\n" +
        "  --content-dir DIR   folder whose files are served (bundles exported with the desktop's --export-bundle)\n" +
        "  --port N            TCP port, 0-65535 (default 5080; 0 picks a free one)\n" +
        "  --bind ADDRESS      address to listen on (default 127.0.0.1; 0.0.0.0 serves other machines)\n" +
        "  --throttle-kbps N   send at most N kilobytes per second per download, 1-1000000 (default: unlimited)";

    public const int DefaultPort = 5080;

    public string? ContentDirectory { get; private set; }
    public int Port { get; private set; } = DefaultPort;
    public IPAddress Address { get; private set; } = IPAddress.Loopback;
    /// <summary>
    /// Stays 0, meaning unlimited, when the flag is absent; an explicit 0 is refused.
    /// </summary>
    public long ThrottleBytesPerSecond { get; private set; }
    public bool ShowHelp { get; private set; }

    public static bool TryParse(IReadOnlyList<string> args, out ContentHostCommandLine options, out string? error)
    {
        options = new ContentHostCommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // Parsing goes on after help, so a bad flag later in the list still fails.
            if (flag is "--help" or "-h") { options.ShowHelp = true; continue; }
            if (flag is not ("--content-dir" or "--port" or "--bind" or "--throttle-kbps")) { error = $"unknown argument \"{flag}\""; return false; }
            // In "--content-dir --port 80" the folder is reported missing instead of "--port"
            // being taken as its name. A single dash passes, so "--port -1" fails in the range
            // check below.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) { error = $"{flag} needs a value"; return false; }
            string value = args[++i];
            switch (flag)
            {
                case "--content-dir":
                    if (value.Trim().Length == 0) { error = "--content-dir needs a folder"; return false; }
                    options.ContentDirectory = value;
                    break;
                case "--port":
                    // NumberStyles.None admits digits only, so signs and spaces fail and no lower
                    // bound is needed.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535) { error = $"--port must be 0 to 65535, not \"{value}\""; return false; }
                    options.Port = port;
                    break;
                case "--bind":
                    if (!IPAddress.TryParse(value, out var address)) { error = $"--bind must be an IP address, not \"{value}\""; return false; }
                    options.Address = address;
                    break;
                case "--throttle-kbps":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int kbps) || kbps is < 1 or > 1_000_000) { error = $"--throttle-kbps must be 1 to 1000000, not \"{value}\""; return false; }
                    // A kilobyte is 1000 bytes here: 250 becomes 250000.
                    options.ThrottleBytesPerSecond = kbps * 1000L;
                    break;
            }
        }
        // Checked after the loop so flags may come in any order.
        if (!options.ShowHelp && options.ContentDirectory is null) { error = "--content-dir is required"; return false; }
        return true;
    }
}
