/*
 * Passes requests built by the game straight to the protocol core, with no HTTP between them, and
 * reads the replies with the game's own readers. Each test signs up its players through
 * PlayerAsync, sends forms through PostAsync and compares the result with what was sent. Values
 * differ from field to field, so two fields swapped on the way would show. Every test has its own
 * folder and database, while the settings are shared and supply the hash and board token to both
 * sides.
 */
using Tessera.Desktop.Online;
using Tessera.Game.Online;
using Tessera.Game.Online.Account;
using Tessera.Game.Shell;
using Tessera.Online;
using Tessera.Online.Storage;
using Tessera.Platform;
using Tessera.Rules.Protocol;

namespace Tessera.Desktop.Tests.Online;

/// <summary>
/// The game's requests and readers against the protocol core's readers and writers: every value the game
/// sends comes back in its own place, for each reply layout.
/// </summary>
public sealed class ProtocolRoundTripTests : IAsyncLifetime
{
    /// <summary>
    /// UpdateRequired and UpdateOffered are set to opposite values so that the update signal test
    /// notices if the two change places.
    /// </summary>
    private static readonly OnlineSettings Settings = new()
    {
        PasswordIterations = 1000, UpdateRequired = true, UpdateOffered = false, CurrentVersion = "2.3.1",
        // The writes are the game's own, taken as they are: this checks the wire, not the verified caps.
        VerifiedScores = false,
    };

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-roundtrip-" + Guid.NewGuid().ToString("N"));
    private OnlineCore _core = null!;

    /// <summary>
    /// The folder must exist before the store opens its file in it. Nothing here is awaited, so a
    /// completed task is returned.
    /// </summary>
    public Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        _core = new OnlineCore(GameStores.Open(Path.Combine(_folder, "server.db")), Settings);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The core is disposed first, since its database file lies in the folder being deleted.
        await _core.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Kept in memory and empty at first, so a value found in a fresh instance can only have come
    /// from a reply.
    /// </summary>
    private static Preferences NewPrefs() => new(new MemoryPreferenceStorage());

    /// <summary>A signed-up player's preferences as the game holds them after its log-in, and its session token.</summary>
    private async Task<(Preferences Prefs, string Token)> PlayerAsync(string name)
    {
        // The sign-up reply is the user id, the separator and the session token, so parts[0] is
        // the id and parts[1] the token.
        var parts = (await _core.Accounts.SignUpAsync(name, "password1", null)).BodyText.Split(WireText.Separator);
        var prefs = NewPrefs();
        prefs.Set(Keys.UserId, parts[0]);
        prefs.Set(Keys.UserName, name);
        return (prefs, parts[1]);
    }

    private async Task<string> PostAsync(KeyValuePair<string, string>[] form, string? token)
    {
        // WithToken is the desktop poster's own step, so the core gets the form laid out as in
        // play. The token is null for a request made without a session.
        var reply = await _core.Protocol.HandleAsync(new FormFields(DesktopFormPoster.WithToken(form, token)));
        Assert.Equal(200, reply.Status);
        return reply.BodyText;
    }

    [Fact]
    public async Task The_profile_the_game_writes_comes_back_into_the_same_keys()
    {
        var (sent, token) = await PlayerAsync("Ada");
        var fields = ReplyLayouts.Profile.Order;
        // Each field gets a number of its own by position, 100 for the first and 103 for the
        // fourth, except Rated, which gets 1.
        for (int i = 0; i < fields.Count; i++) sent.Set(ProtocolKeys.Of(fields[i]), fields[i] == ProfileField.Rated ? 1 : 100 + i);
        Assert.Equal(WireText.Yes, await PostAsync(ProfileRequests.PushProfile(sent, Settings.HashString), token));

        var read = NewPrefs();
        var marks = ProfileMerge.Profile(read, await PostAsync(ProfileRequests.GetProfile(sent), token));
        Assert.NotNull(marks);
        // The merge into empty preferences must leave no marks, besides accepting the reply.
        Assert.False(marks.Any);
        foreach (var f in fields) Assert.Equal(sent.Get(ProtocolKeys.Of(f)), read.Get(ProtocolKeys.Of(f)));
    }

