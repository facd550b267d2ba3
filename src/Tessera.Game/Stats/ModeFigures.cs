using Tessera.Rules.Modes;

namespace Tessera.Game.Stats;

/// <summary>One mode's figures: games played, the best and the average score (rounded), lines cleared.</summary>
public sealed record ModeFigures(GameMode Mode, int Games, int Best, int Average, long Lines);
