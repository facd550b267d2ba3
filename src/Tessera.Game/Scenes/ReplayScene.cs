using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Modes.Survival;
using Tessera.Game.Modes.TimeAttack;
using Tessera.Game.Replay;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Rules.Modes;

namespace Tessera.Game.Scenes;

/// <summary>
/// A watched game: the board scene's look (top bar, board, tray, the mode's clock or bomb labels) around a
/// <see cref="ReplayBoard"/>, with the replay's controls on the top row where play has its pause and shop
/// buttons. Its board is a session of its own, never the player's.
/// </summary>
public sealed class ReplayScene : ISceneBuilder
{
    public const string SceneName = "Replay";

    public string Name => SceneName;

    public void Build(Runtime rt)
    {
        var request = ReplayRequest.Current(rt);
        var mode = request?.Record.Mode ?? GameMode.Classic;
        var look = new GameSession();
        look.EnsureLoaded(rt);

        SoundManager.AddTo(rt);
        var canvas = BoardSceneLayout.Canvas(rt);
        var (bar, scoreLabel, gemsLabel) = BoardSceneLayout.TopBar(rt, canvas);
        // The replay's controls take the left of the top row; the diamonds move to its right end.
        gemsLabel.Parent!.LocalPosition = new Vector3(240, 115, 0);
        var (board, view) = BoardSceneLayout.Board(rt, canvas, look);
        var tray = BoardSceneLayout.TrayParent(rt, canvas);
        BoardTemplates.RegisterPieces(rt);
        var popup = rt.RegisterTemplate(BoardTemplates.ScorePopupTemplate());

        var title = request?.Title ?? Modes.GameMode.All.First(m => m.Rules == mode).Title;
        var caption = Ui.Label(bar, "ModeTitle", new Vector2(-48, 20),
            request is { PlayerName.Length: > 0 } r ? $"{r.PlayerName}  ·  {title}" : title, 30, Ui.SoftInk, TextAlign.Right);
        // Right-aligned: it runs left from its place, and stops short of the screen's edge.
        caption.Size = new Vector2(290, caption.Size.Y);
        caption.Text!.Fit = TextFit.Ellipsis;
        // The trophy shows the score of the row the game was opened from; a file opened by itself has none.
        if (bar.FindChild("BestPlate") is { } bestPlate)
        {
            if (request?.RowScore is { } rowScore) bestPlate.FindChild("HighScore")!.Text!.Value = rowScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
            else bestPlate.ActiveSelf = false;
        }

        SceneObject? clock = null;
        if (mode == GameMode.TimeAttack) clock = GameplayTimeAttackScene.ClockPlate(rt, bar, 0); // in the middle of the top row
        var bombs = mode == GameMode.Survival ? Bombs.AddLabels(rt, board.Children.ToArray()) : [];

        var banner = Ui.Plate(canvas, "ReplayBanner", new Vector2(360, 610), new Vector2(620, 96), null, Rgba.Bytes(18, 22, 44, 225));
        banner.Image!.Roundness = 0.45f;
        var bannerText = Ui.Label(banner, "ReplayBannerText", Vector2.Zero, "", 40, Ui.Gold);
        bannerText.Size = new Vector2(580, 60);
        bannerText.Text!.Fit = TextFit.Shrink;
        banner.ActiveSelf = false;

        var player = rt.Create(ReplayBoard.ObjectName).AddBehaviour(new ReplayBoard
        {
            Look = look, View = view, Canvas = canvas, TrayParent = tray,
            PieceTemplates = BoardTemplates.Templates(rt, PieceCatalog.Names),
            ScorePopupTemplate = popup, ScoreLabel = scoreLabel, GemsLabel = gemsLabel,
            Banner = banner, ClockLabel = clock, BombLabels = bombs,
        });
        Controls(rt, canvas, player);
    }

    private static void Controls(Runtime rt, SceneObject canvas, ReplayBoard player)
    {
        var close = Ui.IconRowButton(canvas, "BtnReplayClose", new Vector2(50, 1215), new Vector2(76, 76), Sprites.ButtonRed, icon: Sprites.Close);
        var pause = Ui.IconRowButton(canvas, "BtnReplayPause", new Vector2(134, 1215), new Vector2(76, 76), Sprites.ButtonBlue, icon: Sprites.Pause);
        var speed = Ui.CaptionedRowButton(canvas, "BtnReplaySpeed", new Vector2(228, 1215), new Vector2(96, 76), Sprites.ButtonOrange, "1×", captionSize: 34);
        var controls = canvas.AddBehaviour(new ReplayControls { Board = player, SpeedCaption = speed.Caption, PauseIcon = pause.FindChild("BtnReplayPauseIcon")! });
        close.Button!.Bind(controls, c => c.Close());
        pause.Button!.Bind(controls, c => c.TogglePause());
        speed.Plate.Button!.Bind(controls, c => c.NextSpeed());
    }
}
