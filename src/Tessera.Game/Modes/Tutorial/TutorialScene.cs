using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Scenes;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Keyboard;
using Tessera.Platform;

namespace Tessera.Game.Modes.Tutorial;

/// <summary>
/// The tutorial: a title and a line saying what to do, the skip button "ButtonClose", the tutorial's own
/// board, one piece in the middle of the tray, the pointing hand, and the congratulation panel (scaled 0
/// until the fourth drop). There is no in-game bar: the tutorial has no pause, shop or score.
/// </summary>
public sealed class TutorialScene : ISceneBuilder
{
    private readonly GameSession _session;

    public TutorialScene(GameSession session) => _session = session;

    public string Name => SceneNames.Tutorial;

    /// <summary>The hand's parent: hint heights are local to it.</summary>
    public static readonly Vector3 HandParentPosition = new(360, 660, 0);

    public void Build(Runtime rt)
    {
        SoundManager.AddTo(rt);
        var canvas = BoardSceneLayout.Canvas(rt);

        Ui.Label(canvas, "TutorialTitle", new Vector2(360, 1165), "HOW TO PLAY", 58);
        Ui.Label(canvas, "TutorialSubtitle", new Vector2(360, 1105), "Full rows and columns clear", 34,
            Rgba.Bytes(170, 180, 205));
        var caption = Ui.Label(canvas, "TutorialText", new Vector2(360, 1000), TutorialBoard.FirstCaption, 42,
            Rgba.Bytes(255, 214, 102));
        var skip = Ui.Button(canvas, "ButtonClose", new Vector2(640, 1222), new Vector2(124, 66), Sprites.ButtonGrey, "SKIP");

        var (_, view) = BoardSceneLayout.Board(rt, canvas, _session);
        TutorialBoard.Lay(Enumerable.Range(0, BoardState.CellCount).Select(n => view[n]).ToArray());
        var tray = BoardSceneLayout.TrayParent(rt, canvas);

        BoardTemplates.RegisterPieces(rt);
        var scorePopup = rt.RegisterTemplate(BoardTemplates.ScorePopupTemplate());
        var first = rt.Template(TutorialBoard.FirstPiece)!;
        Tray.CreatePiece(rt, first, tray, 1, new Vector3(360, Tray.SlotY, 0));

        var hand = Hand(rt, canvas);
        // Score pop-ups rise over the board but stay behind the congratulation panel.
        var popups = rt.Create("Popups", canvas);
        var congratulation = CongratulationPanel(canvas, rt.Prefs.Get(Keys.ModeAfterTutorial) == "");

        var policy = new TutorialPolicy
        {
            ScriptTemplates = BoardTemplates.Templates(rt, TutorialBoard.ListObj),
            Congratulation = congratulation,
            Hand = hand,
            Caption = caption,
        };
        var controller = rt.Create("GameController").AddBehaviour(new BoardController
        {
            View = view,
            Policy = policy,
            ScorePopupTemplate = scorePopup,
            PopupParent = popups,
        });
        skip.Button!.Bind(controller, _ => policy.Skip());
        // The cursor goes with the pop-ups: over the board, under the congratulation.
        rt.Create("KeyboardPlay").AddBehaviour(new KeyboardPlay { Board = controller, Cursor = KeyboardPlay.CreateCursor(popups) });
    }

    /// <summary>
    /// The pointing hand, drawn over the board and the tray. Its fingertip is at the hand object's own
    /// position, so a hint height is the height the finger points at.
    /// </summary>
    private static SceneObject Hand(Runtime rt, SceneObject canvas)
    {
        var parent = rt.Create("HandParent", canvas);
        parent.LocalPosition = HandParentPosition;
        var hand = rt.Create("Hand", parent);
        hand.LocalPosition = TutorialPolicy.HandHome;
        hand.LocalScale = TutorialPolicy.HandShown;
        hand.Size = new Vector2(1, 1);
        var icon = rt.Create("HandIcon", hand);
        // The drawing's index fingertip sits near the top edge, a little left of its centre.
        icon.LocalPosition = new Vector3(0.05f, -0.47f, 0);
        icon.Size = new Vector2(1, 1);
        icon.Image = new Image { Sprite = Sprites.Hand };
        return hand;
    }

    private static SceneObject CongratulationPanel(SceneObject canvas, bool toMenu)
    {
        var panel = Ui.Node(canvas, "Congratulation", new Vector2(360, 640), new Vector2(720, 1280));
        panel.LocalScale = new Vector3(0, 0, 1);
        Ui.Backdrop(panel, "CongratulationShade");
        var card = Ui.Plate(panel, "CongratulationCard", new Vector2(0, 40), new Vector2(580, 560), Sprites.Panel);
        Ui.Plate(card, "CongratulationStar", new Vector2(0, 150), new Vector2(150, 150), Sprites.Star);
        Ui.Label(card, "CongratulationTitle", new Vector2(0, 20), "WELL DONE!", 70, Rgba.Bytes(255, 214, 102));
        Ui.Label(card, "CongratulationText", new Vector2(0, -75), "You are ready to play", 40);
        Ui.Label(card, "CongratulationNext", new Vector2(0, -170), toMenu ? "Back to the menu in a moment…" : "Your game starts in a moment…", 32,
            Rgba.Bytes(170, 180, 205));
        return panel;
    }
}
