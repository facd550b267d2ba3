using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Modes;
using Tessera.Game.Session;
using Tessera.Game.Session.Saving;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>
/// "BtnContinue": shown on the menu while a game in progress is saved, it says which mode and score it holds
/// and opens that mode's board with the saved game on it. A save that cannot be continued is set aside
/// when the menu starts, and the button stays hidden.
/// </summary>
public sealed class ContinueButton : Behaviour
{
    public const string Name = "BtnContinue";

    private SavedGame? _saved;

    public SceneObject Button { get; set; } = null!;
    public SceneObject Caption { get; set; } = null!;
    /// <summary>The tagline that the button stands in place of while it is shown.</summary>
    public SceneObject? Tagline { get; set; }

    public override void Start()
    {
        _saved = GameKeeper.Load(Runtime);
        Button.ActiveSelf = _saved != null;
        if (Tagline != null) Tagline.ActiveSelf = _saved == null;
        if (_saved?.GameMode is not { } mode) return;
        if (Caption.Text is { } t) t.Value = $"CONTINUE {mode.Title}  ·  {_saved.Score.ToString(CultureInfo.InvariantCulture)}";
        // In the colour of its mode's button below.
        Button.Image!.Sprite = mode == GameMode.Survival ? Sprites.ButtonOrange : mode == GameMode.TimeAttack ? Sprites.ButtonBlue : Sprites.ButtonGreen;
    }

    public void Continue()
    {
        if (_saved?.GameMode is not { } mode) return;
        GameSession.Of(Runtime).Continuing = _saved;
        MainMenuController.OpenScene(Runtime, mode.Scene);
    }

    /// <summary>The button, hidden until the menu has looked for a save; it sits where the tagline is.</summary>
    public static ContinueButton AddTo(SceneObject canvas, SceneObject? tagline)
    {
        // The behaviour lives beside the button, not on it: a hidden button's behaviours would not start.
        var slot = Ui.Node(canvas, "ContinueSlot", Vector2.Zero, Vector2.Zero);
        var b = Ui.Plate(canvas, Name, new Vector2(360, 912), new Vector2(600, 68), Sprites.ButtonGreen);
        b.Button = new Button();
        b.ActiveSelf = false;
        var caption = Ui.Label(b, Name + "Text", Vector2.Zero, "CONTINUE", 32);
        var behaviour = slot.AddBehaviour(new ContinueButton { Button = b, Caption = caption, Tagline = tagline });
        b.Button.Bind(behaviour, c => c.Continue());
        return behaviour;
    }
}
