namespace Tessera.Platform;

/// <summary>
/// Where the player's finished games are kept between runs: one text line per game, appended as games end.
/// The store knows nothing of what a line means; the game reads them and skips the ones it cannot use.
/// </summary>
public interface IGameHistoryStore
{
    /// <summary>Every kept line, oldest first; none when there is no history (or none that can be read).</summary>
    IReadOnlyList<string> Load();

    /// <summary>Adds one line at the end; false when it could not be written.</summary>
    bool Append(string line);

    /// <summary>Replaces every line at once (a crash leaves the old lines or the new ones); false when it could not be written.</summary>
    bool Rewrite(IReadOnlyList<string> lines);
}
