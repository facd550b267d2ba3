using Tessera.Game.Tests.Scripting.Golden;

namespace Tessera.Game.Tests.Online.GameOver;

/// <summary>
/// A fresh player's first achievement, played by a script from the launch: 1,200 in Classic, the game-over
/// screen's count-up and next goal, the achievements popup, and the two rewards claimed from the menu.
/// </summary>
public class FirstAchievementRunTests
{
    /// <summary>Twelve drops of a 3 × 3 square that each clear three rows and three columns (99 points each).</summary>
    private static IEnumerable<string> SixLineClears(int count) => Enumerable.Range(0, count).SelectMany(_ => new[]
    {
        "fill 0-99", "empty 44,45,46,54,55,56,64,65,66", "tray Sq9 I1 I1", "drag 1 45", "step 1.5",
    });

    public static IReadOnlyList<string> Script { get; } = new[] { "set-int AlreadyPlayGame1 1", "click BtnClassic", "step 0.3" }
        .Concat(SixLineClears(12))
        .Concat(new[]
        {
            // 1,188 so far; a square and then a domino (slot 1 once the tray has shifted) that clear nothing make
            // 1,199, and the last single cell 1,200.
            "empty 0-99", "tray Sq9 I21 I1", "drag 1 45", "step 0.5", "drag 1 0", "step 0.5",
            "fill 0-99", "empty 88,98,99", "tray I21 T1 I1", "drag 3 98", "step 0.5", "click BtnSkipRevive",
            "step 0.5", "dump CurrentScore", "step 2.5", "dump CurrentScore", "dump HighScore", "dump NewBest",
            "dump NextGoalLabel", "dump ClassicNotReach3(Clone)", "dump Goal", "dump AchieAll", "dump ClassicReached1(Clone)",
            "pref-string ScreenName", "pref-int ClassicNumAchie",
            "click BtnCloseAchieGO", "step 0.3", "click BtnCloseShare", "step 0.3", "click BtnHome", "step 0.5",
            "dump NumAchieText", "pref-int TotalGems", "click BtnAchievement", "step 0.3", "pref-string ScreenName",
            "click BtnClaim", "step 0.1", "click BtnClaim", "step 0.1", "pref-int TotalGems", "pref-int ClassicGotten",
            "dump ClassicNotReach3(Clone)", "dump ProgressText", "dump BarFill", "sounds", "click BtnCloseAchievement",
            "step 0.3", "pref-string ScreenName", "dump NotifyIcon",
        })
        .ToArray();

    [Fact]
    public void A_fresh_player_reaches_1200_in_Classic_and_claims_two_rewards_from_the_menu()
    {
        var lines = GoldenTranscriptTests.Play(Script).Split('\n');
        string Line(string start, int nth = 0) => lines.Where(l => l.StartsWith(start, StringComparison.Ordinal)).ElementAt(nth);

        Assert.Contains("--- exit 0", lines);
        // Half a second in, the count-up is on its way (in steps of 14, to be there in 1.5 s); it ends on the exact score.
        var early = int.Parse(Line("CurrentScore").Split('"')[1]);
        Assert.InRange(early, 14, 1190);
        Assert.Equal(0, early % 14);
        Assert.Contains("text=\"1200\"", Line("CurrentScore", 1));
        Assert.Contains("text=\"1200\"", Line("HighScore"));
        Assert.Contains("active=true", Line("NewBest"));
        Assert.Contains("active=true", Line("NextGoalLabel"));
        Assert.Contains("ClassicNotReach3(Clone) tag=Untagged image=none", Line("ClassicNotReach3(Clone)"));
        Assert.Contains("text=\"Score 2,000 in Classic\"", Line("Goal"));
        Assert.Contains("scale=1,1,1", Line("AchieAll"));
        Assert.Contains("active=true", Line("ClassicReached1(Clone)"));
        Assert.Equal("ScreenName=AchieInGO", Line("ScreenName="));
        Assert.Equal("ClassicNumAchie=2", Line("ClassicNumAchie="));

        Assert.Contains("text=\"2\"", Line("NumAchieText"));
        int before = int.Parse(Line("TotalGems=").Split('=')[1]);
        Assert.Equal("ScreenName=Achievement", Line("ScreenName=", 1));
        Assert.Equal($"TotalGems={before + 10}", Line("TotalGems=", 1));
        Assert.Equal("ClassicGotten=2", Line("ClassicGotten="));
        Assert.Contains("active=true", Line("ClassicNotReach3(Clone)", 1));
        Assert.Contains("text=\"1200 / 2000\"", Line("ProgressText"));
        Assert.Contains("scale=0.6,1,1", Line("BarFill"));
        Assert.Equal(2, lines.Count(l => l == "PlaySingle reward"));
        Assert.Equal("ScreenName=MainMenu", Line("ScreenName=", 2));
        // Nothing left to claim: the badge is hidden (a hidden object is not found by name).
        Assert.Equal("NotifyIcon missing", Line("NotifyIcon"));
    }

    [Fact]
    public void A_script_claims_the_reward_of_the_item_it_names()
    {
        var output = GoldenTranscriptTests.Play(new[]
        {
            "set-int ClassicNumAchie 1", "set-int BombNumAchie 1", "scene MainMenu", "click BtnAchievement", "step 0.3",
            "click BombReached1(Clone)/BtnClaim", "pref-int BombGotten", "pref-int ClassicGotten",
            "dump PanelClassic/ClassicReached1(Clone)", "click NoSuchItem(Clone)/BtnClaim",
        });
        Assert.Contains("BombGotten=1\nClassicGotten=0\nPanelClassic/ClassicReached1(Clone) tag=", output);
        Assert.Contains("error: line 10: no object named \"NoSuchItem(Clone)/BtnClaim\"", output);
    }
}
