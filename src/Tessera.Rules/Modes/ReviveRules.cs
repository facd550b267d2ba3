namespace Tessera.Rules.Modes;

/// <summary>
/// The revive offer: it opens whenever a game is lost (nothing fits, a bomb went off, the clock reached 0),
/// one at a time. Its price is 5 diamonds times the offers opened in this game, taken or not; a video
/// revive is free once per game. A revive empties rows 7 to 9 (no points, no gems paid), makes every bomb
/// left a plain filled cell (colour 2 after diamonds, 1 after a video) and fills the clock; declining, or
/// letting its countdown run out, ends the game.
/// </summary>
public static class ReviveRules
{
    public const int PricePerOffer = 5;
    public const int FirstClearedCell = 70;
    public const int CountdownSeconds = 5;
    public const int ColourAfterDiamonds = 2;
    public const int ColourAfterVideo = 1;

    public static int Price(int offersOpened) => offersOpened * PricePerOffer;
}
