namespace Tessera.Online.Storage;

/// <summary>The three leaderboards, one per game mode.</summary>
public enum Board
{
    Classic,
    Survival,
    TimeAttack,
}
