using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Modes;
using Tessera.Game.Modes.Revive;
using Tessera.Game.Session;
using Tessera.Game.Session.Saving;
using Tessera.Game.Shell;
using Tessera.Game.Shell.InGame;
using Tessera.Game.Shell.Keyboard;
using Tessera.Platform;

namespace Tessera.Game.Scenes;

/// <summary>The parts every board scene is laid out from, so the modes look alike.</summary>
public static class BoardSceneLayout
{
    /// <summary>
    /// What every board scene with the in-game bar is made of: the sound manager, the top bar, the board, the
    /// tray with its first deal, the piece and pop-up templates, the bar's buttons and the revive panel.
    /// A mode's builder adds its own parts and its controller.
    /// </summary>
    public static BoardScene Build(Runtime rt, GameSession session)
    {
        SoundManager.AddTo(rt);
        var canvas = Canvas(rt);
        var (bar, scoreLabel, gemsLabel) = TopBar(rt, canvas);
        var (board, view) = Board(rt, canvas, session);
        var tray = TrayParent(rt, canvas);

        BoardTemplates.RegisterPieces(rt);
        var scorePopup = rt.RegisterTemplate(BoardTemplates.ScorePopupTemplate());
        InGameBar.AddTo(rt, canvas);
        var revivePanel = RevivePanel.Register(rt, view);

        var deal = tray.AddBehaviour(new FirstDeal
        {
            Session = session,
            TrayParent = tray,
            Templates = BoardTemplates.Templates(rt, PieceCatalog.Names),
            StartTime = rt.Clock.Time,
        });
        return new BoardScene(canvas, bar, board, tray, scorePopup, revivePanel, view, deal, scoreLabel, gemsLabel);
    }

    /// <summary>Wires a mode's board controller to the scene's templates and adds it as "GameController".</summary>
    public static BoardController AddController(Runtime rt, BoardScene scene, ModePolicy policy)
    {
        scene.Deal.Mode = policy.Mode?.Rules;
        var controller = rt.Create("GameController").AddBehaviour(new BoardController
        {
            View = scene.View,
            Policy = policy,
            PieceTemplates = BoardTemplates.Templates(rt, PieceCatalog.Names),
            ScorePopupTemplate = scene.ScorePopupTemplate,
            RevivePanelTemplate = scene.RevivePanelTemplate,
            PopupParent = scene.Canvas,
            ScoreLabel = scene.ScoreLabel,
            GemsLabel = scene.GemsLabel,
        });
        // After the controller and the first deal, so a continued game replaces what they set up.
        if (policy.Mode != null) rt.Create(GameKeeper.ObjectName).AddBehaviour(new GameKeeper { Board = controller });
        rt.Create("KeyboardPlay").AddBehaviour(new KeyboardPlay { Board = controller, Cursor = KeyboardPlay.CreateCursor(scene.Canvas) });
        return controller;
    }

    public static SceneObject Canvas(Runtime rt)
    {
        var canvas = rt.Create("Canvas");
        canvas.Size = new Vector2(720, 1280);
        return canvas;
    }

