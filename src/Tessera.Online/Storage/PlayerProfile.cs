namespace Tessera.Online.Storage;

/// <summary>A player's synced profile: the diamond count, the best score of each mode and the has-rated flag.</summary>
public sealed record PlayerProfile(int Diamonds, int SurvivalScore, int ClassicScore, int TimeAttackScore, bool HasRated)
{
    public static readonly PlayerProfile Empty = new(0, 0, 0, 0, false);

    public int ScoreOn(Board board) => board switch
    {
        Board.Classic => ClassicScore,
        Board.Survival => SurvivalScore,
        _ => TimeAttackScore,
    };
}
