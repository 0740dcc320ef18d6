/*
 * Checks the line budget of ServerLog and of NetClient with a clock that the tests move by hand,
 * so no test waits for real time. Lines over the budget are counted, and a summary is written once
 * their second is over, by a flush, a service call or the next line.
 */
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;
using Kalvost.Server;

namespace Kalvost.Net.Tests;

/// <summary>Both ends bound their logs and say how many lines they left out.</summary>
public sealed class LogBudgetTests
{
    [Fact]
    public void The_server_log_reports_each_suppressed_burst_even_when_nothing_follows_it()
    {
        double now = 0;
        var lines = new List<string>();
        var log = new ServerLog(lines.Add, maxLinesPerSecond: 5, time: () => now);
        for (int i = 0; i < 50; i++) log.Write($"kick {i}");
        Assert.Equal(5, lines.Count);
        // Half a second in, the second of the burst is not over, so the flush adds nothing.
        now = 0.5;
        log.Flush();
        Assert.Equal(5, lines.Count);
        now = 1.0;
        log.Flush();
        Assert.Equal("server: 45 log lines suppressed (45 since start)", lines[^1]);
        // The 45 lines (50 written, 5 let through) have been reported, so a second flush has
        // nothing to say.
        log.Flush();
        Assert.Equal(6, lines.Count);

        // the next burst is reported by the line that comes after its second
        now = 2;
        for (int i = 0; i < 7; i++) log.Write($"kick {i}");
        now = 3.5;
        log.Write("later");
        Assert.Equal(["server: 2 log lines suppressed (47 since start)", "later"], lines[^2..]);
        Assert.Equal(47, log.SuppressedLines);

        // on shutdown what is pending is reported whether or not its second is over
        for (int i = 0; i < 9; i++) log.Write("flood");
        // "later" took one of the five lines of this second, so four of the nine get through and
        // five are held back: 47 + 5 = 52. The summary does not use up the budget.
        log.Flush(all: true);
        Assert.Equal("server: 5 log lines suppressed (52 since start)", lines[^1]);
    }

    [Fact]
    public void The_client_logs_within_a_budget_and_reports_the_rest()
    {
        double now = 0;
        var lines = new List<string>();
        using var client = new NetClient(new NetClientSettings { Clock = () => now, Log = lines.Add });
        // every refused call writes a line
        for (int i = 0; i < 1000; i++) client.JoinLobby();
        Assert.Equal(NetClient.MaxLogLinesPerSecond, lines.Count);
        Assert.All(lines, l => Assert.Contains("join lobby ignored", l));
        client.Service();
        Assert.Equal(NetClient.MaxLogLinesPerSecond, lines.Count);

        now = 1.0;
        client.Service();
        Assert.Equal($"net: {1000 - NetClient.MaxLogLinesPerSecond} log lines suppressed ({1000 - NetClient.MaxLogLinesPerSecond} since start)", lines[^1]);
        client.Service();
        Assert.Equal(NetClient.MaxLogLinesPerSecond + 1, lines.Count);
        Assert.Equal(1000 - NetClient.MaxLogLinesPerSecond, client.SuppressedLogLines);
    }

    [Fact]
    public void Malformed_messages_from_the_server_cost_one_line_whatever_their_number()
    {
        var lines = new List<string>();
        using var client = new NetClient(new NetClientSettings { Log = lines.Add });
        // The operation byte with nothing behind it, so the list ends before its content.
        byte[] garbage = [(byte)ServerOp.RoomList];
        for (int i = 0; i < 1000; i++) client.ReceiveForTests(garbage);
        client.Service();
        Assert.Equal(["net: malformed RoomList from the server; disconnecting from the server"], lines);
        Assert.Equal(DisconnectCause.ProtocolViolation, client.LastDisconnectCause);
    }
}
