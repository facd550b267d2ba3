using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tessera.Desktop.Drawing;

namespace Tessera.Desktop.Window;

/// <summary>
/// The work a windowed launch starts before anything else, on threads of its own, so that it runs while the
/// main thread reads the command line, takes the data folder's lock and opens the window: the display check
/// the window waits for, the first screen's art, the font and its first glyphs. None of it writes anything,
/// so a copy that then finds the data folder taken leaves nothing behind (the warm-up, which writes to a
/// temporary folder, starts once the lock is held).
/// </summary>
public sealed class HeadStart
{
    private readonly Thread _displayCheck;
    private string? _displayProblem;
    private int _screenHeight;
    private ScreenHeight.DisplayConnection? _displayHeld;

    private HeadStart()
    {
        new Thread(SetUpShared) { IsBackground = true, Name = "Tessera set-up" }.Start();
        // A display that answers needs no further look (the full check's sockets take tens of milliseconds to
        // set up); one that does not is looked at closely, for a message that says why.
        _displayCheck = new Thread(() =>
        {
            _screenHeight = ScreenHeight.Guess(out _displayHeld);
            if (_screenHeight <= 0) _displayProblem = DisplayCheck.Problem();
        }) { IsBackground = true, Name = "Tessera display check" };
        _displayCheck.Start();
        StartMarks.Mark("display check started");
        Font = GameFont.PrepareInBackground(FontLog, () =>
        {
            _displayCheck.Join();
            return _screenHeight;
        });
        StartMarks.Mark("font started");
        // Listing the sprites sets up the game's tables of them: that too is better off the main thread.
        _starter = new Thread(() => _assets = PreparedAssets.Start()) { IsBackground = true, Name = "Tessera art start" };
        _starter.Start();
        new Thread(CompileDrawing) { IsBackground = true, Name = "Tessera drawing code" }.Start();
    }

    /// <summary>Started for a launch that may open the window: not for a run without one or a request for help.</summary>
    public static HeadStart? For(string[] args) =>
        args.Any(a => a is "--headless" or "--help" or "-h") ? null : new HeadStart();

    private readonly Thread _starter;
    private PreparedAssets? _assets;

    /// <summary>The art being drawn (waits the moment it takes to start it).</summary>
    public PreparedAssets Assets
    {
        get
        {
            _starter.Join();
            return _assets!;
        }
    }
    public Task<GameFont.Prepared?> Font { get; }

    /// <summary>What the font's thread says, kept until the run's log exists (<see cref="DeferredLog.Forward"/>).</summary>
    public DeferredLog FontLog { get; } = new();

    /// <summary>
    /// What the main thread meets first on its way to the window, set up here ahead of it: the culture's data
    /// (loading the system's locale library takes tens of milliseconds) and standard error, which the log writes
    /// to. Both are made once per process, whichever thread asks first.
    /// </summary>
    private static void SetUpShared()
    {
        _ = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.CurrentCulture);
        _ = $"{"info"}: {CultureInfo.CurrentCulture.Name}";
        _ = Console.Error;
    }

    /// <summary>
    /// Compiles the drawing code while the window opens: the warm-up runs the game's first frames without a
    /// window, so nothing else would compile it before the first real frame, which would wait for the compiler.
    /// Generic methods are left (they compile for each use) and a method that cannot be compiled ahead is
    /// only compiled later, as it would be anyway.
    /// </summary>
    private static void CompileDrawing()
    {
        foreach (var type in typeof(SceneRenderer).Assembly.GetTypes())
        {
            if (type.Namespace is not ("Tessera.Desktop.Drawing" or "Tessera.Desktop.Window") || type.ContainsGenericParameters) continue;
            const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException)
                {
                    // compiled on first use instead
                }
            }
        }
    }

    /// <returns>null when a window can be tried, otherwise a message for the player (waits for the check).</returns>
    public string? DisplayProblem()
    {
        _displayCheck.Join();
        return _displayProblem;
    }

    /// <summary>
    /// Closes the display check's connection, kept open until a window has a connection of its own: an X server
    /// left with no client resets itself, and a window asked for in that moment would not open.
    /// </summary>
    public void LetGoOfDisplay()
    {
        _displayCheck.Join();
        _displayHeld?.Dispose();
    }
}
