/*
 * Checks the pause menu of the in-game bar: the clock it stops, the sound toggles, the clicks it
 * catches and the way home. Each test builds a fresh BarFixture, setting preferences before the
 * scene loads where the case needs them, and then clicks buttons by name. The fixture's Click also
 * asserts that the button is shown and is the one hit at its position. The fixture's Ticker, which
 * runs on game time, shows whether the clock is moving.
 */
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;

namespace Tessera.Game.Tests.Shell.InGame;

public class PauseMenuTests
{
    [Fact]
    public void Pause_freezes_the_game_clock_and_resume_releases_it()
    {
        var f = new BarFixture();
        f.Host.Step(0.5);
        f.Click("BtnPause");

        Assert.NotNull(f.Find("IGMPanel(Clone)"));
        Assert.Equal(ScreenNames.PauseMenu, f.Screen);
        Assert.Equal(0, f.Rt.Clock.TimeScale);
        Assert.All(f.TrayColours(), c => Assert.Equal(new Rgba(0.5f, 0.5f, 0.5f, 0.5f), c));

        // Three witnesses of game time are taken: a routine's count, the clock itself and a
        // tweened position. The next 3 s would bring roughly 30 ticks on a running clock, so
        // equality means that it stands still.
        int ticks = f.Ticker.Ticks;
        double time = f.Rt.Clock.Time;
        var tweened = f.Find("Ticker")!.LocalPosition;
        f.Host.Step(3);
        Assert.Equal(ticks, f.Ticker.Ticks);
        Assert.Equal(time, f.Rt.Clock.Time);
        Assert.Equal(tweened, f.Find("Ticker")!.LocalPosition);

        f.Click("BtnResume");
        Assert.Equal(1, f.Rt.Clock.TimeScale);
        Assert.Equal(ScreenNames.Playing, f.Screen);
        Assert.All(f.TrayColours(), c => Assert.Equal(Rgba.White, c));
        // State, clock and tray change with the click itself, while the panel needs the next 0.2 s
        // to disappear.
        Assert.NotNull(f.Find("IGMPanel(Clone)")); // still shrinking
        f.Host.Step(0.2);
        Assert.Null(f.Find("IGMPanel(Clone)"));
        f.Host.Step(0.5);
        // About 0.7 s has passed since the click on Resume, enough for some 7 ticks. Asking for
        // only 4 leaves room for waits that are rounded up to whole frames.
        Assert.True(f.Ticker.Ticks >= ticks + 4);
    }

    [Fact]
    public void A_pause_menu_opened_while_the_last_one_shrinks_away_shows_the_stored_choices_on_its_own_toggles()
    {
        var f = new BarFixture();
        f.Host.Step(0.5);
        f.Click("BtnPause");
        // Turns music off so that the stored choice differs from the effects setting; the second
        // menu has to show the two apart.
        f.Click("BtnMusic");
        f.Click("BtnResume");
        // The Pause key, at once: the old menu is still on its way out, under the same names.
        f.Find("InGameBar")!.GetBehaviour<InGameBarController>()!.OpenPauseMenu();
        f.Host.Frame();

        // Two panels share this name for the moment. Last picks the newer one, and its toggles are
        // reached through its own PauseMenu because a lookup by name could return the old menu's
        // buttons.
        var menu = f.Rt.Hierarchy().Last(o => o.Name == "IGMPanel(Clone)").GetBehaviour<PauseMenu>()!;
        Assert.Equal(Sprites.MusicOff, menu.MusicToggle.Image!.Sprite);
        Assert.Equal(Sprites.SoundOn, menu.EffectsToggle.Image!.Sprite);
        Assert.Equal(0, f.Rt.Prefs.Get(Keys.MusicOn));
    }

