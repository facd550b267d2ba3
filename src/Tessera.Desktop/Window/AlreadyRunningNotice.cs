using Raylib_cs;
using Tessera.Platform;

namespace Tessera.Desktop.Window;

/// <summary>
/// A small window for a second launch on a data folder that a running copy owns: a player who started the game
/// from a menu or an icon sees no terminal, so the reason this copy does not open is shown on screen. It reads
/// and writes nothing in the data folder, and closes on a key, a click, its close button or after a few seconds.
/// </summary>
public static class AlreadyRunningNotice
{
    public const string Message = "Tessera is already running.";
    private const string Detail = "Switch to the open game window; this copy closes.";
    private const double ShownSeconds = 6;
    private const int Width = 600, Height = 170;

    public static void Show(ILog log, HeadStart? head)
    {
        // Nowhere to show it: standard error and the log have it.
        if ((head != null ? head.DisplayProblem() : DisplayCheck.Problem()) != null) return;
        RaylibLog.Attach(log);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, "Tessera");
        head?.LetGoOfDisplay();
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetTargetFPS(30);
        var background = new Color(0x1B, 0x21, 0x50, 0xFF);
        var accent = new Color(0xFF, 0xD1, 0x66, 0xFF);
        double shownAt = Raylib.GetTime();
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() - shownAt < ShownSeconds)
        {
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Centred(Message, 50, 30, accent);
            Centred(Detail, 100, 20, Color.RayWhite);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }

    private static void Centred(string text, int y, int size, Color color)
    {
        int w = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (Width - w) / 2, y, size, color);
    }
}
