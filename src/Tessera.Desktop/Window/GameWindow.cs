namespace Tessera.Desktop.Window;
public static class GameWindow
{
    public sealed record Settings(string DataDir, ulong Seed, (int Width, int Height)? Size, IReadOnlyList<string>? Script);
    public static int Run(Settings s, Tessera.Platform.ILog log) => 0;
}
