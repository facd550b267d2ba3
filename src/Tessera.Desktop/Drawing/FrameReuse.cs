namespace Tessera.Desktop.Drawing;

/// <summary>
/// Decides, frame by frame, whether the window's picture is drawn, drawn into the kept copy, or copied from it.
/// A frame that differs from the one before is drawn straight to the window as always (an animation pays
/// nothing extra); the second of two equal frames is drawn into the copy; every further equal frame is the
/// copy, one full-window quad in place of the whole scene.
/// </summary>
public sealed class FrameReuse
{
    public enum Plan { Draw, DrawIntoCopy, Copy }

    private FrameRecord _previous = new(), _current = new();
    private bool _copyHoldsPrevious;

    /// <summary>The record to fill with the coming frame before <see cref="Decide"/>.</summary>
    public FrameRecord Next
    {
        get
        {
            _current.Clear();
            return _current;
        }
    }

    public Plan Decide()
    {
        bool same = _current.SameAs(_previous);
        (_previous, _current) = (_current, _previous);
        if (!same)
        {
            _copyHoldsPrevious = false;
            return Plan.Draw;
        }
        if (_copyHoldsPrevious) return Plan.Copy;
        _copyHoldsPrevious = true;
        return Plan.DrawIntoCopy;
    }

    /// <summary>The copy is gone (the window was resized, or its texture could not be made): draw it again.</summary>
    public void Forget() => _copyHoldsPrevious = false;
}
