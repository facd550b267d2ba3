using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>
/// The settings panel's volume sliders (music and effects, 0–100 %, beside their on/off toggles, which keep
/// their own keys) and the colour-blind switch, which gives every piece colour its own glyph.
/// </summary>
public sealed class SoundAndLookSection : Behaviour
{
    public const string MusicSlider = "MusicVolumeSlider";
    public const string EffectsSlider = "EffectsVolumeSlider";
    public const string ColourBlindButton = "BtnColourBlind";

    public SceneObject Switch { get; set; } = null!;
    public SceneObject SwitchCaption { get; set; } = null!;

    public override void Start() => ShowSwitch();

    public void ToggleColourBlind()
    {
        Prefs.Set(Keys.ColourBlindTiles, Prefs.Get(Keys.ColourBlindTiles) == 1 ? 0 : 1);
        ShowSwitch();
    }

    private void ShowSwitch()
    {
        bool on = Prefs.Get(Keys.ColourBlindTiles) == 1;
        Switch.Image!.Sprite = on ? Sprites.ButtonGreen : Sprites.ButtonGrey;
        SwitchCaption.Text!.Value = on ? "ON" : "OFF";
    }

    /// <summary>The sliders under the toggles at <paramref name="musicY"/> and <paramref name="effectsY"/>, and the switch's row.</summary>
    public static void AddTo(SceneObject box, float musicY, float effectsY, float switchY)
    {
        Slider.Create(box, MusicSlider, new Vector2(-60, musicY), Keys.MusicVolume,
            v => { if (SoundManager.Instance(box.Runtime!) is { } s) s.Music.Volume = v / 100f; });
        Slider.Create(box, EffectsSlider, new Vector2(-60, effectsY), Keys.EffectsVolume,
            v => { if (SoundManager.Instance(box.Runtime!) is { } s) s.Effects.Volume = v / 100f; });

        Ui.Label(box, ColourBlindButton + "Label", new Vector2(-210, switchY + 14), "Colour-blind tiles", 32, align: TextAlign.Left);
        Ui.Label(box, ColourBlindButton + "Hint", new Vector2(-210, switchY - 24), "a glyph on every colour", 22, Ui.SoftInk, TextAlign.Left);
        var (button, caption) = Ui.CaptionedButton(box, ColourBlindButton, new Vector2(170, switchY), new Vector2(130, 70), Sprites.ButtonGrey, "OFF");
        var section = box.AddBehaviour(new SoundAndLookSection { Switch = button, SwitchCaption = caption });
        button.Button!.Bind(section, s => s.ToggleColourBlind());
    }
}