    [Fact]
    public async Task The_counters_the_game_writes_come_back_as_counters_and_as_levels()
    {
        var (sent, token) = await PlayerAsync("Bea");
        var counters = ReplyLayouts.Counters.Order;
        // Distinct values again, 10, 11, 12 and so on, so that a shifted counter cannot pass for
        // its neighbour.
        for (int i = 0; i < counters.Count; i++) sent.Set(ProtocolKeys.Of(counters[i]), 10 + i);
        Assert.Equal(WireText.Yes, await PostAsync(ProfileRequests.PushCounters(sent, Settings.HashString), token));

        var read = NewPrefs();
        Assert.True(ProfileMerge.Counters(read, await PostAsync(ProfileRequests.GetCounters(sent), token)));
        foreach (var f in counters) Assert.Equal(sent.Get(ProtocolKeys.Of(f)), read.Get(ProtocolKeys.Of(f)));
        // Values that came from the server must not be queued to be uploaded again.
        Assert.Equal(0, read.Get(Keys.ProfileUploadPending));

        // The same stored counters, read through a second reply layout. FieldAt names the field at
        // each position, so the comparison does not depend on both layouts having one order.
        var levels = ReplyLayouts.Levels.Read(await PostAsync(ProtocolRequests.GetLevels(sent.Get(Keys.UserId)), token));
        Assert.True(levels.Complete);
        for (int i = 0; i < levels.Count; i++)
        {
            Assert.True(levels.TryNumber(i, out var level));
            Assert.Equal(sent.Get(ProtocolKeys.Of(levels.FieldAt(i))), level);
        }
    }

    [Fact]
    public async Task A_board_the_server_writes_reads_back_as_the_rows_it_ranked()
    {
        var players = new List<(string Id, string Name, int Score)>();
        // Given out of rank order, so the ranking has to be the server's: Di with 9000 is first,
        // Cy with 640 second, Ed with 75 third.
        foreach (var (name, score) in new[] { ("Cy", 640), ("Di", 9000), ("Ed", 75) })
        {
            var (prefs, token) = await PlayerAsync(name);
            prefs.Set(Keys.HighScoreClassic, score);
            await PostAsync(ProfileRequests.PushProfile(prefs, Settings.HashString), token);
            players.Add((prefs.Get(Keys.UserId), name, score));
        }
        // Flo only reads the board: she has pushed no score, so no row is expected for her.
        var (me, myToken) = await PlayerAsync("Flo");
        var reply = await PostAsync(ProfileRequests.Leaderboard(me, ProtocolActions.LeaderboardClassic, Settings.LeaderboardToken), myToken);

        var expected = players.OrderByDescending(p => p.Score).Select((p, i) => new UserModel(p.Id, p.Score, p.Name, i + 1));
        Assert.Equal(expected, ServerReply.Leaderboard(reply));
        // Reading the reply and writing it again must give the same text, so the reader drops
        // nothing that the writer put in.
        Assert.Equal(reply, LeaderboardReply.Write(LeaderboardReply.Read(reply)));
    }

    [Fact]
    public async Task The_update_signal_reads_back_as_the_server_set_it()
    {
        var signal = ReplyLayouts.UpdateSignal.Read(await PostAsync(ProtocolRequests.UpdateSignal(), null));
        Assert.True(signal.Complete);
        // Required is yes and Offered is no, as in Settings; reading one in the other's place
        // would fail both checks.
        Assert.True(signal.IsYes(UpdateSignalField.Required));
        Assert.False(signal.IsYes(UpdateSignalField.Offered));
        Assert.Equal("2.3.1", signal.Text(UpdateSignalField.Version));
    }
}
