using Microsoft.AspNetCore.Builder;
using Tessera.Platform.Headless;
using Tessera.Server;

namespace Tessera.Desktop.Tests.Online;

/// <summary>
/// Whole scripted runs of the game with accounts: against the in-process server, against a server started
/// on its own (on a port the system picks), and two games against one server.
/// </summary>
public sealed class AccountScriptTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tessera-account-scripts-" + Guid.NewGuid().ToString("N"));
    private WebApplication _app = null!;
    private Tessera.Online.OnlineCore _core = null!;
    private string _url = "";

    // Seed 10: three drags score 7, the last piece 1 more, then the revive offer is declined. The game starts
    // with the network off, so it deals from the run's seed, not the server's (it then goes up as played offline).
    private const string PlayClassic = """
        network off
        click BtnClassic
        step 0.3
        network on
        drag 1 5
        drag 2 50
        drag 3 90
        step 0.3

        """ + EndOnALastPieceAndGoHome;

    // A shorter game: only the last piece scores.
    private const string PlayShortClassic = """
        network off
        click BtnClassic
        step 0.3
        network on

        """ + EndOnALastPieceAndGoHome;

    // A full board with one spot for the last piece, the revive declined, the game-over popups closed, home.
    private const string EndOnALastPieceAndGoHome = """
        fill 0-99
        empty 88,98,99
        tray I21 T1 I1
        drag 3 98
        step 0.3
        click BtnSkipRevive
        step 0.3
        pref-int HighScoreClassic
        click BtnCloseAchieGO
        step 0.3
        click BtnCloseShare
        step 0.3
        click BtnHome
        step 0.3
        settle
        """;

    private const string Scenario = """
        signup Ada password1
        {PLAY}
        pref-int SaveToPost
        logout
        pref-int HighScoreClassic
        login Ada password1
        pref-int HighScoreClassic
        click BtnLeaderboard
        settle
        leaderboard
        """;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_folder);
        (_app, _core, _) = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--database", Path.Combine(_folder, "server.db"),
            "--Tessera:PasswordIterations=1000", "--Tessera:RatePermitsPerSecond=0", "--Tessera:VerifiedScores=false", "--Logging:LogLevel:Default=Warning"]);
        await _app.StartAsync();
        _url = ServerApp.Address(_app);
    }

    public async Task DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        await _core.DisposeAsync();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private ScriptedClient Client(string name, ulong seed = 10)
    {
        var c = new ScriptedClient(Path.Combine(_folder, name), seed);
        c.Run("set-int AlreadyPlayGame1 1\nsettle");
        return c;
    }

    private static readonly string[] ScenarioOutput =
    [
        "logged in as Ada", "HighScoreClassic=8", "settled", "SaveToPost=0", "logged out", "HighScoreClassic=0", "logged in as Ada",
        "HighScoreClassic=8", "settled", "board PanelLB1", "medal_gold | Ada | Score: 8 | picture | (you)",
    ];

    [Fact]
    public async Task On_the_in_process_server_a_game_set_up_by_script_commands_is_refused_and_reaches_no_board()
    {
        await using var c = Client("inproc");
        // The game's own server keeps verified games only: the best comes back as the server's, 0, after the log-out.
        Assert.Equal([.. ScenarioOutput[..7], "HighScoreClassic=0", "settled", "board PanelLB1"], c.Run(Scenario.Replace("{PLAY}", PlayClassic)));
        Assert.Contains(((ListLog)c.Host.Log).Lines, l => l.Contains("The server refused a finished game"));
        Assert.True(File.Exists(Path.Combine(_folder, "inproc", "online.db")));
        // The session is in its own file, readable by this user only; never in the preferences.
        var session = Path.Combine(_folder, "inproc", "session.txt");
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(session));
        var token = File.ReadAllLines(session)[2];
        c.Host.Runtime.Prefs.SaveIfDirty();
        foreach (var f in Directory.GetFiles(Path.Combine(_folder, "inproc")).Where(f => !f.EndsWith("session.txt") && !f.Contains("online.db")))
            Assert.DoesNotContain(token, File.ReadAllText(f));
    }

    [Fact]
    public async Task The_same_on_a_server_of_its_own_named_by_the_script()
    {
        await using var c = Client("own");
        Assert.Equal(ScenarioOutput, c.Run($"server {_url}\n" + Scenario.Replace("{PLAY}", PlayClassic)));
        // Its refusal of the game set up by script commands reaches the game over HTTP as a refusal, not a failure.
        Assert.Contains(((ListLog)c.Host.Log).Lines, l => l.Contains("The server refused a finished game"));
        Assert.False(File.Exists(Path.Combine(_folder, "own", "online.db.users")));
    }

    [Fact]
    public async Task Two_games_on_one_server_see_each_other_with_true_ranks_and_the_invitation_makes_friends()
    {
        await using var ada = Client("ada");
        await using var bea = Client("bea");
        ada.Run($"server {_url}\nsignup Ada password1\n{PlayClassic}\nclick BtnSetting\nclick BtnInviteFriend\nsettle");
        var invite = ada.Host.Runtime.Services.Clipboard.Text;
        var code = System.Text.RegularExpressions.Regex.Match(invite, "invite code ([A-Z2-9]{10})").Groups[1].Value;
        Assert.NotEqual("", code);
        Assert.NotNull(ada.Host.Runtime.Find("Toast"));

        var b = bea.Run($"server {_url}\nsignup Bea password2 {code}\npref-int numberfriend\n{PlayShortClassic}\nclick BtnLeaderboard\nsettle\nleaderboard");
        Assert.Equal(["logged in as Bea", "numberfriend=1", "HighScoreClassic=1", "settled", "settled", "board PanelLB1",
            "medal_gold | Ada | Score: 8 | picture", "medal_silver | Bea | Score: 1 | picture | (you)"], b);

        var a = ada.Run("click BtnCloseSetting\nlogin Ada password1\npref-int numberfriend\npref-int FriendNumAchie\nclick BtnLeaderboard\nsettle\nleaderboard");
        Assert.Equal(["logged in as Ada", "numberfriend=1", "FriendNumAchie=1", "settled", "board PanelLB1",
            "medal_gold | Ada | Score: 8 | picture | (you)", "medal_silver | Bea | Score: 1 | picture"], a);
    }

    [Fact]
    public async Task A_session_the_server_refuses_at_the_next_launch_keeps_the_devices_progress_for_the_next_log_in()
    {
        var folder = Path.Combine(_folder, "revoked");
        await using (var first = Client("revoked"))
        {
            first.Run($"server {_url}\nsignup Ada password1\nsettle");
            // Progress the server never got (earned offline): on the device only.
            first.Run("set-int TotalGems 99\nset-int HighScoreClassic 4321");
            first.Host.Runtime.Prefs.SaveIfDirty();
        }
        // The token is revoked: the server no longer knows the one the device kept.
        var session = Path.Combine(folder, "session.txt");
        var lines = File.ReadAllLines(session);
        lines[2] = new string('x', lines[2].Length);
        File.WriteAllLines(session, lines);

        await using var again = new ScriptedClient(folder, 10, new Uri(_url));
        var after = again.Run("settle\npref-int TotalGems\npref-int HighScoreClassic\npref-string userId");
        Assert.Equal(["settled", "TotalGems=99", "HighScoreClassic=4321", "userId="], after);
        Assert.False(File.Exists(session));

        var merged = again.Run("login Ada password1\nsettle\npref-int TotalGems\nclick BtnLeaderboard\nsettle\nleaderboard");
        Assert.Equal(["logged in as Ada", "settled", "TotalGems=99", "settled", "board PanelLB1", "medal_gold | Ada | Score: 4321 | picture | (you)"], merged);
    }

    [Fact]
    public async Task A_friend_pastes_the_whole_copied_invite_message_into_the_invite_field()
    {
        await using var ada = Client("ada-paste");
        await using var bea = Client("bea-paste");
        ada.Run($"server {_url}\nsignup Ada password1\nclick BtnSetting\nclick BtnInviteFriend\nsettle");
        var message = ada.Host.Runtime.Services.Clipboard.Text;

        // A message whose code the server does not know: the dialog says so in a sentence of its own.
        bea.Host.Runtime.Services.Clipboard.Text = "my invite code ABCDEFGHJK: https://tessera.example";
        const string Form = "click BtnSetting\nclick BtnLogin\ntype Bea\nkey Tab\ntype password2\nkey Tab\nkey Control+V\nclick BtnSignup\nsettle";
        bea.Run($"server {_url}\n{Form}");
        Assert.Equal("That invite code is not known or has expired.", bea.Host.Runtime.Find("LoginError")!.Text!.Value);

        bea.Run("key Escape\nstep 0.3");
        bea.Host.Runtime.Services.Clipboard.Text = message;
        var b = bea.Run(Form.Replace("click BtnSetting\n", "") + "\npref-int numberfriend");
        Assert.Equal(["settled", "numberfriend=1"], b);
    }

    [Fact]
    public void The_games_shared_tokens_are_the_servers_defaults()
    {
        var game = new Tessera.Game.Shell.GameSettings();
        var server = new Tessera.Online.OnlineSettings();
        Assert.Equal((server.HashString, server.LeaderboardToken, server.ShareLink), (game.HashString, game.LeaderboardToken, game.StorePageUrl));
    }
}
