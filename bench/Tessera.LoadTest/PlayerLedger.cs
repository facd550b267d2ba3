namespace Tessera.LoadTest;

/// <summary>
/// What one client knows of its player's stored profile. Both values it pushes only grow, so the stored
/// value must lie between the last one the server acknowledged and the last one sent at all: below means
/// an acknowledged write was lost, above means a write nobody sent.
/// </summary>
public sealed class PlayerLedger
{
    public int AckedClassic { get; private set; }
    public int SentClassic { get; private set; }
    public int AckedDiamonds { get; private set; }
    public int SentDiamonds { get; private set; }

    public void Sent(int diamonds, int classic) => (SentDiamonds, SentClassic) = (diamonds, classic);

    /// <summary>How many pushes the server acknowledged.</summary>
    public int Acknowledgements { get; private set; }

    public void Acknowledged(int diamonds, int classic)
    {
        (AckedDiamonds, AckedClassic) = (diamonds, classic);
        Acknowledgements++;
    }

    /// <summary>Null when the stored values fit; else what is wrong.</summary>
    public string? Check(int storedDiamonds, int storedClassic)
    {
        if (storedClassic < AckedClassic || storedDiamonds < AckedDiamonds)
            return $"acknowledged write lost: stored {storedDiamonds}/{storedClassic}, acknowledged {AckedDiamonds}/{AckedClassic}";
        if (storedClassic > SentClassic || storedDiamonds > SentDiamonds)
            return $"value never sent: stored {storedDiamonds}/{storedClassic}, sent at most {SentDiamonds}/{SentClassic}";
        return null;
    }
}
