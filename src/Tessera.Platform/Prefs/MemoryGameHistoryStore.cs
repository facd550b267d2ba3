namespace Tessera.Platform;

/// <summary>A history kept in memory only: what tests and throwaway runs use.</summary>
public sealed class MemoryGameHistoryStore : IGameHistoryStore
{
    public List<string> Lines { get; } = new();

    public IReadOnlyList<string> Load() => Lines.ToArray();

    public bool Append(string line)
    {
        Lines.Add(line);
        return true;
    }

    public bool Rewrite(IReadOnlyList<string> lines)
    {
        Lines.Clear();
        Lines.AddRange(lines);
        return true;
    }
}
