using System.Numerics;
using Tessera.Game.Session;
using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// Slides the piece of slot `from` one slot to the left. It is re-tagged at once, when the routine starts;
/// then it moves 50 layout units every 0.05 s, looked up by its new tag at every step, and snaps to the slot.
/// One object plays slide after slide (a drop starts up to two): see <see cref="RoutineSteps"/>.
/// </summary>
public sealed class TraySlide : RoutineSteps
{
    // A wait holds nothing but its length: one object serves every step of every slide.
    private static readonly Wait SlideStep = Wait.Seconds(0.05);

    private Runtime _rt = null!;
    private string _toTag = "";
    private float _x, _target;
    private int _from, _step;

    /// <summary>Sets up a slide from slot <paramref name="from"/> (2 or 3); start it with StartRoutine.</summary>
    public TraySlide From(Runtime rt, GameSession session, int from)
    {
        _rt = rt;
        _from = from;
        _toTag = Tray.TagOf(from - 1);
        float layoutWidth = session.Screen.LayoutWidth;
        _target = Tray.SlotX(layoutWidth, from - 1);
        _x = Tray.SlotX(layoutWidth, from);
        _step = 0;
        return this;
    }

    public override bool MoveNext()
    {
        if (_step == 0)
        {
            if (_rt.FindWithTag(Tray.TagOf(_from)) is { } piece) piece.Tag = _toTag;
            _step = 1;
        }
        else
        {
            // Back from a step's wait: the last step snaps the piece to its slot.
            if (_x - _target < 50 && _rt.FindWithTag(_toTag) is { } last) last.LocalPosition = new Vector3(_target, Tray.SlotY, 0);
            _x -= 50;
        }
        if (!(_x > _target)) return false;
        if (_rt.FindWithTag(_toTag) is { } p) p.LocalPosition = new Vector3(_x, Tray.SlotY, 0);
        Current = SlideStep;
        return true;
    }
}
