/*
 * Checks how the server's command line is read: defaults, both ways of writing a value, the range
 * of each numeric flag and the text of each error. Most tests call TryParse directly, which
 * returns false with a message instead of throwing. The last one runs Program.Main to see what a
 * user gets on the error stream.
 */
using Kalvost.Server;

namespace Kalvost.Net.Tests;

public sealed class ServerCommandLineTests
{
    /// <summary>
    /// A value may follow its flag as the next argument or after an equals sign, and the first two
    /// rows cover both. The empty row gives the defaults.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--port", "5055" }, 5055, "1.0")]
    [InlineData(new[] { "--port=0", "--game-version", "2.0" }, 0, "2.0")]
    [InlineData(new string[0], 5055, "1.0")]
    public void Valid_flags(string[] args, int port, string version)
    {
        // The parser's own message is passed on, so a failing row shows why it was rejected.
        Assert.True(ServerCommandLine.TryParse(args, out var o, out var error), error);
        Assert.Equal((port, version), (o.Port, o.GameVersion));
    }

    [Fact]
    public void Connection_limits_have_safe_defaults_and_parse()
    {
        Assert.True(ServerCommandLine.TryParse([], out var d, out _));
        Assert.Equal((16, false, 10, 60), (d.MaxPerAddress, d.ExemptLoopback, d.HandshakeTimeoutSeconds, d.IdleTimeoutSeconds));
        Assert.True(ServerCommandLine.TryParse(["--max-per-address", "4", "--exempt-loopback", "--handshake-timeout-s=3", "--idle-timeout-s", "30"], out var o, out var error), error);
        Assert.Equal((4, true, 3, 30), (o.MaxPerAddress, o.ExemptLoopback, o.HandshakeTimeoutSeconds, o.IdleTimeoutSeconds));
    }

    [Fact]
    public void Memory_limits_default_to_the_machine_and_parse()
    {
        Assert.True(ServerCommandLine.TryParse([], out var d, out _));
        // The default budget of 0 lies below the 16 that the flag accepts, so it can only mean
        // that no budget was given.
        Assert.Equal((0, 1024), (d.BufferBudgetMb, d.MaxQueuedKb));
        Assert.True(ServerCommandLine.TryParse(["--buffer-budget-mb", "512", "--max-queued-kb=256"], out var o, out var error), error);
        Assert.Equal((512, 256), (o.BufferBudgetMb, o.MaxQueuedKb));
        Assert.Contains("--buffer-budget-mb N", ServerCommandLine.Usage);
        Assert.Contains("--max-queued-kb N", ServerCommandLine.Usage);
    }

    /// <summary>
    /// Many rows sit just outside a bound, such as 15 for a minimum of 16 or 17 for a maximum of
    /// 16, so a changed range shows up here. "-1" is read as the value of --port and fails on its
    /// range, not as an unknown flag.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--buffer-budget-mb", "15" }, "--buffer-budget-mb needs a number from 16 to 1048576")]
    [InlineData(new[] { "--buffer-budget-mb", "1.5" }, "--buffer-budget-mb needs a number")]
    [InlineData(new[] { "--max-queued-kb", "63" }, "--max-queued-kb needs a number from 64 to 1048576")]
    [InlineData(new[] { "--port" }, "--port needs a value")]
    [InlineData(new[] { "--port", "70000" }, "--port needs a number from 0 to 65535")]
    [InlineData(new[] { "--port", "-1" }, "--port needs a number from 0 to 65535")]
    [InlineData(new[] { "--port", "abc" }, "--port needs a number")]
    [InlineData(new[] { "--verbose" }, "unknown flag \"--verbose\"")]
    [InlineData(new[] { "--max-connections", "0" }, "--max-connections needs a number from 1 to 100000")]
    [InlineData(new[] { "--max-per-address", "0" }, "--max-per-address needs a number from 1 to 100000")]
    [InlineData(new[] { "--exempt-loopback=yes" }, "--exempt-loopback takes no value")]
    [InlineData(new[] { "--handshake-timeout-s", "0" }, "--handshake-timeout-s needs a number from 1 to 600")]
    [InlineData(new[] { "--idle-timeout-s", "5" }, "--idle-timeout-s needs a number from 10 to 3600")]
    [InlineData(new[] { "--sockets", "17" }, "--sockets needs a number from 1 to 16")]
    [InlineData(new[] { "--state-flush-ms", "16" }, "--state-flush-ms needs a number from 0 to 15")]
    [InlineData(new[] { "--state-wake-us", "5001" }, "--state-wake-us needs a number from 0 to 5000")]
    public void Bad_flags_are_errors(string[] args, string message)
    {
        Assert.False(ServerCommandLine.TryParse(args, out _, out var error));
        // Only a part of the message is compared, so rows without a range check just its
        // beginning.
        Assert.Contains(message, error);
    }

    [Fact]
    public void Main_prints_one_error_line_and_usage_and_exits_2()
    {
        var err = new StringWriter();
        var old = Console.Error;
        // The error stream belongs to the whole process, so it is put back even when the assertion
        // fails; otherwise later output would end up in this writer.
        Console.SetError(err);
        try
        {
            // The bad flag makes Main return at once with 2 instead of running a server.
            Assert.Equal(2, Program.Main(["--bogus"]));
        }
        finally
        {
            Console.SetError(old);
        }
        var lines = err.ToString().Split('\n');
        Assert.Equal("error: unknown flag \"--bogus\"", lines[0]);
        // Only the start is compared, because the usage text goes on after the program's name.
        Assert.StartsWith("usage: Kalvost.Server", lines[1]);
    }
}
