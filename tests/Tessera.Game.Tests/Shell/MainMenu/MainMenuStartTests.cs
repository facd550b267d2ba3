/*
 * Checks what the main menu does as it starts and how its badge, settings panel and buttons behave
 * afterwards. The tests build a MenuFixture, and those about the start write their preferences
 * before calling OpenMenu, because the start steps read and overwrite them during that call. Later
 * changes to a preference need a frame, and the panel and the title need some time, before the
 * result can be read from the scene objects.
 */
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Tests.Shell.MainMenu;

public class MainMenuStartTests
{
    [Fact]
    public void Start_writes_the_version_the_mode_and_the_screen()
    {
        var f = new MenuFixture();
        // Mode and screen begin at other values, so the asserts below pass only if the start
        // itself writes them.
        f.Prefs.Set(Keys.GameMode, "Classic");
        f.Prefs.Set(Keys.ScreenName, "GameOver");
        f.OpenMenu();

        Assert.Equal("13", f.Prefs.Get(Keys.GameVersion));
        Assert.Equal("MainMenu", f.Prefs.Get(Keys.GameMode));
        Assert.Equal("MainMenu", f.Screen);
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "1234")]
    public void The_account_is_reset_only_before_the_first_game(int alreadyPlayed, string userIdAfter)
    {
        // The first-game flag decides: at 0 the start replaces the stored id, at 1 the id "1234"
        // survives.
        var f = new MenuFixture();
        f.Prefs.Set(Keys.FirstGamePlayed, alreadyPlayed);
        f.Prefs.Set(Keys.UserId, "1234");
        f.OpenMenu();
        Assert.Equal(userIdAfter, f.Prefs.Get(Keys.UserId));
    }

    /// <summary>
    /// The pairs 199 and 200, 999 and 1000, 99999 and 100000 sit on both sides of a threshold, so a
    /// comparison off by one fails. The level reached at 100000 is the highest tested: 2,000,000
    /// still gives 16.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(199, 0)]
    [InlineData(200, 1)]
    [InlineData(999, 1)]
    [InlineData(1000, 2)]
    [InlineData(9500, 10)]
    [InlineData(99999, 15)]
    [InlineData(100000, 16)]
    [InlineData(2_000_000, 16)]
    public void Level_from_high_score(int highScore, int level)
    {
        var f = new MenuFixture();
        f.Prefs.Set(Keys.HighScoreClassic, highScore);
        // Called directly, without opening the menu: it reads the score under the first key and
        // stores the level under the second.
        AchievementLevel.Derive(f.Rt, Keys.HighScoreClassic, Keys.ClassicAchievementLevel);
        Assert.Equal(level, f.Prefs.Get(Keys.ClassicAchievementLevel));
    }

    [Fact]
    public void Start_derives_only_the_levels_still_at_zero_and_shows_the_unclaimed_count()
    {
        var f = new MenuFixture();
        f.Prefs.Set(Keys.HighScoreSurvival, 2500);  // level 0 → 3
        f.Prefs.Set(Keys.HighScoreClassic, 50000);
        f.Prefs.Set(Keys.ClassicAchievementLevel, 2);       // already set: kept
        f.Prefs.Set(Keys.HighScoreTimeAttack, 150); // below the first level
        f.Prefs.Set(Keys.FriendAchievementLevel, 1);
        f.Prefs.Set(Keys.ClassicRewardsClaimed, 1);
        f.OpenMenu();

        // A classic score of 50000 would derive a level far above 2 (9500 already gives 10), so
        // the 2 shows that a stored level is not derived again.
        Assert.Equal((3, 2, 0), (f.Prefs.Get(Keys.SurvivalAchievementLevel), f.Prefs.Get(Keys.ClassicAchievementLevel), f.Prefs.Get(Keys.TimeAttackAchievementLevel)));
        Assert.True(f.Obj("NotifyIcon").ActiveSelf);
        // Levels 3 + 2 + 0 for the modes and 1 for friends make 6; one claimed classic reward
        // leaves 5.
        Assert.Equal("5", f.Obj("NumAchieText").Text!.Value);
        Assert.Equal(("2500", "50000", "150"), (f.Obj("BestSurvival").Text!.Value, f.Obj("BestClassic").Text!.Value, f.Obj("BestTimeAttack").Text!.Value));
    }

    [Fact]
    public void The_badge_hides_once_everything_is_claimed_and_a_later_level_brings_it_back()
    {
        var f = new MenuFixture();
        f.Prefs.Set(Keys.ClassicAchievementLevel, 1);
        f.OpenMenu();
        Assert.Equal("1", f.Obj("NumAchieText").Text!.Value);

        f.Prefs.Set(Keys.ClassicRewardsClaimed, 1);
        f.Host.Frame();
        // Find does not return a hidden object, so the badge is taken from the whole hierarchy and
        // the reference kept to follow it through both states.
        var badge = f.Rt.Hierarchy().Single(o => o.Name == "NotifyIcon");
        Assert.False(badge.ActiveSelf);

        // A level the account's merge brings in while the menu is up shows at once.
        f.Prefs.Set(Keys.ClassicAchievementLevel, 2);
        f.Host.Frame();
        Assert.True(badge.ActiveSelf);
        // Level 2 less the one reward already claimed.
        Assert.Equal("1", f.Obj("NumAchieText").Text!.Value);
    }

    [Fact]
    public void Nothing_to_claim_hides_the_badge()
    {
        var f = new MenuFixture().OpenMenu();
        // A hidden badge is not found by name, hence null rather than an inactive object.
        Assert.Null(f.Rt.Find("NotifyIcon"));
    }

    [Fact]
    public void Settings_open_and_close_with_their_screen_states()
    {
        var f = new MenuFixture().OpenMenu();
        f.Click("BtnSetting");
        Assert.Equal("Setting", f.Screen);
        // The screen name changes with the click, but the panel needs this time to scale up to 1.
        // Closing works the same way, down to 0.
        f.Seconds(0.2);
        Assert.Equal(1, f.Obj("Setting").LocalScale.X, 3);

        f.Click("BtnCloseSetting");
        Assert.Equal("MainMenu", f.Screen);
        f.Seconds(0.2);
        Assert.Equal(0, f.Obj("Setting").LocalScale.X);
    }

    [Fact]
    public void The_toggles_switch_music_and_sound_and_show_the_state()
    {
        var f = new MenuFixture().OpenMenu();
        Assert.Equal("icon_music_on", f.Obj("Music-Btn").Image!.Sprite!.Name);
        f.Click("BtnSetting");
        f.Seconds(0.2);
        // Drops the sounds made so far, so that the list compared at the end starts with the first
        // toggle.
        f.Host.TakeSounds();

        f.Click("Music-Btn");
        f.Click("Sound-Btn");
        Assert.Equal((0, 0), (f.Prefs.Get(Keys.MusicOn), f.Prefs.Get(Keys.EffectsOn)));
        Assert.Equal(("icon_music_off", "icon_sound_off"), (f.Obj("Music-Btn").Image!.Sprite!.Name, f.Obj("Sound-Btn").Image!.Sprite!.Name));

        f.Click("Music-Btn");
        f.Click("Sound-Btn");
        Assert.Equal((1, 1), (f.Prefs.Get(Keys.MusicOn), f.Prefs.Get(Keys.EffectsOn)));
        Assert.Equal(("icon_music_on", "icon_sound_on"), (f.Obj("Music-Btn").Image!.Sprite!.Name, f.Obj("Sound-Btn").Image!.Sprite!.Name));
        // In click order: music off stops the music, sound off records nothing, music on plays it
        // again, and sound on plays an effect.
        Assert.Equal(new[] { "music stop", "music play", "effects play" },
            f.Host.TakeSounds().Select(s => s.Source + " " + s.Op));
    }

    [Fact]
    public void Toggles_show_a_stored_off_from_the_first_frame()
    {
        var f = new MenuFixture();
        // Stored before the menu opens, so the icons must come from the preferences and not from a
        // click.
        f.Prefs.Set(Keys.MusicOn, 0);
        f.Prefs.Set(Keys.EffectsOn, 0);
        f.OpenMenu();
        Assert.Equal(("icon_music_off", "icon_sound_off"), (f.Obj("Music-Btn").Image!.Sprite!.Name, f.Obj("Sound-Btn").Image!.Sprite!.Name));
    }

    [Fact]
    public void Every_menu_control_is_reachable_by_name()
    {
        var f = new MenuFixture().OpenMenu();
        // The hit test at each button's centre must return that same button, which fails if
        // anything pressable lies over it.
        foreach (var name in new[] { "BtnClassic", "BtnSurvival", "BtnTimeAttack", "BtnTutorial", "BtnSetting" })
            Assert.Equal(f.Obj(name), f.Rt.ButtonAt(new(f.Obj(name).WorldPosition.X, f.Obj(name).WorldPosition.Y)));
        Assert.NotNull(f.Rt.Template("RequiredUpdate"));
        Assert.NotNull(f.Rt.Template("OptionalUpdate"));
        Assert.NotNull(f.Rt.Template("ConnectionNotification"));
    }

    [Fact]
    public void Menu_buttons_sit_on_screen_above_the_banner_strip_without_overlapping()
    {
        var f = new MenuFixture().OpenMenu();
        f.Seconds(1.2); // the title has landed
        // Buttons as wide as the 720 screen are left out, since they would overlap the others.
        var buttons = f.Rt.Hierarchy().Where(o => o.Button != null && o.IsShown && o.Size.X < 720).ToList();
        // Guards the loop: with an empty list it would pass without checking anything.
        Assert.Contains(buttons, b => b.Name == "BtnTutorial");
        foreach (var b in buttons)
        {
            var (x0, y0, x1, y1) = b.WorldRect;
            // The lowest 100 units of the 720 by 1280 screen belong to the banner, so a button's
            // lower edge may start at 100 but not below.
            Assert.True(x0 >= 0 && x1 <= 720 && y0 >= 100 && y1 <= 1280, $"{b.Name} is off screen or over the banner");
            foreach (var other in buttons.Where(o => o != b))
            {
                var (u0, v0, u1, v1) = other.WorldRect;
                // Rectangles overlap only if they do so on both axes. The comparisons are strict,
                // so touching edges pass: for x ranges 0 to 100 and 100 to 200, 100 < 100 is
                // false.
                Assert.False(x0 < u1 && u0 < x1 && y0 < v1 && v0 < y1, $"{b.Name} overlaps {other.Name}");
            }
        }
    }
}
