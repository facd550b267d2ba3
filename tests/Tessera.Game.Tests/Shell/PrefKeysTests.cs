/*
 * Pins the names and types of the stored preference keys against hand-written lists, then checks
 * how the typed keys behave on an empty store. The lists repeat the strings on purpose: comparing
 * the catalogue with itself would not notice a renamed key.
 */
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Tests.Shell;

public class PrefKeysTests
{
    // The stored key strings, case included: a typo here would silently start a player's progress from zero.
    private static readonly string[] IntKeys =
    [
        "IsPlayBgMusic", "IsPlaySoundSfx", "StopMusic", "MusicVolume", "EffectsVolume", "ColourBlindTiles",
        "HighScoreClassic", "HighScoreSurvival", "HighScoreTimeAttack", "TotalGems",
        "ClassicNumAchie", "BombNumAchie", "RushNumAchie", "FriendNumAchie",
        "ClassicGotten", "BombGotten", "RushGotten", "FriendGotten", "numberfriend",
        "SaveToPost", "updateClassic", "updateBomb", "updateRush", "isRate", "isIgnoreRate",
        "shareFB", "inviteFriend", "loginInAchie",
        "IsPostFB", "IsPressRivive", "SkipCountDown", "PressAds", "ViewedAds",
        "AlreadyPlayGame1", "SkipUpdate",
        "ClassicStart", "BombStart", "RushStart", "classic_end", "bomb_end", "rush_end",
    ];

    private static readonly string[] StringKeys = ["ScreenName", "GameMode", "GameMode1", "GameVer", "userId", "userName"];

    [Fact]
    public void The_catalogue_names_every_stored_key_once_with_its_type()
    {
        // Sorting both sides makes the order of declaration irrelevant, while a missing, extra,
        // repeated or differently cased name still breaks the equality.
        Assert.Equal(IntKeys.Order(StringComparer.Ordinal), Keys.AllInts.Select(k => k.Name).Order(StringComparer.Ordinal));
        Assert.Equal(StringKeys.Order(StringComparer.Ordinal), Keys.AllStrings.Select(k => k.Name).Order(StringComparer.Ordinal));
        Assert.IsType<IntKey>(Keys.ByName("classic_end"));
        Assert.IsType<StringKey>(Keys.ByName("userId"));
        Assert.Null(Keys.ByName("HighScore")); // the name of a text on screen, not a key
    }

    [Fact]
    public void On_a_fresh_store_every_key_is_absent_and_Add_returns_the_new_value()
    {
        var prefs = new Preferences(new MemoryPreferenceStorage());
        // An absent key reads as 0 or as empty text, the same as a stored 0 or empty text, so only
        // Has can tell the two apart.
        Assert.All(Keys.AllInts, k => Assert.Equal(0, prefs.Get(k)));
        Assert.All(Keys.AllStrings, k => Assert.Equal("", prefs.Get(k)));
        Assert.False(prefs.Has(Keys.MusicOn));

        Assert.Equal(5, prefs.Add(Keys.TotalGems, 5));
        Assert.Equal(8, prefs.Add(Keys.TotalGems, 3));
        // Reading by the raw name shows that the typed key and the string address the same value:
        // 0 + 5 + 3 = 8.
        Assert.Equal(8, prefs.GetInt("TotalGems"));
    }
}
