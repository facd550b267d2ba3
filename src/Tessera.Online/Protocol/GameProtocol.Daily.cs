using System.Globalization;
using System.Text;
using Tessera.Online.Games;
using Tessera.Online.Storage;
using Tessera.Rules.Protocol;

namespace Tessera.Online.Protocol;

// The daily challenge, the boards around a player and the records behind the boards' rows.
public sealed partial class GameProtocol
{
    /// <summary>Rows on each side of the player in a read around them.</summary>
    public const int AroundEach = 5;

    private static readonly ServiceReply NotFound = ServiceReply.Text("", 404);

    private DailyChallenge Daily => _games.Daily;

    private async Task<ServiceReply> StartDailyAsync(string userId, CancellationToken ct)
    {
        var game = await _games.StartDailyAsync(userId, ct);
        return ServiceReply.Text(ReplyLayouts.StartGame.Write(f => f switch
        {
            StartGameField.GameId => game.GameId,
            StartGameField.Seed => game.Seed.ToString(CultureInfo.InvariantCulture),
            _ => BoardNames.DateText(game.Day!.Value),
        }));
    }

    private async Task<ServiceReply> DailyAsync(string userId, CancellationToken ct)
    {
        var today = Daily.Today;
        var seed = await Daily.SeedAsync(today, ct);
        var streak = await store.DailyStreakAsync(userId, ct);
        return ServiceReply.Text(ReplyLayouts.Daily.Write(f => f switch
        {
            DailyField.Date => BoardNames.DateText(today),
            DailyField.Seed => seed.ToString(CultureInfo.InvariantCulture),
            DailyField.SecondsLeft => WireText.Number(Daily.SecondsLeft()),
            DailyField.Streak => WireText.Number(streak.Current(today)),
            DailyField.LongestStreak => WireText.Number(streak.Longest),
            _ => WireText.Flag(streak.PlayedOn(today)),
        }));
    }

    /// <summary>The day a read names: today without "date"; null (and 400) for a date not in the yyyy-MM-dd form.</summary>
    private DateOnly? DayOf(FormFields form)
    {
        var text = form[ProtocolFields.Date];
        if (text == null) return Daily.Today;
        return BoardNames.TryDate(text, out var day) ? day : null;
    }

    private async Task<ServiceReply> DailyBoardAsync(FormFields form, string userId, CancellationToken ct)
    {
        if (DayOf(form) is not { } day) return BadRequest;
        // A day before the kept ones (or one still to come) has an empty board.
        if (!Daily.Kept(day)) return ServiceReply.Text("");
        var rows = await store.DailyTopAsync(day, settings.LeaderboardSize, ct);
        var sb = new StringBuilder(rows.Count * 48 + 64);
        foreach (var row in rows) Append(sb, row);
        if (!rows.Any(r => r.UserId == userId) && await store.DailyStandingAsync(day, userId, ct) is { } own) Append(sb, own);
        return ServiceReply.Text(sb.ToString());
    }

    private async Task<ServiceReply> AroundAsync(FormFields form, string userId, CancellationToken ct)
    {
        if (BoardNames.Parse(form[ProtocolFields.Board]) is not { } board) return BadRequest;
        IReadOnlyList<LeaderboardRow> rows;
        if (board == BoardName.Daily)
        {
            if (DayOf(form) is not { } day) return BadRequest;
            rows = Daily.Kept(day) ? await store.DailyAroundAsync(day, userId, AroundEach, ct) : [];
        }
        else
        {
            if (form[ProtocolFields.Date] != null) return BadRequest;
            rows = await store.AroundAsync(StoreBoard(board), userId, AroundEach, ct);
        }
        var sb = new StringBuilder(rows.Count * 48);
        foreach (var row in rows) Append(sb, row);
        return ServiceReply.Text(sb.ToString());
    }

    /// <summary>
    /// The record behind a row. A day's records are shown once the day is closed: until then everyone plays the
    /// same deal, and a record shown would be a game anyone could play again move for move.
    /// </summary>
    private async Task<ServiceReply> RecordAsync(FormFields form, CancellationToken ct)
    {
        var player = form[ProtocolFields.Player];
        if (string.IsNullOrEmpty(player) || BoardNames.Parse(form[ProtocolFields.Board]) is not { } board) return BadRequest;
        string? record;
        if (board == BoardName.Daily)
        {
            if (DayOf(form) is not { } day) return BadRequest;
            if (!Daily.Kept(day) || !Daily.Closed(day)) return NotFound;
            record = await store.DailyBestRecordAsync(player, day, ct);
        }
        else
        {
            if (form[ProtocolFields.Date] != null) return BadRequest;
            record = await store.BestRecordAsync(player, StoreBoard(board), ct);
        }
        return record == null ? NotFound : ServiceReply.Text(record);
    }

    private static Board StoreBoard(BoardName board) => board switch
    {
        BoardName.Survival => Board.Survival,
        BoardName.TimeAttack => Board.TimeAttack,
        _ => Board.Classic,
    };
}
