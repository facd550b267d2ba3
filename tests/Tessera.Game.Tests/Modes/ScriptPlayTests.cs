/*
 * Plays whole games as text scripts on a headless host, one per mode, from the launch to the
 * GameOver scene. Each row of data names a mode and its commands; the test puts a common launch
 * before them and a state dump after them, and hands the list to the script runner. The checks
 * read the printed output only, so a step that should be verified needs a command that prints.
 */
using Tessera.Game.Scripting;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Modes;

/// <summary>Each mode played by a script from the launch to its game over, through a revive path.</summary>
public class ScriptPlayTests
{
    /// <summary>
    /// Cell 98 takes the I1 while 88 and 99 stay empty, so neither row 9 nor column 8 completes and
    /// the two gaps touch only at a corner.
    /// </summary>
    private const string Lose = "fill 0-99|empty 88,98,99|tray I21 T1 I1|drag 3 98|step 0.3";

    public static TheoryData<string, string, string[]> Plays => new()
    {
        {
            "Classic", "diamonds, then the shop when short, then decline",
            new[] { "set-int TotalGems 5", Lose, "click BtnReviveDiamond", "step 1.2", "pref-int TotalGems",
                    Lose, "click BtnReviveDiamond", "pref-string ScreenName", "step 0.5", "click BtnCloseShop",
                    "step 0.3", "click BtnSkipRevive", "pref-string ScreenName" }
        },
        {
            "Survival", "a skipped video, a finished one, then the countdown",
            new[] { Lose, "video-result Skipped", "click ViewAdsBtn", "step 0.1", "video-result Finished",
                    "click ViewAdsBtn", "step 1.2", "pref-int ViewedAds", Lose, "step 7", "pref-string ScreenName" }
        },
        {
            "TimeAttack", "the pause, the shop's video, a video that fails, then decline",
            new[] { "step 1.5", "click BtnPause", "click BtnMusic", "click BtnSound", "click BtnResume", "step 0.3",
                    "click BtnShop", "step 0.4", "click BtnWatchVideo", "step 0.1", "pref-int TotalGems",
                    "click BtnCloseShop", "step 0.3", Lose, "video-result Failed", "click ViewAdsBtn", "step 0.1",
                    "click BtnSkipRevive", "pref-string ScreenName" }
        },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_script_plays_a_mode_to_its_game_over(string mode, string path, string[] steps)
    {
        // The path only labels the case in the test's name; the discard marks it as used.
        _ = path;
        var host = new HeadlessHost(random: new TopRandom());
        TesseraGame.Install(host.Runtime);
        var output = new StringWriter();
        var errors = new StringWriter();
        // The preferences are written before the scene command because the mode has to be known
        // when the loading scene opens.
        var lines = new List<string> { "set-int AlreadyPlayGame1 1", $"set-string GameMode {mode}", "scene LoadingClassic", "step 0.2" };
        // Lose is a single array entry holding five commands, so entries are split at the bars
        // before they run.
        lines.AddRange(steps.SelectMany(s => s.Split('|')));
        lines.Add("step 0.2");
        lines.Add("state");

        int code = new ScriptRunner(host, output).Run(lines, errors);

        Assert.True(code == 0, errors.ToString());
        var printed = output.ToString();
        Assert.Contains("scene=GameOver", printed);
        // The end writes "GameOver"; once the screen has started, a new best puts its achievements in front.
        Assert.Matches("ScreenName=(GameOver|AchieInGO)\n", printed.Replace("\r", ""));
        // Printed by the query after the second diamond click, when the gems no longer cover a
        // revive.
        if (mode == "Classic") Assert.Contains("ScreenName=ShopRevival", printed);
        if (mode == "Survival") Assert.Contains("ViewedAds=1", printed);
        if (mode == "TimeAttack") Assert.Contains("TotalGems=5", printed);
    }
}