    /// <summary>
    /// The bar above the board: the diamond balance on the top row (the in-game bar's pause and shop buttons
    /// stand at its two ends; the music and sound toggles live on the pause menu), the mode and best score,
    /// then the running score.
    /// </summary>
    public static (SceneObject Bar, SceneObject Score, SceneObject Gems) TopBar(Runtime rt, SceneObject canvas)
    {
        var bar = rt.Create("TopBar", canvas);
        bar.LocalPosition = new Vector3(360, 1100, 0);
        bar.Size = new Vector2(720, 360);

        var gemsPlate = rt.Create("GemsPlate", bar);
        // Wide enough for a six-digit balance without running into the shop button.
        gemsPlate.LocalPosition = new Vector3(136, 115, 0);
        gemsPlate.Size = new Vector2(210, 66);
        gemsPlate.Image = new Image { Sprite = null, Color = Rgba.Bytes(0, 0, 0, 70), Roundness = 0.5f };
        var gemIcon = rt.Create("TotalGemsIcon", gemsPlate);
        gemIcon.LocalPosition = new Vector3(-72, 0, 0);
        gemIcon.Size = new Vector2(50, 50);
        gemIcon.Image = new Image { Sprite = Sprites.DiamondIcon };
        var gems = rt.Create("TotalGems", gemsPlate);
        gems.LocalPosition = new Vector3(-38, 0, 0);
        gems.Size = new Vector2(130, 50);
        gems.Text = new Text { Value = "0", Size = 36, Align = TextAlign.Left };

        // Right of centre: the mode's name sits to its left on the same line (see ModeTitle).
        var best = rt.Create("BestPlate", bar);
        best.LocalPosition = new Vector3(56, 20, 0);
        best.Size = new Vector2(260, 56);
        var trophy = rt.Create("HighScoreIcon", best);
        trophy.LocalPosition = new Vector3(-70, 0, 0);
        trophy.Size = new Vector2(44, 44);
        trophy.Image = new Image { Sprite = Sprites.Trophy };
        var high = rt.Create("HighScore", best);
        high.LocalPosition = new Vector3(-38, 0, 0);
        high.Size = new Vector2(180, 48);
        high.Text = new Text { Value = "0", Size = 38, Align = TextAlign.Left, Color = Rgba.Bytes(255, 214, 102) };

        var score = rt.Create("CurrentScore", bar);
        score.LocalPosition = new Vector3(0, -80, 0);
        score.Size = new Vector2(400, 110);
        score.Text = new Text { Value = "0", Size = 96 };
        return (bar, score, gems);
    }

    /// <summary>
    /// The mode's name on the best-score line, left of the trophy, so every board says which game it is and
    /// whose best score the trophy shows.
    /// </summary>
    public static SceneObject ModeTitle(BoardScene scene, string title)
    {
        var label = Ui.Label(scene.Bar, "ModeTitle", new Vector2(-48, 20), title, 30, Ui.SoftInk, TextAlign.Right);
        return label;
    }

    /// <summary>The framed board and its 100 cells, each with its collider and preview, and the view they make up.</summary>
    public static (SceneObject Board, BoardView View) Board(Runtime rt, SceneObject canvas, GameSession session)
    {
        float side = 10 * BoardCells.Pitch;
        var frame = rt.Create("BoardFrame", canvas);
        frame.LocalPosition = new Vector3(BoardCells.Left + side / 2, BoardCells.Bottom + side / 2, 0);
        frame.Size = new Vector2(side + 16, side + 16);
        frame.Image = new Image { Sprite = Sprites.BoardFrame };

        var board = rt.Create("Board", canvas);
        var empty = session.EmptyCellImage;
        var cells = new SceneObject[BoardState.CellCount];
        var view = new BoardView(session, cells);
        for (int n = 0; n < BoardState.CellCount; n++)
        {
            var cell = rt.Create(BoardCells.NameOf(n)!, board);
            var c = BoardCells.Centre(n);
            cell.LocalPosition = new Vector3(c, 0);
            cell.Size = new Vector2(BoardCells.Pitch, BoardCells.Pitch);
            cell.Tag = BoardCells.EmptySlot;
            cell.Image = new Image { Sprite = empty };
            cell.Collider = new Collider { Size = new Vector2(BoardCells.Pitch, BoardCells.Pitch) };
            cell.AddBehaviour(new PlacementPreview { CellNumber = n, View = view });
            cells[n] = cell;
        }
        return (board, view);
    }

    /// <summary>The tray's parent sits at the layout origin, so tray positions are layout coordinates.</summary>
    public static SceneObject TrayParent(Runtime rt, SceneObject canvas)
    {
        var area = rt.Create("TrayArea", canvas);
        area.LocalPosition = new Vector3(360, 135, 0);
        // Tall enough for a five-square bar standing upright in a slot.
        area.Size = new Vector2(690, 250);
        area.Image = new Image { Sprite = null, Color = Rgba.Bytes(255, 255, 255, 18), Roundness = 0.15f };

        var tray = rt.Create("Tray", canvas);
        tray.LocalPosition = Vector3.Zero;
        return tray;
    }
}
