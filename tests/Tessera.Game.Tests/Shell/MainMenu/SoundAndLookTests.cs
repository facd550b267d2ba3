/*
 * Checks the volume sliders and the colour-blind switch in the settings panel. SettingsOpen brings
 * up a menu with the panel open, and Sound gives the manager whose volumes the sliders drive.
 * Preferences hold whole percentages, while the sources take 0 to 1, so each test compares both
 * sides.
 */
using Tessera.Game.Shell;
using Tessera.Game.Shell.Keyboard;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Tests.Shell.MainMenu;

public class SoundAndLookTests
{
    private static MenuFixture SettingsOpen(Action<Preferences>? prefs = null)
    {
        var f = new MenuFixture();
        // Runs before the menu opens, so stored values are in place when the panel is first shown.
        prefs?.Invoke(f.Prefs);
        f.OpenMenu();
        f.Host.Step(0.3);
        Assert.True(f.Host.Click("BtnSetting"));
        // Gives the panel time to finish opening before a test reads positions or drags.
        f.Host.Step(0.5);
        return f;
    }

    private static SoundManager Sound(MenuFixture f) => SoundManager.Instance(f.Rt)!;

    [Fact]
    public void The_volumes_start_full_and_a_stored_volume_is_applied_at_launch()
    {
        var f = SettingsOpen();
        Assert.Equal(1f, Sound(f).Music.Volume);
        Assert.Equal("100 %", f.Rt.Find(SoundAndLookSection.MusicSlider + "Value")!.Text!.Value);

        var g = SettingsOpen(p => p.Set(Keys.EffectsVolume, 35));
        // The stored 35 is a percentage and reaches the source as 0.35.
        Assert.Equal(0.35f, Sound(g).Effects.Volume, 3);
        Assert.Equal("35 %", g.Rt.Find(SoundAndLookSection.EffectsSlider + "Value")!.Text!.Value);
    }

    [Fact]
    public void Dragging_a_slider_sets_the_volume_as_it_moves_and_stores_it_when_let_go()
    {
        var f = SettingsOpen();
        var track = f.Rt.Find(SoundAndLookSection.MusicSlider)!;
        var (x0, _, x1, _) = track.WorldRect;
        float y = track.WorldPosition.Y;
        f.Host.Press(x1, y);
        // A quarter of the way along the track gives 0.25 at once, while the key stays unset until
        // the release.
        f.Host.Move(x0 + (x1 - x0) * 0.25f, y);
        Assert.Equal(0.25f, Sound(f).Music.Volume, 2);
        Assert.False(f.Prefs.Has(Keys.MusicVolume)); // not yet stored
        f.Host.Move(x0 - 100, y); // past the end: 0
        f.Host.Release(x0 - 100, y);
        Assert.Equal(0, f.Prefs.Get(Keys.MusicVolume));
        Assert.Equal(0f, Sound(f).Music.Volume);
        Assert.Equal(1, f.Prefs.Get(Keys.MusicOn)); // the toggle keeps its own key
    }

    [Fact]
    public void A_slider_in_keyboard_focus_moves_by_ten_with_left_and_right()
    {
        var f = SettingsOpen(p => p.Set(Keys.MusicVolume, 50));
        // Tab is pressed at most 20 times, so a slider that cannot be reached fails the next
        // assert instead of looping for ever.
        for (int i = 0; i < 20 && ButtonFocus.FocusedIn(f.Rt)?.Name != SoundAndLookSection.MusicSlider; i++) f.Host.Key(Key.Tab);
        Assert.Equal(SoundAndLookSection.MusicSlider, ButtonFocus.FocusedIn(f.Rt)?.Name);
        f.Host.Key(Key.Right);
        f.Host.Key(Key.Right);
        f.Host.Key(Key.Left);
        // From 50: right to 60, right to 70, left to 60.
        Assert.Equal(60, f.Prefs.Get(Keys.MusicVolume));
        Assert.Equal(SoundAndLookSection.MusicSlider, ButtonFocus.FocusedIn(f.Rt)?.Name); // the focus stayed
    }

    [Fact]
    public void The_colour_blind_switch_flips_its_key_and_shows_its_state()
    {
        var f = SettingsOpen();
        Assert.Equal("OFF", f.Rt.Find(SoundAndLookSection.ColourBlindButton + "Text")!.Text!.Value);
        f.Host.Click(SoundAndLookSection.ColourBlindButton);
        Assert.Equal(1, f.Prefs.Get(Keys.ColourBlindTiles));
        Assert.Equal("ON", f.Rt.Find(SoundAndLookSection.ColourBlindButton + "Text")!.Text!.Value);
        // The second click must return the key to 0, so the switch flips and does not merely set.
        f.Host.Click(SoundAndLookSection.ColourBlindButton);
        Assert.Equal(0, f.Prefs.Get(Keys.ColourBlindTiles));
    }
}
