using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Shell.Ads;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Shell.Keyboard;

/// <summary>
/// Playing a board from the keyboard or a gamepad: the arrows (or WASD) move a cursor over the board, starting
/// on its centre; 1, 2, 3 or Tab take a tray piece in hand, which then floats with its anchor on the cursor;
/// Enter or Space drops it once the placement preview has judged that spot and shows it fits; Escape puts it
/// back; Pause (the pad's Start) opens the pause menu. The drop itself is the board controller's own release,
/// so every rule of a drop holds as it does for the mouse. The cursor is shown only while keys are in use: a
/// move of the mouse hides it.
/// </summary>
public sealed class KeyboardPlay : Behaviour
{
    public const string CursorName = "KeyCursor";
    public const int StartCell = 44;
    // Two fixed steps with the piece on its new spot: the preview has judged it by then.
    private const double SettleSeconds = 0.045;

    private int _cursor = StartCell;
    private bool _inUse;
    private bool _dropWanted;
    private double _movedAt;
    private Vector2 _lastPointer;
    private SceneObject? _keyPiece;
    // A piece asked for while it was still sliding to its slot: it is taken once it is there.
    private int _pendingPick;

    public required BoardController Board { get; init; }
    public required SceneObject Cursor { get; init; }

    /// <summary>The board cell under the cursor.</summary>
    public int CursorCell => _cursor;

    /// <summary>The piece in hand, when a key took it.</summary>
    private SceneObject? KeyHeld => Board.HeldPiece is { } p && p == _keyPiece ? p : null;

    public override void Start() => _lastPointer = Input.PointerPosition;

    public override void Update()
    {
        if (Input.PointerWentDown || Vector2.DistanceSquared(Input.PointerPosition, _lastPointer) > 4)
        {
            // The mouse takes over: a piece the keys hold goes home rather than hang over the board.
            _inUse = false;
            _pendingPick = 0;
            if (KeyHeld != null) Board.CancelDrag();
        }
        _lastPointer = Input.PointerPosition;
        LetGoOfKeyPiece();

        bool playing = ScreenState.Current(Runtime) is ScreenNames.Playing or ScreenNames.Tutorial && !AdvertCover.InFront(Runtime);
        if (playing)
            foreach (var key in Input.KeysPressed)
                // While the mouse drags, the keys leave its piece alone; only pausing still works.
                if (!Input.PointerDown || key == Key.Pause) Handle(key);
        if (!playing) _dropWanted = false;

        if (playing && _pendingPick != 0) Pick(_pendingPick, byKey: false);
        if (KeyHeld is { } held) FloatOverCursor(held);
        if (_dropWanted && KeyHeld != null && Clock.Time - _movedAt >= SettleSeconds) Drop();

        Cursor.ActiveSelf = _inUse && playing;
        if (Cursor.ActiveSelf) Outline.Fit(Cursor, BoardCells.Centre(_cursor), new Vector2(BoardCells.Pitch), 2);
    }

    private void Handle(Key key)
    {
        switch (key)
        {
            case Key.Up or Key.W: Move(1, 0); break;
            case Key.Down or Key.S: Move(-1, 0); break;
            case Key.Left or Key.A: Move(0, -1); break;
            case Key.Right or Key.D: Move(0, 1); break;
            case Key.One or Key.Kp1: Pick(1); break;
            case Key.Two or Key.Kp2: Pick(2); break;
            case Key.Three or Key.Kp3: Pick(3); break;
            case Key.Tab: PickNext((Input.Modifiers & KeyModifiers.Shift) != 0 ? -1 : 1); break;
            case Key.Enter or Key.KpEnter or Key.Space:
                _inUse = true;
                if (Board.HeldPiece == null && _pendingPick == 0) PickNext(1);
                else _dropWanted = true;
                break;
            case Key.Escape when KeyHeld != null:
                // The back key puts the piece back instead of pausing.
                Input.ConsumeBack();
                Board.CancelDrag();
                _dropWanted = false;
                break;
            case Key.Pause:
                Board.CancelDrag();
                Find("InGameBar")?.GetBehaviour<InGameBarController>()?.OpenPauseMenu();
                break;
        }
    }

    /// <summary>A key piece no longer in hand (dropped, put back, or replaced by a mouse press) is forgotten, at home.</summary>
    private void LetGoOfKeyPiece()
    {
        if (_keyPiece == null || Board.HeldPiece == _keyPiece) return;
        if (!_keyPiece.IsDestroyed && !_keyPiece.IsDestroyPending && Tray.SlotOfTag(_keyPiece.Tag) is var slot and > 0)
            Tray.PutBack(_keyPiece, Board.Policy.HomeOf(slot));
        _keyPiece = null;
    }

    private void Move(int rows, int columns)
    {
        _inUse = true;
        int row = Math.Clamp(_cursor / BoardState.Size + rows, 0, BoardState.Size - 1);
        int column = Math.Clamp(_cursor % BoardState.Size + columns, 0, BoardState.Size - 1);
        _cursor = row * BoardState.Size + column;
        _movedAt = Clock.Time;
        _dropWanted = false;
    }

    /// <param name="byKey">A key asked for it now (a drop asked for earlier is then forgotten).</param>
    private void Pick(int slot, bool byKey = true)
    {
        _inUse = true;
        _pendingPick = 0;
        if (slot > Board.Policy.Slots || FindWithTag(Tray.TagOf(slot)) is not { } piece) return;
        if (MathF.Abs(piece.LocalPosition.X - Board.Policy.HomeOf(slot).X) > 0.5f)
        {
            // The tray's slide moves it until it is home; in hand now, it would be pulled back to the tray.
            _pendingPick = slot;
            return;
        }
        Board.CancelDrag();
        LetGoOfKeyPiece();
        Board.PickUp(piece);
        _keyPiece = piece;
        piece.LocalScale = new Vector3(Tray.HeldScale, Tray.HeldScale, 1);
        piece.SetSiblingIndex(int.MaxValue);
        _movedAt = Clock.Time;
        if (byKey) _dropWanted = false;
    }

    /// <summary>The next tray piece after the one in hand (or the first), going round.</summary>
    private void PickNext(int direction)
    {
        int current = Board.HeldPiece is { } held ? Tray.SlotOfTag(held.Tag) : 0;
        int slots = Board.Policy.Slots;
        for (int i = 1; i <= slots; i++)
        {
            int slot = ((current - 1 + direction * i) % slots + slots) % slots + 1;
            if (current == 0 && direction < 0) slot = slots - i + 1;
            if (FindWithTag(Tray.TagOf(slot)) != null)
            {
                Pick(slot);
                return;
            }
        }
    }

    /// <summary>Where the piece stands with its anchor probe on the cursor cell's centre.</summary>
    private void FloatOverCursor(SceneObject piece)
    {
        var probe = piece.Collider?.Offset ?? Vector2.Zero;
        var at = BoardCells.Centre(_cursor) - probe * Tray.HeldScale;
        piece.LocalPosition = new Vector3(at, 0);
    }

    private void Drop()
    {
        _dropWanted = false;
        var verdict = Board.Session.Preview;
        if (verdict.IsRefused || verdict.Cells.Count == 0 || verdict.Cells[0] != _cursor)
        {
            // Not here: the piece stays in hand for another spot.
            Board.PlayEffectOnce(Clips.RefusedMove);
            return;
        }
        Board.Release();
    }

    /// <summary>The cursor's outline, drawn over the board and under any panel.</summary>
    public static SceneObject CreateCursor(SceneObject canvas) => Outline.Create(canvas, CursorName, Rgba.Bytes(255, 232, 120), 6);
}
