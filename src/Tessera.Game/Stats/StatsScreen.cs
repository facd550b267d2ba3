using Tessera.Game.History;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Rules.Modes;

namespace Tessera.Game.Stats;

/// <summary>
/// The statistics screen's controller: a tab per mode with that mode's figures and chart, the longest daily
/// streak, and the way back to the menu (its button, or the back key while this screen is in front). Every
/// figure is counted from the player's history when a tab is shown.
/// </summary>
public sealed class StatsScreen : Behaviour
{
    public const string SceneName = "Stats";
    public const string ScreenName = "Stats";
    public const string NoGamesNote = "No games yet — play one!";

    public required StatsTab[] Tabs { get; init; }
    public required SceneObject Games { get; init; }
    public required SceneObject Best { get; init; }
    public required SceneObject Average { get; init; }
    public required SceneObject Lines { get; init; }
    public required SceneObject Streak { get; init; }
    public required SceneObject ChartTitle { get; init; }
    public required SceneObject EmptyNote { get; init; }
    public required ScoreChart Chart { get; init; }

    public GameMode Shown { get; private set; }

    public override void Start()
    {
        ScreenState.Enter(Runtime, ScreenName, ClockChange.Run);
        int streak = HistoryFigures.LongestStreak(GameHistory.Of(Runtime).Games(Runtime));
        Streak.Text!.Value = streak == 1 ? "1 day" : $"{streak} days";
        Show(GameMode.Classic);
    }

    public override void Update()
    {
        if (Input.BackWentDown && ScreenState.Current(Runtime) == ScreenName) Back();
    }

    public void Back() => Runtime.LoadScene(SceneNames.MainMenu);

    public void Show(GameMode mode)
    {
        Shown = mode;
        var games = GameHistory.Of(Runtime).Games(Runtime);
        var figures = HistoryFigures.Of(games, mode);
        Games.Text!.Value = ScoreChart.Figure(figures.Games);
        Best.Text!.Value = ScoreChart.Figure(figures.Best);
        Average.Text!.Value = ScoreChart.Figure(figures.Average);
        Lines.Text!.Value = ScoreChart.Figure(figures.Lines);

        var scores = HistoryFigures.LatestScores(games, mode);
        Chart.Show(scores, figures.Games - scores.Count + 1, figures.Average);
        ChartTitle.Text!.Value = scores.Count switch { 0 => "SCORES", 1 => "YOUR FIRST GAME", _ => $"LAST {scores.Count} SCORES" };
        EmptyNote.ActiveSelf = figures.Games == 0;
        foreach (var tab in Tabs) tab.Look(tab.Mode == mode);
    }
}
