/*
 * Turns the server's command line into an options object whose property initializers are the
 * defaults for flags not given. TryParse walks the arguments by index, splits off an inline
 * "=value" and picks the flag in a switch. Flags with a value go through TakeValue, directly or by
 * way of TakeInt, and it may move the shared index past the argument it consumes. The first
 * failure ends parsing with one error text. Nothing here prints or exits: ShowHelp and Usage are
 * left for the caller to act on.
 */
using System.Globalization;

namespace Kalvost.Server;

/// <summary>Flags of the dedicated server, parsed strictly: an unknown flag or bad value is an error.</summary>
public sealed class ServerCommandLine
{
    /// <summary>
    /// Ranges and defaults are plain text here, repeated from the switch in TryParse and the
    /// property initializers. A change to a limit or default has to be made in both places, since
    /// nothing ties them together.
    /// </summary>
    public const string Usage =
        "usage: Kalvost.Server [--port N] [--game-version V] [--app-id ID] [--max-connections N] [--max-per-address N] [--exempt-loopback] [--handshake-timeout-s N] [--idle-timeout-s N] [--buffer-budget-mb N] [--max-queued-kb N] [--sockets N] [--state-flush-ms N] [--state-wake-us N] [--help]\n" +
        "  --port N             UDP port to listen on, 0-65535 (default 5055; 0 picks a free one)\n" +
        "  --game-version V     game version clients must run (default 1.0)\n" +
        "  --app-id ID          application id clients must present (default kalvost)\n" +
        "  --max-connections N  connection limit, 1-100000 (default 4096)\n" +
        "  --max-per-address N  connections one IP address may hold, 1-100000 (default 16)\n" +
        "  --exempt-loopback    no per-address limit for clients on this machine (tests, benchmarks)\n" +
        "  --handshake-timeout-s N  seconds a new connection has for its first valid message, 1-600 (default 10)\n" +
        "  --idle-timeout-s N   seconds without a valid message before a connection is dropped, 10-3600 (default 60)\n" +
        "  --buffer-budget-mb N MiB of buffered events all rooms together keep, 16-1048576 (default a quarter of the memory\n" +
        "                       this process may use, 64 MiB to 8 GiB); past it new buffered events are refused to their senders\n" +
        "  --max-queued-kb N    KiB that may wait to be sent to one connection, 64-1048576 (default 1024); a connection over it\n" +
        "                       for 3 s, over four times it at once, or acknowledging nothing it is sent for 10 s is dropped as too slow\n" +
        "  --sockets N          sockets sharing the port, each with its own network threads, 1-16 (Linux only; default 1)\n" +
        "  --state-flush-ms N   0 sends state at once (default); 1-15 batches it on a tick of N ms (less CPU under load)\n" +
        "  --state-wake-us N    with state sent at once, the least time between two wake-ups of the send loops for state, 0-5000 (default 500)";

    public int Port { get; private set; } = 5055;
    public string GameVersion { get; private set; } = "1.0";
    public string AppId { get; private set; } = "kalvost";
    public int MaxConnections { get; private set; } = 4096;
    public int MaxPerAddress { get; private set; } = 16;
    public bool ExemptLoopback { get; private set; }
    public int HandshakeTimeoutSeconds { get; private set; } = 10;
    public int IdleTimeoutSeconds { get; private set; } = 60;
    /// <summary>0 sizes the budget for the machine.</summary>
    public int BufferBudgetMb { get; private set; }
    public int MaxQueuedKb { get; private set; } = 1024;
    public bool ShowHelp { get; private set; }
    /// <summary>0 keeps the server's default.</summary>
    public int Sockets { get; private set; }
    public int StateFlushMs { get; private set; }
    /// <summary>Null keeps the server's default.</summary>
    public int? StateWakeUs { get; private set; }

