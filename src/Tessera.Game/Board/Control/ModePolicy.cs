using System.Numerics;
using Tessera.Game.Modes;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Session;
using Tessera.Platform;
using Tessera.Rules.Board;
using Tessera.Rules.Play;

namespace Tessera.Game.Board.Control;

/// <summary>
/// What a mode changes in the one <see cref="BoardController"/>: how its board starts, which tray slots can
/// be picked up and where a refused piece returns, what an accepted release does, how its special cells (the
/// gem, the diamond, the bombs) and its threat are shown. The scored modes' rules are the rules' game; their
/// policies only show what its turn did to their own cells.
/// </summary>
public abstract class ModePolicy
{
    private BoardController? _controller;

    protected BoardController Controller => _controller ?? throw new InvalidOperationException("the policy is not attached to a board");
    protected Runtime Runtime => Controller.Runtime;
    protected GameSession Session => Controller.Session;
    protected BoardState Board => Controller.Board;
    protected BoardView View => Controller.View;

    /// <summary>The keys and events the end of the game is recorded under; null for a mode without an end.</summary>
    public abstract GameMode? Mode { get; }

    /// <summary>How many tray slots a press can pick from (1 to this).</summary>
    public virtual int Slots => 3;

    /// <summary>The pop-up shows even when the placed piece's name is no piece kind ("+ 0").</summary>
    public virtual bool PopupWithoutKind => true;

    public void Attach(BoardController controller) => _controller = controller;

    /// <summary>The board at the start of the scene: all empty, as a fresh board scene is.</summary>
    public virtual void PrepareBoard() => Board.Reset();

    /// <summary>After the controller's own start (music, layout).</summary>
    public virtual void Started() { }

    /// <summary>Every frame, after the pointer.</summary>
    public virtual void AfterPointer() { }

    /// <summary>Where a piece picked up from this slot returns when its drop is refused.</summary>
    public virtual Vector3 HomeOf(int slot) => new(Tray.SlotX(Session.Screen.LayoutWidth, slot), Tray.SlotY, 0);

    /// <summary>A release starts the line check's per-drop offsets afresh (see <see cref="StartRelease"/>).</summary>
    public virtual bool ReleaseStartsFreshDrop => true;

    /// <summary>What every release resets before the preview's verdict is read.</summary>
    public virtual void StartRelease() => Controller.StartScoredRelease();

    /// <summary>A release the preview did not refuse (a piece may or may not be held).</summary>
    public virtual void Accept()
    {
        if (Controller.HeldPiece != null) Controller.ScoredTurn();
    }

    /// <summary>Shows the mode's step of a turn the game played: its special cells and its threat.</summary>
    public virtual void ShowTurn(in TurnResult turn) { }

    /// <summary>A revive has undone the mode's threat in the game: show it (the bombs it defused, the full clock).</summary>
    public virtual void UndoThreat(ReviveKind paidWith, CellMask defusedBombs) { }

    /// <summary>The mode's gem is a diamond cell with its own tag rather than a gem on a filled cell.</summary>
    public virtual bool GemIsDiamond => false;

    /// <summary>A cleared line is about to empty cell n.</summary>
    public virtual void CellClearing(int n) { }

    /// <summary>Shows a cell the game has just made a gem or a diamond cell.</summary>
    protected void ShowSpecialCell(int n, Sprite sprite)
    {
        if (n < 0) return;
        View.Paint(n, sprite);
        View.ShowKind(n);
    }
}
