using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Modes.Revive;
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
    public string Name => SceneNames.GameOver;

    public void Build(Runtime rt)
    {
        var canvas = rt.Create("Canvas");
        canvas.Size = new Vector2(720, 1280);

        var card = rt.Create("GameOverCard", canvas);
        card.LocalPosition = new Vector3(360, 700, 0);
        card.Size = new Vector2(580, 640);
        card.Image = new Image { Sprite = Sprites.Panel };

        Label(rt, card, "GameOverTitle", "Game Over", 0, 230, 66);
        Label(rt, card, "ScoreLabel", "Score", 0, 120, 36);
        var score = Label(rt, card, "FinalScore", "0", 0, 50, 92);
        Label(rt, card, "BestLabel", "Best", 0, -50, 36);
        var best = Label(rt, card, "BestScore", "0", 0, -110, 60);

        var again = rt.Create("BtnPlayAgain", card);
        again.LocalPosition = new Vector3(0, -230, 0);
        again.Size = new Vector2(320, 100);
        again.Image = new Image { Sprite = Sprites.ButtonGreen };
        again.Button = new Button();
        again.Button.OnClick(() => LoadDataClassic.OpenMode(rt, PlayedMode(rt).GameMode));
        Label(rt, again, "BtnPlayAgainText", "Play again", 0, 0, 44);

        var home = rt.Create("BtnHome", card);
        home.LocalPosition = new Vector3(0, -380, 0);
        home.Size = new Vector2(320, 90);
        home.Image = new Image { Sprite = Sprites.ButtonBlue };
        home.Button = new Button();
        // The game over already counted and logged its end; going home adds only the leave event.
        home.Button.OnClick(() => MainMenuClassic.OpenClassic(rt, "MainMenu1"));
        Label(rt, home, "BtnHomeText", "Main menu", 0, 0, 40);

        canvas.AddBehaviour(new GameOverScores { score = score, best = best });
    }

    private static ModeKeys PlayedMode(Runtime rt) => ModeKeys.For(rt.Prefs.Get(Keys.GameMode)) ?? ModeKeys.Classic;

    private static SceneObject Label(Runtime rt, SceneObject parent, string name, string value, float x, float y, float size)
    {
        var o = rt.Create(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Size = new Vector2(520, size * 1.3f);
        o.Text = new Text { Value = value, Size = size };
        return o;
    }

    private sealed class GameOverScores : Behaviour
    {
        public SceneObject score = null!, best = null!;

        public override void Start()
        {
            if (Find("Canvas") is { } canvas) MainMenuClassic.newScale(canvas, Input.ScreenWidth, Input.ScreenHeight);
            score.Text!.Value = LoadDataClassic.Of(Runtime).ClassicScore.ToString(CultureInfo.InvariantCulture);
            best.Text!.Value = Prefs.Get(PlayedMode(Runtime).HighScore).ToString(CultureInfo.InvariantCulture);
            // A full-screen advert after each game: shown now if one is loaded, else as soon as one loads.
            AdsManager.instance(Runtime)?.showInterstitial(true);
        }
    }
}