    /// <summary>
    /// A flag given twice keeps its last value. On false, options is still non-null and holds
    /// whatever was parsed before the failing argument, so use it only after true.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out ServerCommandLine options, out string? error)
    {
        options = new ServerCommandLine();
        // Each Take call sets error again, to null on success, and every failure returns at once,
        // so error is null whenever the loop runs to its end.
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string? value = null;
            int eq = flag.IndexOf('=');
            // Splits at the first '=', so "--app-id=a=b" gives the flag "--app-id" and the value
            // "a=b". "--port=" gives an empty value, not null, so the next argument is not taken
            // in its place and the number check rejects it.
            if (flag.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = flag[(eq + 1)..];
                flag = flag[..eq];
            }
            switch (flag)
            {
                case "--help":
                case "-h":
                    // Parsing goes on after help is asked for, so a bad flag later on the line
                    // still makes TryParse return false.
                    options.ShowHelp = true;
                    break;
                case "--port":
                    if (!TakeInt(args, ref i, value, flag, 0, 65535, out int port, out error)) return false;
                    options.Port = port;
                    break;
                case "--game-version":
                    if (!TakeValue(args, ref i, ref value, flag, out error)) return false;
                    // Value is non-null once TakeValue returns true, but it may be empty, from
                    // "--game-version=" or an empty argument, hence the check for zero length.
                    if (value!.Length == 0 || value.Length > 32) { error = "--game-version needs 1 to 32 characters"; return false; }
                    options.GameVersion = value;
                    break;
                case "--app-id":
                    if (!TakeValue(args, ref i, ref value, flag, out error)) return false;
                    if (value!.Length == 0 || value.Length > 32) { error = "--app-id needs 1 to 32 characters"; return false; }
                    options.AppId = value;
                    break;
                case "--max-connections":
                    if (!TakeInt(args, ref i, value, flag, 1, 100_000, out int max, out error)) return false;
                    options.MaxConnections = max;
                    break;
                case "--max-per-address":
                    if (!TakeInt(args, ref i, value, flag, 1, 100_000, out int perAddress, out error)) return false;
                    options.MaxPerAddress = perAddress;
                    break;
                case "--exempt-loopback":
                    // Only an inline value is caught here. In "--exempt-loopback true" the word
                    // "true" is left for the next turn of the loop, which reports it as an unknown
                    // flag.
                    if (value is not null) { error = "--exempt-loopback takes no value"; return false; }
                    options.ExemptLoopback = true;
                    break;
                case "--handshake-timeout-s":
                    if (!TakeInt(args, ref i, value, flag, 1, 600, out int handshake, out error)) return false;
                    options.HandshakeTimeoutSeconds = handshake;
                    break;
                case "--idle-timeout-s":
                    if (!TakeInt(args, ref i, value, flag, 10, 3600, out int idle, out error)) return false;
                    options.IdleTimeoutSeconds = idle;
                    break;
                case "--buffer-budget-mb":
                    // The minimum of 16 keeps 0 out of reach of the command line, so a
                    // BufferBudgetMb of 0 can only mean that the flag was absent.
                    if (!TakeInt(args, ref i, value, flag, 16, 1_048_576, out int budget, out error)) return false;
                    options.BufferBudgetMb = budget;
                    break;
                case "--max-queued-kb":
                    if (!TakeInt(args, ref i, value, flag, 64, 1_048_576, out int queued, out error)) return false;
                    options.MaxQueuedKb = queued;
                    break;
                case "--sockets":
                    if (!TakeInt(args, ref i, value, flag, 1, 16, out int sockets, out error)) return false;
                    options.Sockets = sockets;
                    break;
                case "--state-flush-ms":
                    if (!TakeInt(args, ref i, value, flag, 0, 15, out int flush, out error)) return false;
                    options.StateFlushMs = flush;
                    break;
                case "--state-wake-us":
                    // Here 0 is a legal setting, so it cannot also stand for "not given"; that is
                    // why StateWakeUs is nullable while Sockets, whose minimum is 1, can use 0 for
                    // it.
                    if (!TakeInt(args, ref i, value, flag, 0, 5000, out int wake, out error)) return false;
                    options.StateWakeUs = wake;
                    break;
                default:
                    // Quotes args[i] rather than flag, so the message shows the argument as typed,
                    // with any "=value" part. The index still points at it because no Take call
                    // has run in this turn.
                    error = $"unknown flag \"{args[i]}\"";
                    return false;
            }
        }
        return true;
    }

    /// <summary>The flag's value as a whole number inside [min, max], or an error naming the range.</summary>
    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string? value, string flag, int min, int max, out int result, out string? error)
    {
        result = 0;
        if (!TakeValue(args, ref i, ref value, flag, out error)) return false;
        // NumberStyles.None accepts digits only: no sign, spaces or separators. "--port -5"
        // therefore passes TakeValue, which looks only for a leading "--", and fails here with
        // "--port needs a number from 0 to 65535, got "-5"". A number too large for an int fails
        // the same way. After a range failure result may hold the rejected number, so callers must
        // not read it on false.
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out result) && result >= min && result <= max) return true;
        error = $"{flag} needs a number from {min} to {max}, got \"{value}\"";
        return false;
    }

    /// <summary>
    /// Gives the inline value if there is one, else consumes the next argument. An argument
    /// starting with "--" counts as the next flag, so "--app-id --port" reports a missing value; a
    /// value that does start that way has to be written inline, as in "--app-id=--x".
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, ref string? value, string flag, out string? error)
    {
        error = null;
        if (value is not null) return true;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = $"{flag} needs a value";
            return false;
        }
        // Moves the caller's index onto the value, so the loop's own i++ then steps past it and
        // does not read it as a flag.
        value = args[++i];
        return true;
    }
}
