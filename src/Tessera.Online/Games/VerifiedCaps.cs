using Tessera.Online.Storage;

namespace Tessera.Online.Games;

/// <summary>
/// What a profile or counters write may claim when the boards come from verified games: a best score up to
/// the player's best verified game of the mode; diamonds up to the ledger's balance, after crediting the
/// first rating and the day's rewarded videos that the difference can be; a score-track level up to what the
/// verified best reaches, the friend level up to what the player's friends reach; a claimed count up to the
/// level, each newly claimed reward entering the ledger once.
/// </summary>
public sealed class VerifiedCaps(IGameStore store, OnlineSettings settings, TimeProvider clock)
{
    public async Task<PlayerProfile> CapAsync(string userId, PlayerProfile p, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        var bests = await store.VerifiedBestsAsync(userId, ct);
        if (p.HasRated) await store.AddDiamondsAsync(userId, DiamondRules.Rating, DiamondRules.RatingReward, DiamondRules.Rating, now, ct);
        long balance = await store.DiamondBalanceAsync(userId, ct);
        if (p.Diamonds > balance)
        {
            // More than the ledger can account for: the difference may be rewarded videos, up to the day's cap.
            long watched = await store.DiamondsSinceAsync(userId, DiamondRules.Video, now.UtcDateTime.Date, ct) / DiamondRules.VideoReward;
            long needed = (p.Diamonds - balance + DiamondRules.VideoReward - 1) / DiamondRules.VideoReward;
            long videos = Math.Min(needed, Math.Max(0, settings.RewardedVideosPerDay - watched));
            if (videos > 0)
            {
                await store.AddDiamondsAsync(userId, DiamondRules.Video, (int)(videos * DiamondRules.VideoReward), null, now, ct);
                balance += videos * DiamondRules.VideoReward;
            }
        }
        int diamonds = (int)Math.Clamp(Math.Min(p.Diamonds, balance), 0, int.MaxValue);
        return new PlayerProfile(diamonds, Math.Min(p.SurvivalScore, bests.Survival), Math.Min(p.ClassicScore, bests.Classic),
            Math.Min(p.TimeAttackScore, bests.TimeAttack), p.HasRated);
    }

    public async Task<AchievementCounters> CapAsync(string userId, AchievementCounters c, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        var bests = await store.VerifiedBestsAsync(userId, ct);
        var stored = await store.GetCountersAsync(userId, ct) ?? AchievementCounters.Empty;
        int friends = (await store.FriendsAsync(userId, ct)).Count;

        var (fc, fl) = await TrackAsync(userId, "Friend", c.FriendClaimed, c.FriendLevel, stored.FriendClaimed,
            DiamondRules.FriendLevel(friends), DiamondRules.FriendTrackReward, now, ct);
        var (sc, sl) = await TrackAsync(userId, "Bomb", c.SurvivalClaimed, c.SurvivalLevel, stored.SurvivalClaimed,
            DiamondRules.ScoreLevel(bests.Survival), DiamondRules.ScoreTrackReward, now, ct);
        var (cc, cl) = await TrackAsync(userId, "Classic", c.ClassicClaimed, c.ClassicLevel, stored.ClassicClaimed,
            DiamondRules.ScoreLevel(bests.Classic), DiamondRules.ScoreTrackReward, now, ct);
        var (tc, tl) = await TrackAsync(userId, "Rush", c.TimeAttackClaimed, c.TimeAttackLevel, stored.TimeAttackClaimed,
            DiamondRules.ScoreLevel(bests.TimeAttack), DiamondRules.ScoreTrackReward, now, ct);
        return new AchievementCounters(fc, fl, sc, sl, cc, cl, tc, tl);
    }

    private async Task<(int Claimed, int Level)> TrackAsync(string userId, string track, int claimed, int level, int storedClaimed, int reachable,
        Func<int, int> reward, DateTimeOffset now, CancellationToken ct)
    {
        level = Math.Min(level, reachable);
        claimed = Math.Min(claimed, level);
        for (int k = storedClaimed + 1; k <= claimed; k++)
            await store.AddDiamondsAsync(userId, DiamondRules.Claim, reward(k), $"claim:{track}:{k}", now, ct);
        return (claimed, level);
    }
}
