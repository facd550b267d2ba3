namespace Tessera.Game.Shell;

/// <summary>
/// Sums of diamonds, scores and counters stop at the ends of the 32-bit range instead of wrapping: a player
/// at the top keeps the top, never a negative balance.
/// </summary>
public static class Saturating
{
    public static int Add(int value, int delta) => (int)Math.Clamp((long)value + delta, int.MinValue, int.MaxValue);
}
