using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Stats;

/// <summary>
/// The line chart of a mode's latest scores, built once with room for every point and written again for each
/// mode: a score axis in round steps with its grid, the scores as a line over a soft fill with a dot per game,
/// the best of them in gold with its figure, and the games' numbers along the bottom.
/// </summary>
public sealed class ScoreChart
{
    public static readonly Rgba LineColour = Rgba.Bytes(92, 206, 255);
    private static readonly Rgba FillColour = Rgba.Bytes(92, 206, 255, 46);
    private static readonly Rgba GridColour = Rgba.Bytes(120, 136, 190, 70);
    private static readonly Rgba AverageColour = Rgba.Bytes(255, 206, 84, 110);

    private readonly Vector2 _size;
    private readonly SceneObject _line;
    private readonly SceneObject[] _dots = new SceneObject[HistoryFigures.ChartGames];
    private readonly SceneObject[] _scoreLabels = new SceneObject[ChartScale.Steps + 1];
    private readonly SceneObject[] _grid = new SceneObject[ChartScale.Steps + 1];
    private readonly SceneObject[] _gameLabels = new SceneObject[3];
    private readonly SceneObject _best, _bestLabel, _average, _averageLabel, _stem;

    /// <summary>Builds the chart with its plot's lower left corner at <paramref name="origin"/> in <paramref name="parent"/>.</summary>
    public ScoreChart(SceneObject parent, Vector2 origin, Vector2 size)
    {
        _size = size;
        var plot = Ui.Node(parent, "StatsPlot", origin, Vector2.Zero);
        for (int i = 0; i <= ChartScale.Steps; i++)
        {
            float y = size.Y * i / ChartScale.Steps;
            var grid = _grid[i] = Ui.Plate(plot, "StatsGrid" + i, new Vector2(size.X / 2, y), new Vector2(size.X + 16, i == 0 ? 3 : 2), null,
                i == 0 ? GridColour.WithAlpha(0.7f) : GridColour);
            grid.Image!.Roundness = 0;
            _scoreLabels[i] = Ui.Label(plot, "StatsAxis" + i, new Vector2(-16, y), "0", 22, Ui.SoftInk, TextAlign.Right);
        }
        _average = Ui.Plate(plot, "StatsAverageLine", new Vector2(size.X / 2, 0), new Vector2(size.X, 2), null, AverageColour);
        _average.Image!.Roundness = 0;
        _averageLabel = Ui.Label(plot, "StatsAverageTag", new Vector2(size.X + 6, 0), "avg", 20, AverageColour.WithAlpha(0.9f), TextAlign.Left);

        // A single game has no line to draw: a stem from the axis carries its point instead.
        _stem = Ui.Plate(plot, "StatsStem", Vector2.Zero, new Vector2(4, 0), null, LineColour.WithAlpha(0.7f));
        _stem.Image!.Roundness = 0;
        _line = Ui.Node(plot, "StatsLine", Vector2.Zero, Vector2.Zero);
        _line.Polyline = new Polyline { Width = 4, Color = LineColour, Fill = FillColour, FillToY = 0 };
        for (int i = 0; i < _dots.Length; i++)
        {
            _dots[i] = Ui.Plate(plot, "StatsDot" + i, Vector2.Zero, new Vector2(11, 11), null, Rgba.Bytes(226, 246, 255));
            _dots[i].Image!.Roundness = 0.5f;
        }
        _best = Ui.Plate(plot, "StatsBestMark", Vector2.Zero, new Vector2(40, 40), Sprites.Star);
        _bestLabel = Ui.Label(plot, "StatsBestTag", Vector2.Zero, "", 24, Ui.Gold);
        for (int i = 0; i < _gameLabels.Length; i++)
            _gameLabels[i] = Ui.Label(plot, "StatsGameAxis" + i, new Vector2(0, -26), "", 22, Ui.SoftInk);
    }

    /// <summary>
    /// Shows <paramref name="scores"/> (oldest first); <paramref name="firstGame"/> is the number of the first
    /// of them among all the mode's games, counted from 1.
    /// </summary>
    public void Show(IReadOnlyList<int> scores, int firstGame, int average)
    {
        int n = scores.Count;
        int best = n == 0 ? 0 : scores.Max();
        int top = ChartScale.Top(best);
        for (int i = 0; i < _scoreLabels.Length; i++)
        {
            _scoreLabels[i].Text!.Value = Figure((long)top * i / ChartScale.Steps);
            _scoreLabels[i].ActiveSelf = n > 0;
            // Without games only the axis stays, so the note over the plot reads clearly.
            _grid[i].ActiveSelf = n > 0 || i == 0;
        }

        var points = new List<Vector2>(n);
        for (int i = 0; i < n; i++) points.Add(new Vector2(X(i, n), _size.Y * scores[i] / top));
        _line.Polyline!.Points = points;
        for (int i = 0; i < _dots.Length; i++)
        {
            _dots[i].ActiveSelf = i < n;
            if (i < n) _dots[i].LocalPosition = new Vector3(points[i], 0);
        }

        _stem.ActiveSelf = n == 1;
        if (n == 1)
        {
            _stem.Size = _stem.Size with { Y = points[0].Y };
            _stem.LocalPosition = new Vector3(points[0].X, points[0].Y / 2, 0);
        }

        _average.ActiveSelf = _averageLabel.ActiveSelf = n > 1;
        _average.LocalPosition = _average.LocalPosition with { Y = _size.Y * average / top };
        _averageLabel.LocalPosition = _averageLabel.LocalPosition with { Y = _size.Y * average / top };

        _best.ActiveSelf = _bestLabel.ActiveSelf = n > 0;
        if (n > 0)
        {
            // The latest game that reached the best: the one the player remembers.
            int at = 0;
            for (int i = 0; i < n; i++) if (scores[i] == best) at = i;
            _best.LocalPosition = new Vector3(points[at], 0);
            _bestLabel.Text!.Value = "BEST " + Figure(best);
            // The figure sits above the star, kept inside the plot at both ends.
            float tagX = Math.Clamp(points[at].X, 80, _size.X - 80);
            _bestLabel.LocalPosition = new Vector3(tagX, Math.Min(points[at].Y + 38, _size.Y + 24), 0);
        }

        (int Index, string Text)[] ticks = n switch
        {
            0 => [],
            1 => [(0, Game(firstGame))],
            2 => [(0, Game(firstGame)), (1, Game(firstGame + 1))],
            _ => [(0, Game(firstGame)), ((n - 1) / 2, Game(firstGame + (n - 1) / 2)), (n - 1, Game(firstGame + n - 1))],
        };
        for (int i = 0; i < _gameLabels.Length; i++)
        {
            _gameLabels[i].ActiveSelf = i < ticks.Length;
            if (i >= ticks.Length) continue;
            _gameLabels[i].Text!.Value = ticks[i].Text;
            _gameLabels[i].LocalPosition = _gameLabels[i].LocalPosition with { X = X(ticks[i].Index, n) };
        }
    }

    private float X(int i, int n) => n <= 1 ? _size.X / 2 : _size.X * i / (n - 1);

    private static string Game(int number) => "#" + number.ToString(CultureInfo.InvariantCulture);

    public static string Figure(long value) => value.ToString(CultureInfo.InvariantCulture);
}
