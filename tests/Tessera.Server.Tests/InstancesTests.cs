/*
 * Checks that several server processes sharing one database behave as one service, both in normal
 * running and when one of them dies. Each test creates its own database, passes it with a load
 * plan to RunAsync, and asserts on the report that comes back. RunAsync starts the servers, drives
 * the load and disposes the servers before the test looks at any figure.
 */
using Tessera.LoadTest;

namespace Tessera.Server.Tests;

/// <summary>Three server processes on one PostgreSQL database, as behind a load balancer: short, bounded versions of the load runs.</summary>
public sealed class InstancesTests
{
    /// <summary>
    /// Faults come as a function because they act on servers that exist only once this method has
    /// started them; null means a run without faults.
    /// </summary>
    private static async Task<LoadReport> RunAsync(TestDatabase database, LoadPlan plan, Func<IReadOnlyList<ServerInstance>, IReadOnlyList<Fault>>? faults = null)
    {
        var servers = new List<ServerInstance>();
        try
        {
            // Each server joins the list as soon as it starts, so if a later start throws, the
            // finally block still disposes the earlier ones.
            for (int i = 0; i < 3; i++) servers.Add(await ServerInstance.StartAsync(database.Setting));
            using var run = new LoadRun(servers);
            var report = await run.RunAsync(plan with { Faults = faults?.Invoke(servers) ?? [] });
            Assert.All(servers, s => Assert.Equal("", s.ErrorText));
            return report;
        }
        finally
        {
            foreach (var s in servers) s.Dispose();
        }
    }

    [PostgresFact]
    public async Task Every_write_acknowledged_by_one_instance_is_read_back_from_every_instance_and_all_show_one_board()
    {
        using var database = TestDatabase.OnPostgres();
        var report = await RunAsync(database, new LoadPlan { Clients = 12, SessionsPerClient = 15, Duration = TimeSpan.FromSeconds(60) });

        // 12 clients with 15 sessions each make 180 sessions, and each session must yield one
        // acknowledged write.
        Assert.Equal(12 * 15, report.Sessions);
        Assert.Equal(0, report.FailedRequests);
        Assert.Equal(12 * 15, report.AcknowledgedWrites);
        // A read right after an acknowledged push, often on another instance, never showed the older value.
        Assert.Equal(0, report.StaleReads);
        Assert.Empty(report.Mismatches);
        Assert.True(report.InstancesAgree);
    }

    [PostgresFact]
    public async Task After_kill_9_of_one_instance_mid_load_the_others_carry_on_and_no_acknowledged_write_is_lost()
    {
        using var database = TestDatabase.OnPostgres();
        var report = await RunAsync(database, new LoadPlan { Clients = 12, SessionsPerClient = 80, Duration = TimeSpan.FromSeconds(60) },
            servers => [new Fault("kill -9", TimeSpan.FromMilliseconds(700), () => { servers[0].KillHard(); return Task.CompletedTask; })]);

        Assert.Single(report.FaultsDone);
        // The plan holds 12 * 80 = 960 sessions; more than 480 must finish although one server is
        // killed.
        Assert.True(report.Sessions > 12 * 40, $"only {report.Sessions} sessions");
        Assert.True(report.AcknowledgedWrites > 0);
        Assert.Empty(report.Mismatches);
        Assert.Equal(0, report.StaleReads);
        Assert.True(report.InstancesAgree);
    }
}
