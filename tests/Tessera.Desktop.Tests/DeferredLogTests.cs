/*
 * Checks that a log used before its target exists holds its lines, with their levels, until
 * Forward hands them over, after which new lines pass straight through without another call.
 */
using Tessera.Desktop.Window;
using Tessera.Platform.Headless;

namespace Tessera.Desktop.Tests;

public sealed class DeferredLogTests
{
    [Fact]
    public void Lines_written_before_the_log_exists_reach_it_in_order_and_later_ones_go_straight_there()
    {
        var early = new DeferredLog();
        early.Warn("font a cannot be used");
        early.Info("font b");
        var log = new ListLog();
        log.Info("starting");
        early.Forward(log);
        early.Error("later");
        Assert.Equal(["info: starting", "warning: font a cannot be used", "info: font b", "error: later"], log.Lines);
    }
}
