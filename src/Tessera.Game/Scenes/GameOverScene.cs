using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Modes;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Ads;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Scenes;

/// <summary>
/// A plain game-over screen: the score of the game just played, the best score of its mode, and a button that
/// starts a new game of the same mode (Classic when the mode is not one of the three).
/// </summary>
public sealed class GameOverScene : ISceneBuilder
{
    private readonly GameSession _session;

    public GameOverScene(GameSession session) => _session = session;

    public string Name => SceneNames.GameOver;

    public void Build(Runtime rt)
    {
        var canvas = rt.Create("Canvas");
        canvas.Size = new Vector2(720, 1280);

        // One card holds the result and both ways on, so neither button floats loose under it.
        var card = rt.Create("GameOverCard", canvas);
        card.LocalPosition = new Vector3(360, 640, 0);
        card.Size = new Vector2(580, 800);
        card.Image = new Image { Sprite = Sprites.Panel };

        var played = PlayedMode(rt);
        Label(rt, card, "GameOverTitle", "GAME OVER", 0, 320, 66, Ui.Gold);
        Label(rt, card, "GameOverMode", played.Title, 0, 255, 30, Ui.SoftInk);
        Label(rt, card, "ScoreLabel", "SCORE", 0, 165, 32, Ui.SoftInk);
        var score = Label(rt, card, "FinalScore", "0", 0, 95, 92);
        Label(rt, card, "BestLabel", "BEST", 0, -5, 32, Ui.SoftInk);
        var best = Label(rt, card, "BestScore", "0", 0, -65, 60, Ui.Gold);

        var again = rt.Create("BtnPlayAgain", card);
        again.LocalPosition = new Vector3(0, -190, 0);
        again.Size = new Vector2(340, 100);
        again.Image = new Image { Sprite = Sprites.ButtonGreen };
        again.Button = new Button();
        again.Button.OnClick(() => GameLoader.OpenMode(rt, PlayedMode(rt).Id));
        Label(rt, again, "BtnPlayAgainText", "PLAY AGAIN", 0, 0, 42);

        var home = rt.Create("BtnHome", card);
        home.LocalPosition = new Vector3(0, -310, 0);
        home.Size = new Vector2(340, 90);
        home.Image = new Image { Sprite = Sprites.ButtonBlue };
        home.Button = new Button();
        // The game over already counted and logged its end; going home adds only the leave event.
        home.Button.OnClick(() => MainMenuController.OpenScene(rt, "MainMenu1"));
        Label(rt, home, "BtnHomeText", "MAIN MENU", 0, 0, 38);

        canvas.AddBehaviour(new GameOverScores { Session = _session, Score = score, Best = best });
    }

    /// <summary>The mode the result belongs to, by the name the menu gives it; Classic when none was played.</summary>
    private static GameMode PlayedMode(Runtime rt) => GameMode.ById(rt.Prefs.Get(Keys.GameMode)) ?? GameMode.Classic;

    private static SceneObject Label(Runtime rt, SceneObject parent, string name, string value, float x, float y, float size,
        Rgba? color = null)
    {
        var o = rt.Create(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Size = new Vector2(520, size * 1.3f);
        o.Text = new Text { Value = value, Size = size, Color = color ?? Ui.Ink };
        return o;
    }

    private sealed class GameOverScores : Behaviour
    {
        public required GameSession Session { get; init; }
        public required SceneObject Score { get; init; }
        public required SceneObject Best { get; init; }

        public override void Start()
        {
            if (Find("Canvas") is { } canvas) ScreenLayout.FitCanvas(canvas, Input.ScreenWidth, Input.ScreenHeight);
            Score.Text!.Value = Session.Score.ToString(CultureInfo.InvariantCulture);
            Best.Text!.Value = Prefs.Get(PlayedMode(Runtime).HighScore).ToString(CultureInfo.InvariantCulture);
            // A full-screen advert after each game: shown now if one is loaded, else as soon as one loads.
            AdsManager.Instance(Runtime)?.ShowInterstitial(true);
        }
    }
}
