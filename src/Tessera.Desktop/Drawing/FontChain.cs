namespace Tessera.Desktop.Drawing;

/// <summary>
/// The game's font and the fonts that stand in for it: a character the game's font lacks is drawn from the
/// first fallback already in use that has it, else from the first new candidate the system offers for it
/// (fontconfig on Linux, a fixed list elsewhere) that has it. What no font has is remembered, so the search runs
/// once per character.
/// </summary>
public sealed class FontChain
{
    /// <summary>
    /// Candidate files looked at for one character before it is given up. The system's list puts a font that has
    /// the character first, so a few are plenty; the rest would only cost reading whole files.
    /// </summary>
    public const int MaxCandidatesPerCharacter = 4;

    /// <summary>Bytes of candidate fonts kept after a look, so the next character checks them without reading again.</summary>
    public const long ExaminedBudgetBytes = 48L << 20;

    private readonly Func<int, IEnumerable<string>> _candidates;
    private readonly Func<string, FontFile?> _open;
    private readonly Action<string>? _log;
    private readonly List<FontFile> _fallbacks = new();
    private readonly HashSet<string> _inUse = new(StringComparer.Ordinal);
    private readonly HashSet<int> _nowhere = new();
    private readonly Dictionary<string, FontFile?> _examined = new(StringComparer.Ordinal);
    private long _examinedBytes;

    /// <param name="primary">The game's own font.</param>
    /// <param name="candidates">Font files that may have a character, best first.</param>
    /// <param name="open">Reads a font file; null when it cannot be used.</param>
    /// <param name="log">Told of every fallback font taken into use.</param>
    public FontChain(FontFile primary, Func<int, IEnumerable<string>> candidates, Func<string, FontFile?> open, Action<string>? log = null)
    {
        Primary = primary;
        _candidates = candidates;
        _open = open;
        _log = log;
        _inUse.Add(primary.Source);
    }

    public FontFile Primary { get; }

    /// <summary>Fallback fonts in use, in the order they were taken.</summary>
    public IReadOnlyList<FontFile> Fallbacks => _fallbacks;

    /// <summary>The font that draws the character, or null when none does.</summary>
    public FontFile? FaceFor(int codepoint)
    {
        if (Primary.Has(codepoint)) return Primary;
        foreach (var f in _fallbacks)
            if (f.Has(codepoint)) return f;
        if (_nowhere.Contains(codepoint)) return null;
        int read = 0;
        foreach (var path in _candidates(codepoint))
        {
            if (_inUse.Contains(path)) continue;
            if (Examine(path) is { } font && font.Has(codepoint))
            {
                _inUse.Add(path);
                _fallbacks.Add(font);
                _log?.Invoke($"Font: {path} draws what the game's font lacks (first for U+{codepoint:X4})");
                return font;
            }
            if (++read >= MaxCandidatesPerCharacter) break;
        }
        _nowhere.Add(codepoint);
        return null;
    }

    /// <summary>A candidate read once and kept while the budget allows (a name in one script asks about the same files).</summary>
    private FontFile? Examine(string path)
    {
        if (_examined.TryGetValue(path, out var known)) return known;
        var font = _open(path);
        long size = font?.Bytes.Length ?? 0;
        if (_examinedBytes + size <= ExaminedBudgetBytes)
        {
            _examined[path] = font;
            _examinedBytes += size;
        }
        return font;
    }
}
