namespace Tessera.Online.Storage.Sqlite;

/// <summary>The column names of one board; fixed text chosen by the enum, never by a caller.</summary>
internal sealed record BoardColumns(int Code, string Score, string At)
{
    public static readonly BoardColumns Classic = new(0, "classic_score", "classic_at");
    public static readonly BoardColumns Survival = new(1, "survival_score", "survival_at");
    public static readonly BoardColumns TimeAttack = new(2, "time_score", "time_at");

    public static BoardColumns Of(Board board) => board switch
    {
        Board.Classic => Classic,
        Board.Survival => Survival,
        Board.TimeAttack => TimeAttack,
        _ => throw new ArgumentOutOfRangeException(nameof(board)),
    };
}
