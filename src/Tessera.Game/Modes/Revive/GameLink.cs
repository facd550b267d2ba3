using Tessera.Platform;

namespace Tessera.Game.Modes.Revive;

/// <summary>
/// What the revive needs of the game-wide state kept by the loading scene: the revive count, the running
/// score, the line counters and the cell image table.
/// </summary>
internal static class GameLink
{
    // Stand-in until the board's own class-wide state is in.
    internal sealed class Stub
    {
        public int riviveTimes, ClassicScore;
        public int[] checkx = Enumerable.Repeat(10, 10).ToArray(), checky = Enumerable.Repeat(10, 10).ToArray();
        public Sprite[] listSprite = Assets.Sprites.Elements;
    }

    public static int RiviveTimes(Runtime rt) => rt.ClassState<Stub>().riviveTimes;
    public static int AddRiviveTimes(Runtime rt) => ++rt.ClassState<Stub>().riviveTimes;
    public static int ClassicScore(Runtime rt) => rt.ClassState<Stub>().ClassicScore;
    public static IList<int> CheckX(Runtime rt) => rt.ClassState<Stub>().checkx;
    public static IList<int> CheckY(Runtime rt) => rt.ClassState<Stub>().checky;
    public static Sprite CellImage(Runtime rt, int entry) => rt.ClassState<Stub>().listSprite[entry];
}
