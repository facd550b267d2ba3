/*
 * Lays out the statistics screen and wires it to a StatsScreen behaviour, which receives the tabs,
 * figures, chart and notes. Build reads no statistics itself, so the labels start with placeholder
 * values. The back button and the tabs are created first and bound at the end, once the behaviour
 * they call exists. GameMode here is the rules' type from Tessera.Rules.Modes, not the game's mode
 * class with its titles.
 */
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Game.Stats;
using Tessera.Platform;
using Tessera.Rules.Modes;

namespace Tessera.Game.Scenes;

/// <summary>
/// The statistics screen: a tab per mode, the mode's games played, best, average and lines cleared, the chart
/// of its latest scores, and the longest daily streak. The bottom 100 units stay free for the banner.
/// </summary>
public sealed class StatsScene : ISceneBuilder
{
    private static readonly Rgba Card = Rgba.Bytes(34, 40, 78);

    public string Name => StatsScreen.SceneName;

    public void Build(Runtime rt)
    {
        var canvas = rt.Create("Canvas");
        canvas.Size = new Vector2(720, 1280);
        var bg = Ui.Plate(canvas, "StatsBackground", new Vector2(360, 640), new Vector2(720, 1280), null, Ui.Night);
        bg.Image!.Roundness = 0;

        Ui.Label(canvas, "StatsTitle", new Vector2(384, 1196), "STATISTICS", 70, Ui.Gold);
        var back = Ui.IconRowButton(canvas, "BtnStatsBack", new Vector2(74, 1196), new Vector2(92, 92), Sprites.ButtonBlue, icon: Sprites.Home);

        var tabs = Tabs(canvas);
        var figures = Ui.Plate(canvas, "StatsFigures", new Vector2(360, 905), new Vector2(660, 200), Sprites.Panel);
        // Four columns about 165 units apart, symmetric about the plate's centre.
        var games = Figure(figures, "StatsGames", "GAMES", -248, Ui.Ink);
        var best = Figure(figures, "StatsBest", "BEST", -83, Ui.Gold);
        var average = Figure(figures, "StatsAverage", "AVERAGE", 83, Ui.Ink);
        var lines = Figure(figures, "StatsLines", "LINES", 248, Ui.Ink);

        var chartCard = Ui.Plate(canvas, "StatsChartCard", new Vector2(360, 505), new Vector2(660, 560), Sprites.Panel);
        var chartTitle = Ui.Label(chartCard, "StatsChartTitle", new Vector2(0, 236), "SCORES", 28, Ui.SoftInk);
        var chart = new ScoreChart(chartCard, new Vector2(-230, -190), new Vector2(500, 380));
        // The hint below is a child of this note, so StatsScreen needs only the one reference to
        // show or hide both.
        var empty = Ui.Label(chartCard, "StatsEmpty", new Vector2(0, 30), StatsScreen.NoGamesNote, 36, Ui.Ink);
        Ui.Label(empty, "StatsEmptyHint", new Vector2(0, -52), "Your scores will be drawn here", 26, Ui.SoftInk);

        var streakCard = Ui.Plate(canvas, "StatsStreakCard", new Vector2(360, 162), new Vector2(660, 104), null, Card);
        streakCard.Image!.Roundness = 0.35f;
        Ui.Plate(streakCard, "StatsStreakIcon", new Vector2(-280, 0), new Vector2(60, 60), Sprites.Trophy);
        Ui.Label(streakCard, "StatsStreakLabel", new Vector2(-236, 0), "LONGEST DAILY STREAK", 28, Ui.SoftInk, TextAlign.Left);
        var streak = Ui.Label(streakCard, "StatsStreak", new Vector2(290, 0), "0 days", 40, Ui.Gold, TextAlign.Right);

        var screen = rt.Create("StatsControl").AddBehaviour(new StatsScreen
        {
            Tabs = tabs, Games = games, Best = best, Average = average, Lines = lines, Streak = streak,
            ChartTitle = chartTitle, EmptyNote = empty, Chart = chart,
        });
        back.Button!.Bind(screen, s => s.Back());
        // The loop variable is new in each round, so each handler keeps its own tab's mode.
        foreach (var tab in tabs) tab.Button.Button!.Bind(screen, s => s.Show(tab.Mode));
    }

    /// <summary>
    /// Tabs 212 wide and 218 apart leave gaps of 6 units, and the row runs from 36 to 684 on the
    /// 720-wide canvas.
    /// </summary>
    private static StatsTab[] Tabs(SceneObject canvas)
    {
        (string Name, string Caption, GameMode Mode, float X)[] tabs =
        {
            ("BtnStatsClassic", "CLASSIC", GameMode.Classic, 142),
            ("BtnStatsSurvival", "SURVIVAL", GameMode.Survival, 360),
            ("BtnStatsTimeAttack", "TIME ATTACK", GameMode.TimeAttack, 578),
        };
        // ToArray runs the projection exactly once. Select alone is lazy and would create the
        // buttons again at each enumeration, and the result is used both by StatsScreen and by the
        // binding loop.
        return tabs.Select(t =>
        {
            var b = Ui.CaptionedButton(canvas, t.Name, new Vector2(t.X, 1068), new Vector2(212, 84), Sprites.ButtonGrey, t.Caption);
            b.Caption.Text!.Size = 27;
            return new StatsTab(t.Mode, b.Plate, b.Caption);
        }).ToArray();
    }

    /// <summary>
    /// Puts a caption over a value and returns only the value, the part that changes. The value
    /// takes the plain name and the caption the name plus "Label".
    /// </summary>
    private static SceneObject Figure(SceneObject card, string name, string label, float x, Rgba colour)
    {
        Ui.Label(card, name + "Label", new Vector2(x, 42), label, 24, Ui.SoftInk);
        var value = Ui.Label(card, name, new Vector2(x, -18), "0", 50, colour);
        // The fixed width of 160 stays within the 165-unit column spacing, and Shrink makes a long
        // number smaller instead of letting it run into its neighbour.
        value.Size = new Vector2(160, 60);
        value.Text!.Fit = TextFit.Shrink;
        return value;
    }
}
