/*
 * Sends a catalogue of bad requests to a server on its own temporary database, then checks that
 * each was refused cleanly, that the server stayed healthy and that the player's profile is
 * intact.
 */
using Tessera.LoadTest;

namespace Tessera.Server.Tests;

public sealed class BadInputTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-bad-" + Guid.NewGuid().ToString("N"));

    public BadInputTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder still in use must not fail a test that passed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task Every_bad_request_gets_a_clean_refusal_and_the_server_stays_up_with_the_players_data_intact()
    {
        // Released in reverse order, client, server, then database, before Dispose deletes the
        // folder.
        using var database = TestDatabase.In(_folder);
        using var server = await ServerInstance.StartAsync(database.Setting);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var player = new PlayerSession(http, "Tester");
        await player.SignUpAsync(server.Url, CancellationToken.None);
        // The server's slowest allowed body rate has a few seconds' grace: a trickle a little longer is refused.
        var cases = BadInputs.Catalogue(player.UserId, player.Token, trickleTime: TimeSpan.FromSeconds(7));

        var outcomes = await BadInputs.RunAsync(server.Url, cases, http);

        // Failing cases become strings, so the assertion's message names each one.
        Assert.Empty(outcomes.Where(o => !o.Clean || !o.HealthyAfter).Select(o => $"{o.Name}: {o.Status}, healthy after {o.HealthyAfter}"));
        Assert.True(server.Alive);
        Assert.Equal("", server.ErrorText);
        Assert.True(BadInputs.ProfileIntact(await player.ProfileAsync(server.Url, CancellationToken.None)));
    }
}
