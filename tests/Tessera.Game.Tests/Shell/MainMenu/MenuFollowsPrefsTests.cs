using Tessera.Game.Shell;
using Tessera.Game.Tests.Online.Account;

namespace Tessera.Game.Tests.Shell.MainMenu;

/// <summary>The menu's diamonds, bests and badge show what the preferences hold whenever that changes, not only at its start.</summary>
public class MenuFollowsPrefsTests
{
    private static string Reply(params object[] fields) => string.Join("</next>", fields);

    private static (string Gems, string Classic, string Survival, string TimeAttack) Shown(AccountGame g) =>
        (Text(g, "MenuGems"), Text(g, "BestClassic"), Text(g, "BestSurvival"), Text(g, "BestTimeAttack"));

    private static string Text(AccountGame g, string name) => g.Rt.Find(name)?.Text?.Value ?? "<hidden>";

    [Fact]
    public void A_log_out_and_the_next_log_in_s_merge_show_on_the_menu_at_once()
    {
        var g = new AccountGame(before: p =>
        {
            p.Set(Keys.TotalGems, 120);
            p.Set(Keys.HighScoreClassic, 500);
            p.Set(Keys.ClassicAchievementLevel, 1);
        });
        g.LogIn();
        Assert.Equal(("120", "500", "0", "0"), Shown(g));
        Assert.Equal("1", Text(g, "NumAchieText"));

        g.Account.LogOut();
        g.Frames(1);
        Assert.Equal(("0", "0", "0", "0"), Shown(g));
        Assert.Equal("<hidden>", Text(g, "NumAchieText"));

        // The account's values come back with the merge: the badge with them, though it was hidden.
        g.Poster.Reply = f => f[0].Value switch
        {
            "get_userInfo" => Reply(300, 40, 1200, 7, 0),
            "get_availableAchie" => Reply(0, 0, 0, 0, 0, 2, 0, 0),
            _ => "",
        };
        g.LogIn();
        Assert.Equal(("300", "1200", "40", "7"), Shown(g));
        Assert.Equal("2", Text(g, "NumAchieText"));
    }
}
