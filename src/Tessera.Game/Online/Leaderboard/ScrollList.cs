using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Online.Leaderboard;

/// <summary>
/// Lays out the children of its object as a column of rows inside a window of <see cref="ViewHeight"/>
/// units, scrolled by the mouse wheel and by dragging inside the window. Rows outside the window are not
/// shown (the renderer has no clipping).
/// </summary>
public sealed class ScrollList : Behaviour
{
    public float RowHeight { get; set; } = 100;
    public float ViewHeight { get; set; } = 700;
    public float ViewWidth { get; set; } = 600;
    public float Offset { get; private set; }
    private float? _dragFrom;
    private float _offsetAtDrag;

    public float MaxOffset => MathF.Max(0, Owner.Children.Count(c => !c.IsDestroyPending) * RowHeight - ViewHeight);

    public void ScrollBy(float units) => Offset = Math.Clamp(Offset + units, 0, MaxOffset);

    public override void Update()
    {
        if (!Owner.ActiveInHierarchy) return;
        var at = Runtime.ScreenToLayout(Input.PointerPosition);
        var centre = Owner.WorldPosition;
        bool inside = MathF.Abs(at.X - centre.X) <= ViewWidth / 2 && MathF.Abs(at.Y - centre.Y) <= ViewHeight / 2;
        if (Input.WheelDelta != 0 && inside) ScrollBy(-Input.WheelDelta * RowHeight);
        if (Input.PointerWentDown && inside)
        {
            _dragFrom = at.Y;
            _offsetAtDrag = Offset;
        }
        else if (Input.PointerDown && _dragFrom is { } from) Offset = Math.Clamp(_offsetAtDrag + (at.Y - from), 0, MaxOffset);
        if (!Input.PointerDown) _dragFrom = null;
        Layout();
    }

    /// <summary>Puts every row at its place for the current offset and shows only those inside the window.</summary>
    public void Layout()
    {
        Offset = Math.Clamp(Offset, 0, MaxOffset);
        int i = 0;
        foreach (var row in Owner.Children)
        {
            if (row.IsDestroyPending) continue;
            float y = ViewHeight / 2 - RowHeight / 2 - i * RowHeight + Offset;
            row.LocalPosition = new Vector3(0, y, 0);
            row.ActiveSelf = y <= ViewHeight / 2 - RowHeight / 2 + 1 && y >= -ViewHeight / 2 + RowHeight / 2 - 1;
            i++;
        }
    }
}
