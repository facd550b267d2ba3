namespace Tessera.Platform;

/// <summary>A saved game kept in memory only: what tests and throwaway runs use.</summary>
public sealed class MemorySavedGameStore : ISavedGameStore
{
    public string? Text { get; set; }
    public int SaveCount { get; private set; }
    /// <summary>The reasons given for every save set aside, in order.</summary>
    public List<string> SetAsideReasons { get; } = new();

    public string? Load() => Text;

    public bool Save(string text)
    {
        Text = text;
        SaveCount++;
        return true;
    }

    public void Delete() => Text = null;

    public void SetAside(string reason)
    {
        SetAsideReasons.Add(reason);
        Text = null;
    }

    public bool HasSaveProblem => false;
}
