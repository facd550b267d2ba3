using Tessera.Game.Online.Achievements;
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Online.Achievements;

public class AchievementRulesTests
{
    // -1 stands for "nothing written": the level keeps the 7 it had.
    [Theory]
    [InlineData(0, -1)]
    [InlineData(199, -1)]
    [InlineData(200, 1)]
    [InlineData(999, 1)]
    [InlineData(1000, 2)]
    [InlineData(9999, 10)]
    [InlineData(10000, 11)]
    [InlineData(14999, 11)]
    [InlineData(15000, 12)]
    [InlineData(99999, 15)]
    [InlineData(100000, 16)]
    [InlineData(2_000_000_000, 16)]
    public void The_level_is_the_highest_threshold_the_high_score_reaches(int highScore, int level)
    {
        var rt = new HeadlessHost().Runtime;
        rt.Prefs.Set(Keys.HighScoreClassic, highScore);
        rt.Prefs.Set(Keys.ClassicAchievementLevel, 7);
        AchievementLevel.Derive(rt, Keys.HighScoreClassic, Keys.ClassicAchievementLevel);
        Assert.Equal(level < 0 ? 7 : level, rt.Prefs.Get(Keys.ClassicAchievementLevel));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(12, 3)]
    [InlineData(100, 21)]
    [InlineData(5000, 21)] // no level past the track's last item, so nothing is owed that cannot be paid
    public void The_friend_level_follows_the_friends_who_play(int friends, int level) =>
        Assert.Equal(level, AchievementLevel.FromFriends(friends));

    [Theory]
    // levels Survival, Classic, Time Attack, friend; claimed in the same order
    [InlineData(new[] { 5, 3, 0, 2 }, new[] { 5, 1, 0, 0 }, 4)]
    [InlineData(new[] { 0, 2, 0, 1 }, new[] { 0, 0, 0, 3 }, 2)] // a friend level fallen below its claims owes nothing
    [InlineData(new[] { 16, 16, 16, 21 }, new[] { 16, 16, 16, 21 }, 0)]
    public void The_badge_counts_the_rewards_reached_and_not_yet_taken(int[] levels, int[] claimed, int badge)
    {
        var p = new HeadlessHost().Runtime.Prefs;
        var tracks = new[] { AchievementTrack.Survival, AchievementTrack.Classic, AchievementTrack.TimeAttack, AchievementTrack.Friend };
        for (int i = 0; i < 4; i++)
        {
            p.Set(tracks[i].Level, levels[i]);
            p.Set(tracks[i].Claimed, claimed[i]);
        }
        Assert.Equal(badge, AchievementLevel.Unclaimed(p));
    }

    [Theory]
    [InlineData(3, 1, 16, "Reached 1")]
    [InlineData(2, 2, 16, "NotReached 2")]
    [InlineData(16, 16, 16, "Hidden 16")]
    [InlineData(3, 16, 16, "Hidden 16")] // a server level below the claims still never shows past the end
    [InlineData(1, 3, 21, "NotReached 3")] // fewer friends than before: the goal at the claimed count
    [InlineData(21, 20, 21, "Reached 20")]
    public void A_track_shows_the_item_at_its_claimed_count(int level, int claimed, int length, string shown)
    {
        var item = TrackItem.For(level, claimed, length);
        Assert.Equal(shown, $"{item.Kind} {item.Position}");
    }

    [Fact]
    public void Claims_pay_from_their_track_s_table()
    {
        var score = Enumerable.Range(1, 16).Select(AchievementTrack.Survival.Reward);
        Assert.Equal(new[] { 5, 5, 10, 20, 30, 30, 30, 30, 30, 30, 30, 50, 50, 50, 50, 100 }, score);
        Assert.Equal(AchievementTrack.Classic.Reward(4), AchievementTrack.TimeAttack.Reward(4));
        var friend = Enumerable.Range(1, 21).Select(AchievementTrack.Friend.Reward);
        Assert.Equal(new[] { 20, 30, 40, 50, 50, 50, 50, 50, 50, 60, 70, 80, 90, 100, 200, 200, 200, 200, 200, 200, 200 }, friend);
        Assert.Equal(new[] { 1, 5, 10, 100 }, new[] { 0, 1, 2, 20 }.Select(AchievementTrack.Friend.Goal));
    }
}
