using System.Globalization;
using System.Security.Cryptography;
using Tessera.Online.Storage;
using Tessera.Rules.Modes;
using Tessera.Rules.Protocol;

namespace Tessera.Online.Games;

/// <summary>
/// Games the server knows: it issues a seed per game, takes the game's record at its end, and keeps what
/// the replay verified. A game played offline brings a seed of its own and is verified the same way, except
/// for the wall clock, which the server did not see. Games started and never submitted expire.
/// </summary>
public sealed class GameService(IGameStore store, OnlineSettings settings, TimeProvider clock)
{
    private long _nextPurge;

    public DailyChallenge Daily { get; } = new(store, settings, clock);

    /// <summary>Why a submission was refused, or the verified game as stored.</summary>
    public sealed record Outcome(string? Refusal, StoredGame? Game);

    public async Task<StoredGame> StartAsync(string userId, GameMode mode, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        await PurgeNowAndThenAsync(now, ct);
        var game = new StoredGame(NewId(now), userId, mode, NewSeed(), now);
        await store.StartGameAsync(game, settings.MaxOpenGames, ct);
        return game;
    }

    /// <summary>A game of today's challenge: Classic rules on the day's seed, bound to the player and the day.</summary>
    public async Task<StoredGame> StartDailyAsync(string userId, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        await PurgeNowAndThenAsync(now, ct);
        var day = DailyChallenge.Day(now);
        var game = new StoredGame(NewId(now), userId, GameMode.Classic, await Daily.SeedAsync(day, ct), now, Day: day);
        await store.StartGameAsync(game, settings.MaxOpenGames, ct);
        return game;
    }

    /// <summary>Verifies and keeps a finished game: one the server started (gameId), or one played offline (no gameId).</summary>
    public async Task<Outcome> SubmitAsync(string userId, string? gameId, string? recordText, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        // Only a diamond revive ("r TIME diamonds") asks what the player may spend; the header's "diamonds N" starts its line.
        int? balance = recordText != null && recordText.Contains(" diamonds", StringComparison.Ordinal) ? await SpendableAsync(userId, now, ct) : null;
        StoredGame? started = null;
        GameCheck check;
        if (!string.IsNullOrEmpty(gameId))
        {
            started = await store.FindGameAsync(gameId, ct);
            if (started == null || started.UserId != userId || !started.Finished && now - started.StartedAt > settings.OpenGameLifetime)
                return new Outcome("no such game: it was never started for this player, or it has expired", null);
            if (started.Finished) return new Outcome("the game was submitted already", null);
            if (started.Day is { } day && now >= Daily.Closes(day))
                return new Outcome($"the daily challenge of {BoardNames.DateText(day)} closed at {Daily.Closes(day):u}", null);
            // Only Time Attack's score depends on the clock. A daily deal's games are not bound to it: its seed is
            // known from the day's start, so a record's timestamps prove nothing, and the others' records of the
            // day are not served before it closes.
            double? maxSeconds = started.Mode == GameMode.TimeAttack
                ? (now - started.StartedAt).TotalSeconds + settings.GameTimeSlackSeconds
                : null;
            check = new GameCheck(started.Seed, started.Mode, maxSeconds, balance);
        }
        else check = new GameCheck(DiamondBalance: balance);

        var v = GameVerifier.Verify(recordText, check, settings.MaxRecordChars);
        if (!v.Verified)
        {
            if (started?.Day is { } d && v.Seed != 0 && v.Seed != started.Seed)
                return new Outcome($"the record's seed {v.Seed} is not the seed of the daily challenge of {BoardNames.DateText(d)}", null);
            return new Outcome(v.Refusal, null);
        }
        // An offline game's seed is its own choice: one that someone was credited with already is a copied record.
        if (started == null && await store.SeedPlayedAsync(v.Mode, v.Seed, ct))
            return new Outcome("a game of this seed was submitted already", null);
        var finished = new StoredGame(started?.GameId ?? NewId(now) + "-off", userId, v.Mode, v.Seed, started?.StartedAt ?? now, now,
            v.Score, v.DiamondsChange, Offline: started == null, Record: recordText, Day: started?.Day, Lines: v.Lines, GameSeconds: v.GameSeconds);
        if (!await store.FinishGameAsync(finished, now, ct))
            return new Outcome(started == null ? "a game of this seed was submitted already" : "the game was submitted already", null);
        return new Outcome(null, finished);
    }

    /// <summary>
    /// What the player may spend on revives: the ledger's balance, plus the rewarded videos still creditable
    /// today (a video watched during a game reaches the ledger only at the next profile write).
    /// </summary>
    private async Task<int> SpendableAsync(string userId, DateTimeOffset now, CancellationToken ct)
    {
        long balance = await store.DiamondBalanceAsync(userId, ct);
        long videos = await store.DiamondsSinceAsync(userId, DiamondRules.Video, now.UtcDateTime.Date, ct) / DiamondRules.VideoReward;
        long open = Math.Max(0, settings.RewardedVideosPerDay - videos) * DiamondRules.VideoReward;
        return (int)Math.Clamp(balance + open, 0, int.MaxValue);
    }

    private async Task PurgeNowAndThenAsync(DateTimeOffset now, CancellationToken ct)
    {
        long due = Interlocked.Read(ref _nextPurge);
        if (now.ToUnixTimeMilliseconds() < due) return;
        if (Interlocked.CompareExchange(ref _nextPurge, now.ToUnixTimeMilliseconds() + 60_000, due) != due) return;
        await store.PurgeOpenGamesAsync(now - settings.OpenGameLifetime, ct);
        await store.PurgeDailyBoardsAsync(DailyChallenge.Day(now).AddDays(1 - DailyChallenge.KeptDays), ct);
    }

    public static GameMode? ParseMode(string? word) => word switch
    {
        "Classic" => GameMode.Classic,
        "Survival" => GameMode.Survival,
        "TimeAttack" => GameMode.TimeAttack,
        _ => null,
    };

    /// <summary>The start time (so that ids sort as games start, and the stores append rather than insert), then 80 random bits.</summary>
    private static string NewId(DateTimeOffset now) =>
        now.ToUnixTimeMilliseconds().ToString("x12", CultureInfo.InvariantCulture) + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));

    private static ulong NewSeed() => BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));

    public static string Describe(StoredGame g)
    {
        var inv = CultureInfo.InvariantCulture;
        var head = string.Create(inv, $"{g.GameId} {g.Mode} seed {g.Seed} started {g.StartedAt:u}");
        if (!g.Finished) return head + " not finished";
        if (g.Day is { } day) head += " daily " + BoardNames.DateText(day);
        return head + string.Create(inv, $" finished {g.FinishedAt:u} score {g.Score} lines {g.Lines} time {g.GameSeconds:0.###} s diamonds {g.DiamondsChange:+0;-0;0}")
            + (g.Offline ? " offline" : "") + (g.Counts ? "" : " (scores reset)");
    }
}
