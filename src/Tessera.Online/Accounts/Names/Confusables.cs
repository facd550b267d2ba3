using System.Text;

namespace Tessera.Online.Accounts.Names;

/// <summary>
/// Unicode's confusables (UTS #39): each look-alike character's prototype. The skeleton of a text is its NFD
/// with default-ignorable characters dropped and every character replaced by its prototype, then NFD again;
/// two texts that look alike have the same skeleton.
/// </summary>
internal sealed class Confusables
{
    private readonly Dictionary<int, string> _prototypes = new();

    public Confusables(IEnumerable<string[]> lines)
    {
        foreach (var f in lines)
        {
            var target = new StringBuilder();
            foreach (var cp in UnicodeFile.CodePoints(f[1])) target.Append(char.ConvertFromUtf32(cp));
            _prototypes[UnicodeFile.CodePoint(f[0])] = target.ToString();
        }
    }

    public int Count => _prototypes.Count;

    public string Skeleton(string text, Normalizer normalizer)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var rune in normalizer.Nfd(text).EnumerateRunes())
        {
            if (NameCharacters.IsDefaultIgnorable(rune.Value)) continue;
            if (_prototypes.TryGetValue(rune.Value, out var prototype)) sb.Append(prototype);
            else sb.Append(rune.ToString());
        }
        return normalizer.Nfd(sb.ToString());
    }
}
