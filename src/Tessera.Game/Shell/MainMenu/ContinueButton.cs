using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Modes;
using Tessera.Game.Session;
using Tessera.Game.Session.Saving;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>
/// The saved games on the menu. "BtnContinue", where the tagline is, offers the most recently saved game by
/// its mode and score; every mode button whose mode has a saved game carries a small play button of its own
/// ("BtnContinueClassic", "BtnContinueSurvival", "BtnContinueTimeAttack") and says on its second line what
/// is saved, so each saved game can be continued. A save that cannot be continued is set aside when the menu
/// starts, and nothing offers it.
/// </summary>
public sealed class ContinueButton : Behaviour
{
    public const string Name = "BtnContinue";

    private SavedGameShelf _shelf = SavedGameShelf.Empty;
    private readonly Dictionary<GameMode, (SceneObject Chip, SceneObject? Hint, string HintText)> _modes = new();

    public SceneObject Button { get; set; } = null!;
    public SceneObject Caption { get; set; } = null!;
    /// <summary>The tagline that the button stands in place of while it is shown.</summary>
    public SceneObject? Tagline { get; set; }

    /// <summary>The games the menu offers now.</summary>
    public SavedGameShelf Shelf => _shelf;

    public override void Start() => Refresh();

    /// <summary>Shows what is saved now: the menu starts, or a save was given up.</summary>
    public void Refresh()
    {
        _shelf = GameKeeper.Load(Runtime);
        var recent = _shelf.MostRecent;
        Button.ActiveSelf = recent != null;
        if (Tagline != null) Tagline.ActiveSelf = recent == null;
        if (recent?.GameMode is { } mode)
        {
            if (Caption.Text is { } t) t.Value = $"CONTINUE {mode.Title}  ·  {Score(recent)}";
            // In the colour of its mode's button below.
            Button.Image!.Sprite = PlateOf(mode);
        }
        foreach (var (m, (chip, hint, hintText)) in _modes)
        {
            var saved = _shelf.Of(m);
            chip.ActiveSelf = saved != null;
            if (hint?.Text is { } h) h.Value = saved != null ? $"Saved game  ·  score {Score(saved)}" : hintText;
        }
    }

    /// <summary>The most recently saved game.</summary>
    public void Continue() => Continue(_shelf.MostRecent);

    /// <summary>The saved game of one mode.</summary>
    public void Continue(GameMode mode) => Continue(_shelf.Of(mode));

    private void Continue(SavedGame? saved)
    {
        if (saved?.GameMode is not { } mode) return;
        GameSession.Of(Runtime).Continuing = saved;
        // Whoever has a game to go on with has played: it is not sent through the first game's tutorial.
        Prefs.Set(Keys.FirstGamePlayed, 1);
        MainMenuController.OpenScene(Runtime, mode.Scene);
    }

    private static string Score(SavedGame g) => g.Score.ToString(CultureInfo.InvariantCulture);

    public static Sprite PlateOf(GameMode mode) =>
        mode == GameMode.Survival ? Sprites.ButtonOrange : mode == GameMode.TimeAttack ? Sprites.ButtonBlue : Sprites.ButtonGreen;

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

    /// <summary>The play button at the right end of a mode's button, shown while that mode has a saved game.</summary>
    public void AddModeChip(GameMode mode, SceneObject modeButton, SceneObject? hint)
    {
        var chip = Ui.Plate(modeButton, Name + mode.Id, new Vector2(236, 0), new Vector2(104, 96), Sprites.ButtonGrey);
        chip.Button = new Button();
        chip.Button.Bind(this, c => c.Continue(mode));
        Ui.Plate(chip, Name + mode.Id + "Icon", Vector2.Zero, new Vector2(60, 60), Sprites.Play);
        chip.ActiveSelf = false;
        _modes[mode] = (chip, hint, hint?.Text?.Value ?? "");
    }
}