    [Theory]
    [InlineData(1, 1, "icon_music_on", "icon_sound_on")]
    [InlineData(0, 1, "icon_music_off", "icon_sound_on")]
    [InlineData(1, 0, "icon_music_on", "icon_sound_off")]
    [InlineData(0, 0, "icon_music_off", "icon_sound_off")]
    public void The_pause_menu_toggles_show_the_sound_settings(int music, int sfx, string musicImage, string soundImage)
    {
        // The settings are stored before the scene is built, so the menu must read them when it
        // opens and cannot rely on an earlier click.
        var f = new BarFixture(rt => { rt.Prefs.Set(Keys.MusicOn, music); rt.Prefs.Set(Keys.EffectsOn, sfx); });
        f.Click("BtnPause");
        Assert.Equal(musicImage, f.Find("BtnMusic")!.Image!.Sprite!.Name);
        Assert.Equal(soundImage, f.Find("BtnSound")!.Image!.Sprite!.Name);
    }

    [Fact]
    public void The_toggles_switch_music_and_effects_and_remember_it()
    {
        var f = new BarFixture();
        f.Click("BtnPause");
        // Empties the sound list, so that the checks below see only what the toggles cause.
        f.Host.TakeSounds();

        f.Click("BtnMusic");
        Assert.Equal(0, f.Rt.Prefs.Get(Keys.MusicOn));
        Assert.Equal(Sprites.MusicOff, f.Find("BtnMusic")!.Image!.Sprite);
        Assert.Contains(f.Host.TakeSounds(), s => s.Source == "music" && s.Op == "stop");
        f.Click("BtnMusic");
        Assert.Equal(1, f.Rt.Prefs.Get(Keys.MusicOn));
        Assert.Equal(Sprites.MusicOn, f.Find("BtnMusic")!.Image!.Sprite);
        Assert.Contains(f.Host.TakeSounds(), s => s.Source == "music" && s.Op == "play");

        f.Click("BtnSound");
        Assert.Equal(0, f.Rt.Prefs.Get(Keys.EffectsOn));
        Assert.Equal(Sprites.SoundOff, f.Find("BtnSound")!.Image!.Sprite);
        // Switching effects off must already silence the click that does it, so nothing is
        // recorded. Switching them on again must play the toggle clip.
        Assert.Empty(f.Host.TakeSounds());
        f.Click("BtnSound");
        Assert.Equal(1, f.Rt.Prefs.Get(Keys.EffectsOn));
        Assert.Equal(Sprites.SoundOn, f.Find("BtnSound")!.Image!.Sprite);
        Assert.Contains(f.Host.TakeSounds(), s => s.Op == "play" && s.Clip == Clips.Toggle.Name);
    }

    [Fact]
    public void The_pause_menu_takes_the_clicks_meant_for_the_bar_below_it()
    {
        var f = new BarFixture();
        f.Click("BtnPause");
        var shop = f.Find("BtnShop")!.WorldPosition;
        // Asks which button lies at the shop button's position instead of using Click, which would
        // itself fail when the button is covered. Any answer but the shop button passes, including
        // none.
        Assert.NotSame(f.Find("BtnShop"), f.Rt.ButtonAt(new(shop.X, shop.Y)));
    }

    [Fact]
    public void Home_leaves_the_game_logging_the_leave_of_its_mode()
    {
        var f = new BarFixture(rt =>
        {
            rt.Prefs.Set(Keys.GameMode, GameModes.Survival);
            // With 2 ended games stored, leaving raises the counter to 3, hence "bomb_leave_3".
            // The 321 must come from the high score of the same mode.
            rt.Prefs.Set(Keys.SurvivalEnds, 2);
            rt.Prefs.Set(Keys.HighScoreSurvival, 321);
        });
        f.Click("BtnPause");
        f.Host.TakeEvents();
        f.Click("BtnHome");

        // The menu had stopped the clock, so going home must release it, or the next screen would
        // start frozen.
        Assert.Equal(1, f.Rt.Clock.TimeScale);
        Assert.Equal(GameModes.MainMenu, f.Rt.Prefs.Get(Keys.GameMode));
        Assert.Contains(f.Host.TakeEvents(), e => e.Name == "bomb_leave_3" && e.Highscore == 321);
    }
}
