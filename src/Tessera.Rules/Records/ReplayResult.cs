using Tessera.Rules.Play;

namespace Tessera.Rules.Records;

/// <summary>
/// The game a replay rebuilt, as far as the record was legal. <see cref="Error"/> is null when every entry
/// was taken; otherwise it says which entry (counted from 1) was refused and why, and <see cref="Game"/>
/// stands as it was before that entry.
/// </summary>
public sealed record ReplayResult(Game Game, string? Error, int FailedEntry)
{
    public bool Succeeded => Error == null;
}
