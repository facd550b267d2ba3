using Tessera.Game.Online.Account;
using Tessera.Game.Replay;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Rules.Protocol;

namespace Tessera.Game.Online.Leaderboard;

// "BtnWatch": a row's best recorded game, fetched from the server and played back in the replay scene; closing
// the replay brings the leaderboard back as it was left.
public sealed partial class LeaderboardController
{
    public const string NoRecord = "No recorded game for this row";

    /// <summary>
    /// Everyone plays the same deal all day, so the server keeps the day's records back until the day is over
    /// (else a leader's moves could be played again onto one's own game).
    /// </summary>
    public const string TodayKeptBack = "Today's games can be watched tomorrow";

    private bool _fetchingRecord;

    /// <summary>Today as a UTC day: the daily board's days count back from it.</summary>
    public Func<DateOnly> Today { get; set; } = () => DateOnly.FromDateTime(DateTime.UtcNow);

    public void Watch(LeaderboardBoard board, UserModel row)
    {
        if (_fetchingRecord) return;
        if (board == LeaderboardBoard.Daily && DailyDaysBack == 0)
        {
            Toast.Show(Runtime, TodayKeptBack);
            return;
        }
        _fetchingRecord = true;
        string? date = board == LeaderboardBoard.Daily ? BoardNames.DateText(DailyDay) : null;
        var form = ProtocolRequests.GetRecord(Prefs.Get(Keys.UserId), row.UserId, board.Name, date, GameSettings.Of(Runtime).LeaderboardToken);
        bool around = AroundMe;
        int daysBack = DailyDaysBack;
        ServerRequest.Send(this, form, reply =>
        {
            _fetchingRecord = false;
            // No record (404 answers an empty body) or no answer at all: the row has nothing to watch.
            if (reply.Length == 0)
            {
                Toast.Show(Runtime, NoRecord);
                return;
            }
            var record = ReplayFile.Check(reply, "the server's record", out var error);
            // A board's row stands for a game of the board's rules; anything else is not that row's game.
            if (record != null && record.Mode != BoardNames.Rules(board.Name))
            {
                error = $"the record is a game of {record.Mode}, the board is {board.Title}";
                record = null;
            }
            if (record == null)
            {
                Runtime.Services.Log.Warn($"The record of {row.UserId} on the {board.Title} board cannot be watched: {error}");
                Toast.Show(Runtime, "This game cannot be played back", "Its record is damaged or from another version.");
                return;
            }
            new ReplayRequest(record, row.UserName, row.Score, board.Title, rt => Return(rt, board, around, daysBack)).Watch(Runtime);
        });
    }

    /// <summary>Back from a watched game: the menu loads, then the leaderboard opens on the board that was in front.</summary>
    private static void Return(Runtime rt, LeaderboardBoard board, bool around, int daysBack)
    {
        void Loaded(string scene)
        {
            rt.SceneLoaded -= Loaded;
            if (scene != SceneNames.MainMenu) return;
            rt.Create("LeaderboardReturn").AddBehaviour(new LeaderboardReturn { Board = board, AroundMe = around, DailyDaysBack = daysBack });
        }
        rt.SceneLoaded += Loaded;
        rt.LoadScene(SceneNames.MainMenu);
    }

    /// <summary>Opens the menu's leaderboard once the menu has started (its start puts the menu in front).</summary>
    private sealed class LeaderboardReturn : Behaviour
    {
        public required LeaderboardBoard Board { get; init; }
        public required bool AroundMe { get; init; }
        public required int DailyDaysBack { get; init; }

        public override void Start()
        {
            Find("Leaderboard")?.GetBehaviour<LeaderboardController>()?.Reopen(Board, AroundMe, DailyDaysBack);
            Runtime.Destroy(Owner);
        }
    }
}
