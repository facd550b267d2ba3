using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The floor program: a window of the game's size drawing a comparable number of textured quads and a line of
// text every frame at the game's frame rate, with nothing else (no art made by code, no audio, no online core).
// What the game costs beyond this is the game's own.
//
//   dotnet run -c Release --project bench/Tessera.Floor -- [--size 540x960] [--quads 220] [--seconds 0]
//
// Standard output, one line each, for the probe scripts:
//   first-frame-ms N   milliseconds from the process start to the end of the first drawn frame
//   window-open-ms N   the same to the window's creation returning (once, after the first frame's line)
//   frames N fps F     every two seconds: frames drawn so far and the rate over the last two seconds

var culture = CultureInfo.InvariantCulture;
int width = 540, height = 960, quads = 220;
double seconds = 0;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--size":
            var wh = args[i + 1].Split('x');
            width = int.Parse(wh[0], culture);
            height = int.Parse(wh[1], culture);
            break;
        case "--quads": quads = int.Parse(args[i + 1], culture); break;
        case "--seconds": seconds = double.Parse(args[i + 1], culture); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
bool stop = false;
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop = true; };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop = true;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "Tessera floor");
var windowOpenMs = (DateTime.UtcNow - started).TotalMilliseconds;
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetTargetFPS(60);

// A handful of small textures, as the game's sprites are: tiles, icons, a panel.
var textures = new Texture2D[8];
for (int t = 0; t < textures.Length; t++)
{
    var image = Raylib.GenImageGradientRadial(96, 96, 0.3f + 0.05f * t, new Color(60 + 20 * t, 120, 220 - 20 * t, 255), new Color(20, 24, 60, 255));
    textures[t] = Raylib.LoadTextureFromImage(image);
    Raylib.SetTextureFilter(textures[t], TextureFilter.Bilinear);
    Raylib.UnloadImage(image);
}

var backdropImage = Raylib.GenImageGradientLinear(64, 128, 0, new Color(27, 33, 80, 255), new Color(14, 18, 48, 255));
var backdrop = Raylib.LoadTextureFromImage(backdropImage);
Raylib.SetTextureFilter(backdrop, TextureFilter.Bilinear);
Raylib.UnloadImage(backdropImage);

long frames = 0, lastFrames = 0;
double lastReport = Raylib.GetTime();
var clock = Stopwatch.StartNew();
while (!stop && !Raylib.WindowShouldClose() && (seconds <= 0 || clock.Elapsed.TotalSeconds < seconds))
{
    int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
    int cols = 10, rows = (quads + cols - 1) / cols;
    float cell = Math.Min(w / (float)cols, h / (float)rows);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(8, 10, 22, 255));
    // A full-window backdrop, as every game screen has one, then the quads in runs of one texture each (as
    // any drawing code that sorts its sprites would send them).
    Raylib.DrawTexturePro(backdrop, new Rectangle(0, 0, backdrop.Width, backdrop.Height), new Rectangle(0, 0, w, h), default, 0, Color.White);
    int run = (quads + textures.Length - 1) / textures.Length;
    for (int q = 0; q < quads; q++)
    {
        var tex = textures[q / run];
        var dest = new Rectangle(q % cols * cell + 2, q / cols * cell + 2, cell - 4, cell - 4);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, default, 0, Color.White);
    }
    Raylib.DrawText("floor", 12, 12, 40, Color.RayWhite);
    Raylib.EndDrawing();
    frames++;
    if (frames == 1)
    {
        Console.WriteLine(string.Create(culture, $"first-frame-ms {(DateTime.UtcNow - started).TotalMilliseconds:0}"));
        Console.WriteLine(string.Create(culture, $"window-open-ms {windowOpenMs:0}"));
    }
    double now = Raylib.GetTime();
    if (now - lastReport >= 2)
    {
        Console.WriteLine(string.Create(culture, $"frames {frames} fps {(frames - lastFrames) / (now - lastReport):0.0}"));
        lastFrames = frames;
        lastReport = now;
    }
}

foreach (var t in textures) Raylib.UnloadTexture(t);
Raylib.UnloadTexture(backdrop);
Raylib.CloseWindow();
return 0;
