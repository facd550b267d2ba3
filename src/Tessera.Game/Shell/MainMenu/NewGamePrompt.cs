using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Modes;
using Tessera.Game.Session.Saving;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>
/// The menu's way into a new game of a mode. A mode with a saved game asks first ("Start a new game? Your
/// saved game will be lost."): "BtnReplaceYes" gives the saved game up and starts afresh, "BtnReplaceNo"
/// (or the back key) keeps it and stays on the menu. A mode with nothing saved starts at once.
/// </summary>
public sealed class NewGamePrompt : Behaviour
{
    public const string PanelName = "ReplaceSave";
    public const string Question = "Start a new game?";
    public const string Warning = "Your saved game will be lost.";

    private GameMode? _mode;

    public SceneObject Panel { get; set; } = null!;
    /// <summary>"ReplaceSaveMode": the mode asked about and its saved score.</summary>
    public SceneObject ModeTitle { get; set; } = null!;
    public ContinueButton? Saves { get; set; }

    /// <summary>The mode the open prompt asks about, or null while it is closed.</summary>
    public GameMode? Asking => _mode;

    /// <summary>A mode button: a new game, after asking when that mode has a saved game to lose.</summary>
    public void Choose(GameMode mode)
    {
        var saved = GameKeeper.Load(Runtime).Of(mode);
        if (saved == null)
        {
            MainMenuController.OpenScene(Runtime, mode.Scene);
            return;
        }
        _mode = mode;
        ModeTitle.Text!.Value = $"{mode.Title}  ·  {saved.Score.ToString(CultureInfo.InvariantCulture)}";
        Runtime.Tweens.ScaleTo(Panel, Vector3.One, 0.2);
        ScreenState.Enter(Runtime, ScreenNames.ReplaceSave);
    }

    /// <summary>"BtnReplaceYes": the saved game of the mode goes, and its new game starts.</summary>
    public void Replace()
    {
        if (_mode is not { } mode) return;
        _mode = null;
        GameKeeper.Discard(Runtime, mode);
        Saves?.Refresh();
        MainMenuController.OpenScene(Runtime, mode.Scene);
    }

    /// <summary>"BtnReplaceNo" and the back key: nothing changes, the menu is in front again.</summary>
    public void Keep()
    {
        _mode = null;
        Runtime.Tweens.ScaleTo(Panel, Vector3.Zero, 0.15);
        ScreenState.Enter(Runtime, ScreenNames.MainMenu);
    }

    /// <summary>The prompt, closed (scale 0) until a mode with a saved game is chosen.</summary>
    public static NewGamePrompt AddTo(SceneObject canvas, ContinueButton? saves)
    {
        var panel = Ui.Node(canvas, PanelName, new Vector2(360, 640), new Vector2(720, 1280));
        panel.LocalScale = Vector3.Zero;
        var prompt = panel.AddBehaviour(new NewGamePrompt { Panel = panel, Saves = saves });
        Ui.Backdrop(panel, PanelName + "Shade");
        var box = Ui.Plate(panel, PanelName + "Box", new Vector2(0, 60), new Vector2(580, 470), Sprites.Panel);
        prompt.ModeTitle = Ui.Label(box, PanelName + "Mode", new Vector2(0, 150), "", 40, Ui.Gold);
        Ui.Label(box, PanelName + "Question", new Vector2(0, 70), Question, 40);
        Ui.Label(box, PanelName + "Warning", new Vector2(0, 15), Warning, 30, Ui.SoftInk);
        Ui.IconRowButton(box, "BtnReplaceNo", new Vector2(-130, -120), new Vector2(230, 96), Sprites.ButtonGreen, "KEEP IT")
            .Button!.Bind(prompt, p => p.Keep());
        Ui.IconRowButton(box, "BtnReplaceYes", new Vector2(130, -120), new Vector2(230, 96), Sprites.ButtonRed, "NEW GAME", captionSize: 34)
            .Button!.Bind(prompt, p => p.Replace());
        return prompt;
    }
}
