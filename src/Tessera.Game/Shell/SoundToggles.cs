using Tessera.Game.Assets;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// The music and effects toggles, wherever a screen shows them: each flips its preference, starts or stops
/// what it controls and shows the matching icon on its button: the button itself where the caller built
/// it, or the one of that name where a long-lived caller finds the screen's own.
/// </summary>
public static class SoundToggles
{
    public static bool MusicOn(Runtime rt) => rt.Prefs.Get(Keys.MusicOn) == 1;
    public static bool EffectsOn(Runtime rt) => rt.Prefs.Get(Keys.EffectsOn) == 1;

    public static Sprite MusicIcon(bool on) => on ? Sprites.MusicOn : Sprites.MusicOff;
    public static Sprite EffectsIcon(bool on) => on ? Sprites.SoundOn : Sprites.SoundOff;

    public static void ToggleMusic(Runtime rt, string button) => ToggleMusic(rt, rt.Find(button));

    public static void ToggleMusic(Runtime rt, SceneObject? button)
    {
        var sound = SoundManager.Instance(rt);
        bool on = !MusicOn(rt);
        if (on) sound?.PlayMusic();
        else sound?.StopMusic();
        ShowIcon(button, MusicIcon(on));
        rt.Prefs.Set(Keys.MusicOn, on ? 1 : 0);
    }

    public static void ToggleEffects(Runtime rt, string button, Action<SoundManager> feedback) => ToggleEffects(rt, rt.Find(button), feedback);

    /// <param name="feedback">What is played, as audible proof, when the effects come back on.</param>
    public static void ToggleEffects(Runtime rt, SceneObject? button, Action<SoundManager> feedback)
    {
        bool on = !EffectsOn(rt);
        if (on && SoundManager.Instance(rt) is { } sound) feedback(sound);
        ShowIcon(button, EffectsIcon(on));
        rt.Prefs.Set(Keys.EffectsOn, on ? 1 : 0);
    }

    /// <summary>Shows the stored choices on the two named buttons.</summary>
    public static void ShowStored(Runtime rt, string musicButton, string effectsButton)
    {
        ShowIcon(rt, musicButton, MusicIcon(MusicOn(rt)));
        ShowIcon(rt, effectsButton, EffectsIcon(EffectsOn(rt)));
    }

    public static void ShowIcon(Runtime rt, string button, Sprite icon) => ShowIcon(rt.Find(button), icon);

    public static void ShowIcon(SceneObject? button, Sprite icon)
    {
        if (button is not { } o) return;
        o.Image ??= new Image();
        o.Image.Sprite = icon;
    }
}
