namespace Tessera.Rules.Play;

/// <summary>The values of a game beyond its board and tray: what a continued or laid-out game starts from.</summary>
public struct GamePosition
{
    public int Score;
    public int AcceptedDrops;
    public int ReviveOffers;
    public bool VideoReviveUsed;
    public bool OfferOpen;
    public int ClockSeconds;
    public bool LineClearedSinceTick;
    public int FitsNowhereCount;
    /// <summary>The game time of the clock's last tick.</summary>
    public double LastTick;
}
