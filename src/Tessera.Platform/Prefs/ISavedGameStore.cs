namespace Tessera.Platform;

/// <summary>
/// Where the game in progress is kept between runs: one text document, written whole or not at all. The store
/// knows nothing of what the text means; the game reads it, and hands back one it cannot use to be set aside.
/// </summary>
public interface ISavedGameStore
{
    /// <summary>The saved text, or null when there is none (or none that can be read).</summary>
    string? Load();

    /// <summary>Replaces the saved text; false when it could not be written (the last good one stays).</summary>
    bool Save(string text);

    /// <summary>Removes the saved game: it has ended.</summary>
    void Delete();

    /// <summary>Keeps a save the game cannot use under another name, saying why in the log, and forgets it.</summary>
    void SetAside(string reason);

    /// <summary>The last write failed: the game in progress is not being kept.</summary>
    bool HasSaveProblem { get; }
}
