using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Desktop.Audio;
using Tessera.Desktop.Drawing;
using Tessera.Desktop.Online;
using Tessera.Game;
using Tessera.Game.Assets;
using Tessera.Game.Online.Games;
using Tessera.Game.Scripting;
using Tessera.Game.Shell;
using Tessera.Game.Shell.Ads;
using Tessera.Game.Shell.Video;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Desktop.Window;

/// <summary>
/// The game in a native window: a resizable window with the 9:16 game letterboxed inside, the mouse as the
/// pointer, the key queue (Escape, and Backspace outside text fields, as the back key), F11 for full screen, and the close button saving and quitting.
/// With a script, the script drives the first frames (real input ignored) and the game stays open afterwards
/// unless the script quits.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public sealed record Settings(string DataDir, ulong Seed, (int Width, int Height)? Size, IReadOnlyList<string>? Script, Uri? Server = null)
    {
        public bool Stats { get; init; }
        public bool Msaa { get; init; }
    }

    public const int ExitWindowFailed = 1;
    private const double MaxFrameTime = 0.1;
    private static readonly HashSet<string> StreamedClips = new(StringComparer.Ordinal) { Clips.Music.Name };

    private readonly Settings _settings;
    private readonly ILog _log;
    private readonly SpriteTextures _textures;
    private readonly GameFont _font;
    private readonly SceneRenderer _renderer;
    private readonly LateAudio _audioDevice = new();
    private readonly PreparedAssets _assets;
    private readonly DesktopApplication _app = new();
    private readonly SwitchableOnline _online;
    private readonly FrameProbe _probe;
    private (int Width, int Height) _windowedSize;
    private System.Numerics.Vector2 _windowedPosition;

    private GameWindow(Settings settings, ILog log, (int, int) size, PreparedAssets assets, Task<GameFont.Prepared?> font)
    {
        _settings = settings;
        _log = log;
        _windowedSize = size;
        _assets = assets;
        // Assets need the window (a GL context) and the audio device; they go before the window closes. Only what
        // the first frame shows is made before it (see BehindTheFirstFrames).
        // TESSERA_SPRITE_ATLAS=0 gives every sprite a texture of its own (the atlas's look is checked against it).
        _textures = new SpriteTextures(() => assets.Art, log, atlas: Environment.GetEnvironmentVariable("TESSERA_SPRITE_ATLAS") != "0");
        StartMarks.Mark("sprites");
        _font = GameFont.Load(log, font);
        StartMarks.Mark("font");
        // The first screen's sprites: the art (drawn while the window opened) and its atlas, sent now.
        _ = assets.Art;
        StartMarks.Mark("art drawn");
        _ = _textures.Waiting;
        StartMarks.Mark("art");
        _renderer = new SceneRenderer(_textures, _font);
        _probe = new FrameProbe(log, settings.Stats);
        // TESSERA_FRAME_COPY=0 draws every frame in full (the copy's look is checked against it).
        if (!settings.Msaa && Environment.GetEnvironmentVariable("TESSERA_FRAME_COPY") != "0") _reuse = new FrameReuse();

        bool scripted = settings.Script != null;
        Audio = scripted ? new RecordingAudio(_audioDevice) : _audioDevice;
        IAnalytics sink = new JsonLinesAnalytics(settings.DataDir, log);
        Analytics = scripted ? new RecordingAnalytics(sink) : sink;
        Runtime rt = null!;
        _online = new SwitchableOnline(settings.Server, settings.DataDir, log, () => rt,
            endpoint => GameSettings.Use(rt, GameSettings.Of(rt) with { ServerUrl = endpoint }));
        var services = new Services
        {
            Audio = Audio,
            Analytics = Analytics,
            Log = log,
            Random = new SplitMixRandom(settings.Seed),
            Application = _app,
            RewardedVideo = new HouseRewardedVideo(() => rt),
            Ads = new HouseAds(() => rt),
            // The in-process server is always there, so a scripted run sees the same online game as a player.
            Network = _online,
            FormPoster = _online,
            Social = _online,
            UrlOpener = scripted ? new LoggingUrlOpener(log) : new BrowserUrlOpener(log),
            Clipboard = new RaylibClipboard(),
            SavedGames = new SavedGameFile(settings.DataDir, log),
            History = new Tessera.Game.History.GameHistoryFile(settings.DataDir, log),
        };
        Runtime = rt = new Runtime(services, new Preferences(new JsonFilePreferenceStorage(settings.DataDir, log)));
        GameSettings.Use(rt, GameSettings.Of(rt) with { ServerUrl = _online.Endpoint });
        GameSends.UseFolder(rt, settings.DataDir);
        StartMarks.Mark("runtime");
    }

    public Runtime Runtime { get; }
    public IScriptOnline Online => _online;
    public IAudioOutput Audio { get; }
    public IAnalytics Analytics { get; }
    public Viewport Viewport { get; private set; }
    /// <summary>The window's close button, or Ctrl+C / a termination signal from the terminal.</summary>
    public bool CloseRequested => _signalled || NativeWindowErrors.WindowLost || Raylib.WindowShouldClose();

    private volatile bool _signalled;

    /// <param name="head">The work started at launch (<see cref="HeadStart.For"/>); started here if there is none.</param>
    public static int Run(Settings settings, ILog log, HeadStart? head = null)
    {
        StartMarks.Mark("run");
        head ??= HeadStart.For([])!;
        head.FontLog.Forward(log);
        if (head.DisplayProblem() is { } problem)
        {
            log.Error($"The game window cannot open: {problem}");
            return ExitWindowFailed;
        }
        StartMarks.Mark("display checked");
        WarmUp.Start();
        var assets = head.Assets;
        var font = head.Font;
        // A size asked for on the command line is for this run only: it is taken as given and not remembered.
        var placement = settings.Size is { } asked ? new WindowSettings.Placement(asked.Width, asked.Height) : WindowSettings.LoadPlacement(settings.DataDir, log);
        var size = placement.Size;
        RaylibLog.Attach(log);
        // High-DPI aware without the window library's own high-DPI mode (which loses its scale when the window is
        // resized): the window works in the screen's real pixels, so it draws at full resolution, and its first
        // size and its minimum follow the screen's scale.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (settings.Msaa ? ConfigFlags.Msaa4xHint : 0));
        MemoryDiet.BeforeWindow();
        StartMarks.Mark("window asked");
        Raylib.InitWindow(size.Width, size.Height, "Tessera");
        head.LetGoOfDisplay();
        StartMarks.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            log.Error("The game window could not be opened (is there a display?). Use --headless --script FILE to run without one.");
            return ExitWindowFailed;
        }
        GameWindow? current = null;
        NativeWindowErrors.Attach(log, () =>
        {
            current?.Shutdown();
            log.Info("The game was saved before exiting.");
            return ExitWindowFailed;
        });
        // Small enough for a corner of the screen, large enough that the board's cells stay easy to hit.
        float dpi = ScreenScale();
        Raylib.SetWindowMinSize((int)(MinWindowWidth * dpi), (int)(MinWindowHeight * dpi));
        if (settings.Size == null) size = PlaceOnMonitor(placement);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a way out
        Raylib.SetTargetFPS(60);

        int code;
        using (var window = new GameWindow(settings, log, size, assets, font))
        {
            current = window;
            if (settings.Size == null && placement.FullScreen) window.ToggleFullScreen();
            code = window.Play();
            current = null;
        }
        // A window the system destroyed is not closed again: every call on it is one more error.
        if (!NativeWindowErrors.WindowLost) Raylib.CloseWindow();
        return code;
    }

    private int Play()
    {
        // A terminal's Ctrl+C or a system shutdown ends the run like the close button: saved, then closed.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        TesseraGame.Install(Runtime);
        StartMarks.Mark("installed");
        if (_settings.Script is { } script)
        {
            var host = new WindowedHost(this, (RecordingAudio)Audio, (RecordingAnalytics)Analytics);
            var runner = new ScriptRunner(host, Console.Out);
            int code;
            try
            {
                runner.RunUntilSceneStarted();
                code = runner.Run(script, Console.Error);
            }
            catch (WindowedHost.WindowClosedException)
            {
                Console.Error.WriteLine("The window was closed before the script ended.");
                Shutdown();
                LogIfLost();
                return ExitWindowFailed;
            }
            Console.Out.Flush();
            if (code != ScriptRunner.ExitOk || runner.Quit)
            {
                Shutdown();
                return code;
            }
        }

        while (!CloseRequested && !_app.QuitRequested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullScreen();
            double dt = Math.Min(Raylib.GetFrameTime(), MaxFrameTime);
            Frame(dt, _realInput ??= RealInput);
            if (!NativeWindowErrors.WindowLost) UpdateCursor();
        }
        Shutdown();
        return LogIfLost() ? ExitWindowFailed : 0;
    }

    private bool LogIfLost()
    {
        if (!NativeWindowErrors.WindowLost) return false;
        _log.Error($"The game window was destroyed by the system ({NativeWindowErrors.LostBecause}); the game was saved and exits.");
        return true;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _signalled = true;
    }

    /// <summary>One frame: lay out the viewport, step the game with the input sampled for it, draw.</summary>
    public void Frame(double dt, Func<Viewport, InputState.Sample> input)
    {
        _probe.BeginFrame();
        Viewport = Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!IsFullScreen)
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _windowedPosition = Raylib.GetWindowPosition();
        }
        Runtime.SetScreenSize(Viewport.Width, Viewport.Height);
        Runtime.Step(dt, input(Viewport));
        if (_framesDrawn == 0) StartMarks.Mark("stepped");
        _device?.Update();
        if (NativeWindowErrors.WindowLost) return; // nothing can be drawn; the loop ends the run
        _renderer.Prepare(Viewport, Runtime);
        var plan = FrameReuse.Plan.Draw;
        // Not before the start-up work is done: those frames change anyway, and the first must not wait for
        // the recording's code to be compiled.
        if (_reuse != null && _settled)
        {
            _renderer.Record(_reuse.Next, Viewport, Runtime);
            plan = _reuse.Decide();
        }
        if (_framesDrawn == 0) StartMarks.Mark("prepared");
        Raylib.BeginDrawing();
        DrawScene(plan);
        _probe.DrawOverlay(_renderer);
        if (_framesDrawn == 0) StartMarks.Mark("drawn");
        Raylib.EndDrawing();
        if (_framesDrawn == 0) StartMarks.Mark("shown");
        _probe.EndFrame();
        // After the frame's own figure, which the line's making would add to.
        if (_framesDrawn == 0 && _settings.Stats) _log.Info($"start: {StartMarks.Line()}");
        BehindTheFirstFrames();
        MemoryDiet.BetweenFrames();
    }

    /// <summary>
    /// The scene, drawn (an idle screen: copied from the frame before, which looked the same). Not with
    /// multisampling, where reading the window back resolves its samples and the copy has not been checked.
    /// </summary>
    private readonly FrameReuse? _reuse;
    private readonly FrameCopy _copy = new();

    private void DrawScene(FrameReuse.Plan plan)
    {
        if (plan == FrameReuse.Plan.Copy)
        {
            _copy.Show();
            return;
        }
        _renderer.Background(Viewport, Runtime);
        if (_framesDrawn == 0) StartMarks.Mark("background");
        _renderer.Draw(Runtime, Viewport);
        // The window's pixels as they are now: rlgl's own framebuffer size keeps the size the window opened at, and
        // a window the game resized to fit the screen would be read past its edges and shown shifted.
        if (plan == FrameReuse.Plan.DrawIntoCopy && !_copy.Take(Raylib.GetRenderWidth(), Raylib.GetRenderHeight())) _reuse!.Forget();
    }

    /// <summary>Sprites put on the GPU between two frames while some are left: each takes well under a millisecond.</summary>
    private const int UploadsPerFrame = 4;
    /// <summary>
    /// The first frames after the first still make the game's code ready to run; the work behind them waits
    /// these few frames, so that it does not add to theirs.
    /// </summary>
    private const int FramesBeforeLoadingBehind = 3;
    private bool _settled;
    private RaylibAudio? _device;
    private int _framesDrawn;

    /// <summary>
    /// What the first screen does not show, made once it is up, a little between frames or off the frame loop:
    /// the other sprites, the sounds and the audio device, the in-process server, the window's icon; then the
    /// start-up garbage is handed back.
    /// </summary>
    private void BehindTheFirstFrames()
    {
        if (_settled) return;
        _framesDrawn++;
        if (_framesDrawn < FramesBeforeLoadingBehind) return;
        if (_framesDrawn == FramesBeforeLoadingBehind)
        {
            _ = _online.Open();
            // The clips are made only for a device that plays them.
            _device = RaylibAudio.OpenDevice(_log);
            if (_device == null) _audioDevice.Attach(new SilentAudio());
            else _assets.StartSounds();
            return;
        }
        if (!_textures.UploadSome(UploadsPerFrame)) return;
        if (!_audioDevice.Attached)
        {
            if (!_assets.SoundsReady) return;
            _device!.Load(_assets.Sounds, StreamedClips);
            _audioDevice.Attach(_device);
            return;
        }
        if (!_online.Open().IsCompleted) return;
        SetIcon(_assets.Art.First(a => a.Name == Sprites.Gem.Name));
        _assets.ReleaseArt();
        MemoryDiet.AfterStartUp();
        _settled = true;
    }

    private static unsafe void SetIcon(Art.SpriteArt art)
    {
        fixed (byte* pixels = art.Rgba)
        {
            // GLFW copies the pixels, so a pinned view of the managed buffer is enough.
            var image = new Raylib_cs.Image { Data = pixels, Width = art.Width, Height = art.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    public const int MinWindowWidth = 320, MinWindowHeight = 560;

    /// <summary>
    /// The screen's scale (2 at 200 %). Window sizes are in pixels everywhere but on macOS, where they are in
    /// points that the system scales itself.
    /// </summary>
    private static float ScreenScale() => OperatingSystem.IsMacOS() ? 1 : Math.Clamp(Raylib.GetWindowScaleDPI().Y, 1, 4);

    /// <summary>
    /// The remembered place, if it is still on a screen; otherwise centred. A first launch opens at the default
    /// size times the screen's scale, or at four fifths of a large screen's height, and a size taller or wider
    /// than the screen shrinks, keeping its shape, to fit.
    /// </summary>
    private static (int Width, int Height) PlaceOnMonitor(WindowSettings.Placement placement)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var size = placement.Size;
        if (mw <= 0 || mh <= 0) return size;
        if (placement.X == null && (size.Width, size.Height) == (WindowSettings.DefaultWidth, WindowSettings.DefaultHeight))
        {
            int h = Math.Max((int)(size.Height * ScreenScale()), mh * 4 / 5);
            if (h > size.Height) size = (h * 9 / 16, h);
        }
        var fit = WindowSettings.FitWithin(size, (mw - 32, mh - 80)); // room for a title bar and a task bar
        if (fit != placement.Size) Raylib.SetWindowSize(fit.Width, fit.Height);
        if (placement.X is { } x && placement.Y is { } y && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        else if (fit != placement.Size) Raylib.SetWindowPosition((mw - fit.Width) / 2, Math.Max(0, (mh - fit.Height) / 2));
        return fit;
    }

    /// <summary>A window corner on a screen that is connected now (a laptop undocked leaves old places behind).</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            if (x >= at.X - 16 && y >= at.Y - 16 && x < at.X + Raylib.GetMonitorWidth(m) - 64 && y < at.Y + Raylib.GetMonitorHeight(m) - 64) return true;
        }
        return false;
    }

    private readonly KeyboardQueue _keyboard = new();
    private bool _hadFocus;
    private Func<Viewport, InputState.Sample>? _realInput; // made once: a method group would allocate every frame

    private InputState.Sample RealInput(Viewport vp)
    {
        var at = vp.WindowToScreen(Raylib.GetMousePosition());
        _keyboard.Drain();
        // Some window managers report no focus until the first focus event: only a focus once had can be lost.
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        _hadFocus |= focused;
        return new InputState.Sample(at, Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), _keyboard.Escape,
            _keyboard.Keys, _keyboard.Text, _keyboard.Modifiers, Raylib.GetMouseWheelMove(), Unfocused: _hadFocus && !focused);
    }

    private bool _handCursor;

    /// <summary>The pointing hand over anything clickable, the arrow elsewhere.</summary>
    private void UpdateCursor()
    {
        var screen = Viewport.WindowToScreen(Raylib.GetMousePosition());
        var hit = Raylib.IsCursorOnScreen() ? Runtime.ButtonAt(Runtime.ScreenToLayout(screen)) : null;
        bool overButton = hit is { Button.HasHandler: true } && !IsClickCatcher(hit);
        if (overButton == _handCursor) return;
        _handCursor = overButton;
        Raylib.SetMouseCursor(overButton ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>A full-screen button behind a modal panel only swallows clicks; it is not a control to point at.</summary>
    private static bool IsClickCatcher(SceneObject o)
    {
        var (x0, y0, x1, y1) = o.WorldRect;
        return (x1 - x0) * (y1 - y0) >= 0.9f * Viewport.LayoutWidth * Viewport.LayoutHeight;
    }

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void ToggleFullScreen()
    {
        // Borderless full screen keeps the desktop's resolution, so switching is instant and safe.
        Raylib.ToggleBorderlessWindowed();
        if (!IsFullScreen) Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
    }

    /// <summary>Saves what the current frame shows, at the viewport's size, as a PNG file.</summary>
    public unsafe bool Screenshot(string path, out string error)
    {
        var vp = Viewport.Width > 0 ? Viewport : Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var local = new Viewport(0, 0, vp.Width, vp.Height);
        _renderer.Prepare(local, Runtime);
        var target = Raylib.LoadRenderTexture(vp.Width, vp.Height);
        byte[] png;
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(SceneRenderer.ToColor(Art.Palette.Bars));
            _renderer.Background(local, Runtime, clearWindow: false);
            _renderer.Draw(Runtime, local);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8); // a screenshot has no transparency
            int size = 0;
            byte* data;
            fixed (byte* ext = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            Raylib.UnloadImage(image);
            if (data == null || size <= 0)
            {
                error = "screenshot: the image could not be encoded";
                return false;
            }
            png = new ReadOnlySpan<byte>(data, size).ToArray();
            Raylib.MemFree(data);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir && !Directory.Exists(dir))
            {
                error = $"screenshot: the folder \"{dir}\" does not exist";
                return false;
            }
            File.WriteAllBytes(full, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"screenshot: cannot write \"{path}\": {e.Message}";
            return false;
        }
        error = "";
        return true;
    }

    private void Shutdown()
    {
        Runtime.Close();
        if (_settings.Size != null) return; // a --size run leaves the remembered window as it was
        WindowSettings.Save(_settings.DataDir,
            new WindowSettings.Placement(_windowedSize.Width, _windowedSize.Height, (int)_windowedPosition.X, (int)_windowedPosition.Y, IsFullScreen), _log);
    }

    public void Dispose()
    {
        _device?.Dispose();
        if (!NativeWindowErrors.WindowLost)
        {
            _font.Dispose();
            _textures.Dispose();
            _renderer.Dispose();
            _copy.Dispose();
        }
        _online.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
