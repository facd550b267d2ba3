namespace Tessera.Rules.Modes;

/// <summary>
/// A mode's rules as plain values. Every mode scores alike: a piece's cell count, plus 15 per cleared line
/// (a crossed row and column count 2). What differs is the special cell a drop may leave and the threat.
/// </summary>
/// <param name="GemEvery">Every this many accepted drops a plain filled cell gets a gem (Classic), or 0.</param>
/// <param name="DiamondEvery">Every this many a plain filled cell becomes a diamond cell (the other modes), or 0.</param>
/// <param name="BombEvery">Every this many a plain filled cell becomes a bomb (Survival), or 0.</param>
/// <param name="BombStart">What a new bomb shows; it counts down with every drop, its own drop included.</param>
/// <param name="ClockFull">Seconds on a full clock (Time Attack), or 0 for no clock.</param>
public sealed record ModeRules(int GemEvery, int DiamondEvery, int BombEvery, int BombStart, int ClockFull)
{
    public static readonly ModeRules Classic = new(GemEvery: 10, DiamondEvery: 0, BombEvery: 0, BombStart: 0, ClockFull: 0);
    public static readonly ModeRules Survival = new(GemEvery: 0, DiamondEvery: 10, BombEvery: 5, BombStart: 10, ClockFull: 0);
    public static readonly ModeRules TimeAttack = new(GemEvery: 0, DiamondEvery: 10, BombEvery: 0, BombStart: 0, ClockFull: 30);

    /// <summary>The clock ticks at the first check more than this long after the last tick.</summary>
    public const double TickSeconds = 1.0;

    public static ModeRules Of(GameMode mode) => mode switch
    {
        GameMode.Survival => Survival,
        GameMode.TimeAttack => TimeAttack,
        _ => Classic,
    };

    /// <summary>15 points per cleared line, a crossed clear counting 2.</summary>
    public static int LineBonus(int lines) => lines >= 1 ? (int)Math.Truncate(lines * 1.5 * 10) : 0;
}
