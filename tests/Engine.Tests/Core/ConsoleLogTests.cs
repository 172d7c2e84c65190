/*
 * Overfills a console log and checks that the newest Capacity lines remain, oldest first.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class ConsoleLogTests
{
    [Fact]
    public void The_console_keeps_the_latest_lines_only()
    {
        var log = new ConsoleLog();
        // The extra 17 ends the run off a multiple of the capacity. With a capacity of 100, 317
        // lines would leave 217 to 316.
        var total = ConsoleLog.Capacity * 3 + 17;
        for (var i = 0; i < total; i++) log.Add(new ConsoleMessage(LogType.Log, "line " + i, null));

        var kept = log.Snapshot();

        Assert.Equal(ConsoleLog.Capacity, kept.Count);
        Assert.Equal("line " + (total - ConsoleLog.Capacity), kept[0].Text);
        Assert.Equal("line " + (total - 1), kept[^1].Text);
        Assert.True(log.Contains(LogType.Log, "line " + (total - 1)));
        Assert.False(log.Contains(LogType.Log, "line 0"));
    }
}
