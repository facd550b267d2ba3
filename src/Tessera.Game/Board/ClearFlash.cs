using Tessera.Game.Assets;
using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// The flash of every cell of one clear, each cell exactly as <see cref="BoardView.Flash(int, double, double)"/>
/// would play it on its own: the first frame at once (<see cref="BoardView.StartFlash"/>), the second after the
/// first wait, the empty look after the second, unless the cell was filled again or flashed anew meanwhile.
/// Taken from its view with <see cref="BoardView.RentClearFlash"/>, it goes back there when it has played.
/// </summary>
public sealed class ClearFlash : RoutineSteps
{
    private readonly BoardView _view;
    // The cells with their flash generations, packed as StartFlash returns them, in the order they were cleared.
    private readonly List<int> _started = new(20);
    private Wait _first = null!, _second = null!;
    private int _step;

    internal ClearFlash(BoardView view) => _view = view;

    /// <summary>A cell of the clear, with the generation <see cref="BoardView.StartFlash"/> gave it.</summary>
    public void Add(int packed) => _started.Add(packed);

    /// <summary>Sets the waits of the run; start it with StartRoutine.</summary>
    public ClearFlash With(Wait first, Wait second)
    {
        _first = first;
        _second = second;
        _step = 0;
        return this;
    }

    public override bool MoveNext()
    {
        switch (_step++)
        {
            case 0:
                Current = _first;
                return true;
            case 1:
                _view.PaintCurrent(_started, Sprites.Effect2);
                Current = _second;
                return true;
            case 2:
                _view.PaintCurrent(_started, _view.Session.EmptyCellImage);
                _started.Clear();
                _view.ReturnClearFlash(this);
                return false;
            default:
                return false;
        }
    }
}
