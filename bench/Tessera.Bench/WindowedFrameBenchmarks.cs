using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Tessera.Desktop.Drawing;
using Tessera.Desktop.Window;
using Tessera.Game;
using Tessera.Game.Board;
using Tessera.Game.Shell;
using Tessera.Platform.Headless;

namespace Tessera.Bench;

/// <summary>
/// Whole windowed frames: the game's step and the renderer drawing the scene into a render texture, with the
/// real textures and font, in a hidden window (run it under a display: DISPLAY=:N, Xvfb will do). What
/// matters most here is the allocation column: a frame of the menu, the board at rest or a drag makes none.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
[MedianColumn]
public class WindowedFrameBenchmarks
{
    private const int Width = 540, Height = 960;

    private SpriteTextures _textures = null!;
    private GameFont _font = null!;
    private SceneRenderer _renderer = null!;
    private RenderTexture2D _target;
    private HeadlessHost _menu = null!;
    private BenchGame _idle = null!;
    private readonly FrameBenchmarks _drag = new();

    [GlobalSetup]
    public void Setup()
    {
        if (DisplayCheck.Problem() is { } problem) throw new InvalidOperationException($"the windowed benchmarks need a display: {problem}");
        var log = new ListLog();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "Tessera bench");
        _textures = new SpriteTextures(PreparedAssets.Start().Art, log);
        _font = GameFont.Load(log);
        _renderer = new SceneRenderer(_textures, _font);
        _target = Raylib.LoadRenderTexture(Width, Height);

        _menu = new HeadlessHost();
        _menu.Runtime.Prefs.Set(Keys.FirstGamePlayed, 1);
        TesseraGame.Install(_menu.Runtime);
        _menu.Step(4);
        _idle = new BenchGame();
        _idle.Host.Step(2);
        _drag.Setup();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadRenderTexture(_target);
        _font.Dispose();
        _textures.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark(Description = "windowed main-menu frame")]
    public void MenuFrame()
    {
        _menu.Frame();
        Draw(_menu);
    }

    [Benchmark(Description = "windowed idle Gameplay frame")]
    public void IdleFrame()
    {
        _idle.Host.Frame();
        Draw(_idle.Host);
    }

    [Benchmark(Description = "windowed frame during a drag")]
    public void DragFrame()
    {
        _drag.DragFrame();
        Draw(_drag.DragHost);
    }

    private void Draw(HeadlessHost host)
    {
        var vp = new Viewport(0, 0, Width, Height);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        _renderer.Background(vp, clearWindow: false);
        _renderer.Draw(host.Runtime, vp);
        Raylib.EndTextureMode();
    }
}
