/*
 * Checks that ServerLog limits how many lines reach its sink, counts the rest, and keeps a sink's
 * exceptions away from the caller.
 */
using Kalvost.Server;

namespace Kalvost.Net.Tests;

public sealed class ServerLogTests
{
    [Fact]
    public void Lines_past_the_budget_are_counted_not_written()
    {
        var lines = new List<string>();
        var log = new ServerLog(lines.Add, maxLinesPerSecond: 5);
        for (int i = 0; i < 50; i++) log.Write($"bad packet {i}");
        Assert.Equal(5, lines.Count);
        Assert.Equal(45, log.SuppressedLines);
        // The budget is spent by now, so only a path around it can deliver this line.
        log.WriteUnbudgeted("library line");
        Assert.Equal("library line", lines[^1]);
    }

    [Fact]
    public void A_throwing_sink_does_not_escape()
    {
        var log = new ServerLog(_ => throw new IOException("disk full"));
        log.Write("still fine");
        log.WriteUnbudgeted("also fine");
    }
}
