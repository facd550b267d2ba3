using Tessera.Platform;

namespace Tessera.Game.Assets;

/// <summary>
/// Every image the game shows, by its stable name. The desktop draws each of them by code at start-up; the
/// headless host needs only the names.
/// </summary>
public static class Sprites
{
    /// <summary>The cell image table, in order: entry 0 is the empty cell, 1 to 7 the piece colours.</summary>
    public static readonly Sprite[] Elements = Enumerable.Range(0, 8).Select(i => new Sprite("element" + i)).ToArray();

    public static readonly Sprite Gem = new("gems");
    public static readonly Sprite Diamond = new("diamond");
    public static readonly Sprite Bomb = new("bomb");
    public static readonly Sprite Effect1 = new("effect1");
    public static readonly Sprite Effect2 = new("effect2");

    /// <summary>One square of a piece drawing; tinted by the piece colour entry.</summary>
    public static Sprite Element(int index) => Elements[index];

    // Icons and controls.
    public static readonly Sprite Pause = new("icon_pause");
    public static readonly Sprite MusicOn = new("icon_music_on");
    public static readonly Sprite MusicOff = new("icon_music_off");
    public static readonly Sprite SoundOn = new("icon_sound_on");
    public static readonly Sprite SoundOff = new("icon_sound_off");
    public static readonly Sprite Shop = new("icon_shop");
    public static readonly Sprite DiamondIcon = new("icon_diamond");
    public static readonly Sprite Hand = new("icon_hand");
    public static readonly Sprite Avatar = new("icon_avatar");
    public static readonly Sprite MedalGold = new("medal_gold");
    public static readonly Sprite MedalSilver = new("medal_silver");
    public static readonly Sprite MedalBronze = new("medal_bronze");
    public static readonly Sprite Play = new("icon_play");
    public static readonly Sprite Home = new("icon_home");
    public static readonly Sprite Settings = new("icon_settings");
    public static readonly Sprite Close = new("icon_close");
    public static readonly Sprite Video = new("icon_video");
    public static readonly Sprite Clock = new("icon_clock");
    public static readonly Sprite Star = new("icon_star");
    public static readonly Sprite Trophy = new("icon_trophy");
    public static readonly Sprite Podium = new("icon_podium");

    // Panels and buttons: rounded, bevelled plates drawn at any size.
    public static readonly Sprite Panel = new("panel");
    public static readonly Sprite ButtonGreen = new("button_green");
    public static readonly Sprite ButtonBlue = new("button_blue");
    public static readonly Sprite ButtonOrange = new("button_orange");
    public static readonly Sprite ButtonRed = new("button_red");
    public static readonly Sprite ButtonGrey = new("button_grey");
    public static readonly Sprite BoardFrame = new("board_frame");
    public static readonly Sprite Dim = new("dim");

    /// <summary>
    /// The colour-blind look of the piece colours: each tile also carries its own glyph. Entry 0 is the empty
    /// look itself. Only the drawing swaps them in; the board and its names keep the plain sprites.
    /// </summary>
    public static readonly Sprite[] PatternElements =
        Enumerable.Range(0, 8).Select(i => i == 0 ? Elements[0] : new Sprite($"element{i}-pattern")).ToArray();

    /// <summary>The colour-blind look of a piece colour's tile, or null for any other sprite.</summary>
    public static Sprite? PatternOf(Sprite sprite)
    {
        for (int i = 1; i < Elements.Length; i++)
            if (ReferenceEquals(sprite, Elements[i])) return PatternElements[i];
        return null;
    }

    public static IEnumerable<Sprite> All => Elements.Concat(PatternElements.Skip(1)).Concat(new[]
    {
        Gem, Diamond, Bomb, Effect1, Effect2, Pause, MusicOn, MusicOff, SoundOn, SoundOff, Shop, DiamondIcon, Hand,
        Avatar, MedalGold, MedalSilver, MedalBronze, Play, Home, Settings, Close, Video, Clock, Star, Trophy, Panel,
        ButtonGreen, ButtonBlue, ButtonOrange, ButtonRed, ButtonGrey, BoardFrame, Dim, Podium,
    });
}
