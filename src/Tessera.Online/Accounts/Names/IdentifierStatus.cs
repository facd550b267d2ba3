/*
 * Looks up whether a code point is Allowed by binary search over sorted range starts, with each
 * range's end at the same index in a second array.
 */
namespace Tessera.Online.Accounts.Names;

/// <summary>Unicode's identifier status (UTS #39): the characters Allowed in identifiers, as sorted ranges.</summary>
internal sealed class IdentifierStatus
{
    private readonly int[] _first, _last;

    public IdentifierStatus(IEnumerable<string[]> lines)
    {
        var ranges = lines.Where(f => f.Length > 1 && f[1] == "Allowed").Select(f => UnicodeFile.Range(f[0])).OrderBy(r => r.First).ToArray();
        _first = ranges.Select(r => r.First).ToArray();
        _last = ranges.Select(r => r.Last).ToArray();
    }

    public int RangeCount => _first.Length;

    public bool IsAllowed(int cp)
    {
        int i = Array.BinarySearch(_first, cp);
        // A miss gives the complement of the insertion point, so this is the last range starting
        // below cp, or -1.
        if (i < 0) i = ~i - 1;
        return i >= 0 && cp <= _last[i];
    }
}
