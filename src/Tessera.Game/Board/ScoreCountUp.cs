using System.Globalization;
using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// The score label counting up, one point every 0.05 s, from the score before a drop to the score after it.
/// The controller keeps one and starts it at every drop: starting it again while it counts starts it over, so
/// the newest count owns the label and it always ends on the latest score.
/// </summary>
public sealed class ScoreCountUp : RoutineSteps
{
    // A wait holds nothing but its length: one object serves every step of every count-up.
    private static readonly Wait Step = Wait.Seconds(0.05);

    private Text? _text;
    // Counted in long: a score at int.MaxValue must end the count, not wrap and count forever.
    private long _next, _last;
    // The number shown last with its text, and the count's last number with its text, made in the count's
    // first step after its start: the next count starts from one of them (where this one stopped, or where
    // it was going), so a drop reuses a text rather than making one.
    private long _shownNumber = long.MinValue, _targetNumber = long.MinValue;
    private string _shownText = "", _targetText = "";
    private bool _started;

    /// <summary>Sets up a count from <paramref name="from"/> to <paramref name="to"/> on the label's text; start it with StartRoutine.</summary>
    public ScoreCountUp Count(Text? text, int from, int to)
    {
        _text = text;
        _next = from;
        _last = to;
        _started = false;
        return this;
    }

    public override bool MoveNext()
    {
        if (_next > _last) return false;
        if (_started && _targetNumber != _last)
        {
            _targetNumber = _last;
            _targetText = _last.ToString(CultureInfo.InvariantCulture);
        }
        _started = true;
        if (_text != null) _text.Value = TextOf(_next);
        _next++;
        Current = Step;
        return true;
    }

    private string TextOf(long n)
    {
        if (n != _shownNumber)
        {
            _shownNumber = n;
            _shownText = n == _targetNumber ? _targetText : n.ToString(CultureInfo.InvariantCulture);
        }
        return _shownText;
    }
}
