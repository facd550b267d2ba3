using Raylib_cs;
using Tessera.Platform;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// The TrueType font of the game, found on the system at start-up (fontconfig on Linux, the usual folders on
/// Windows and macOS), drawn into a glyph atlas with mipmaps at the size of the largest text this screen can
/// show, so that it stays crisp when drawn big and smooth when drawn small. The atlas starts with the
/// characters of the game's own texts and grows as texts need more, taking what the font lacks from the
/// system's other fonts. Raylib's built-in font stands in when no font is found.
/// </summary>
public sealed class GameFont : IDisposable
{
    /// <summary>The largest text the game draws, in layout units (the board's big labels).</summary>
    public const float LargestTextUnits = 128;
    public const int MinBaseSize = 48, MaxBaseSize = 160;

    /// <summary>
    /// The pixel height glyphs are rasterised at: the largest text at full-screen height on this monitor
    /// (the picture is never taller than the monitor), in steps of 8 px.
    /// </summary>
    public static int BaseSizeFor(int monitorHeight)
    {
        if (monitorHeight <= 0) return MaxBaseSize;
        int px = (int)MathF.Ceiling(LargestTextUnits * monitorHeight / Window.Viewport.LayoutHeight);
        return Math.Clamp((px + 7) / 8 * 8, MinBaseSize, MaxBaseSize);
    }

    /// <summary>
    /// What the atlas holds from the start: ASCII, typographic dashes and quotes, and the few symbols the game's
    /// texts use (× • … ♪). Every other character (a player's name in any script) is added when a text first
    /// holds it.
    /// </summary>
    public static readonly int[] Preloaded = Enumerable.Range(32, 95)
        .Concat(new[] { 0xD7, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x266A })
        .ToArray();

    private readonly IDisposable? _owned;

    private GameFont(IGlyphSource glyphs, string source, IDisposable? owned)
    {
        _owned = owned;
        Source = source;
        Glyphs = new FontGlyphs(glyphs);
        Atlas = glyphs as GlyphAtlas;
    }

    public string Source { get; }
    public FontGlyphs Glyphs { get; }

    /// <summary>The glyph atlas of the TrueType font; null when raylib's built-in font stands in.</summary>
    public GlyphAtlas? Atlas { get; }

    /// <summary>The font found and its first glyphs drawn ahead of the window, at the size the screen was guessed to need.</summary>
    public sealed record Prepared(FontFile File, GlyphAtlas? Atlas);

    /// <summary>
    /// Finds and reads the game's font on a thread of its own (asking fontconfig and reading the file take a
    /// few tens of milliseconds) and draws the preloaded glyphs into pages in memory at the size the screen's
    /// height calls for, so that all of it is there when the window is and only the pages' upload is left.
    /// </summary>
    /// <param name="screenHeight">The screen's height as far as it is known before the window (0: not known).</param>
    public static Task<Prepared?> PrepareInBackground(ILog log, Func<int> screenHeight)
    {
        var done = new TaskCompletionSource<Prepared?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(Prepare(log, screenHeight));
                Window.StartMarks.Mark("glyphs drawn");
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }) { IsBackground = true, Name = "Tessera font" };
        thread.Start();
        return done.Task;
    }

    private static Prepared? Prepare(ILog log, Func<int> screenHeight)
    {
        if (Usable(log).FirstOrDefault() is not { } file) return null;
        int height = screenHeight();
        if (height <= 0) return new Prepared(file, null);
        var atlas = new GlyphAtlas(Chain(file, log), BaseSizeFor(height));
        atlas.Preload(Preloaded);
        return new Prepared(file, atlas.PageCount == 0 ? null : atlas);
    }

    private static FontChain Chain(FontFile file, ILog log) => new(file, SystemFonts.ForCharacter, Open, log.Info);

    /// <summary>The system's sans fonts that can be read, best first (reading each only when asked for).</summary>
    private static IEnumerable<FontFile> Usable(ILog log)
    {
        foreach (var path in SystemFonts.Primary())
        {
            if (Path.GetExtension(path).ToLowerInvariant() is not (".ttf" or ".otf") || !File.Exists(path)) continue;
            if (FontFile.Read(path, out var why) is not { } file)
            {
                log.Warn($"Font: {path} cannot be used ({why})");
                continue;
            }
            yield return file;
        }
    }

    /// <param name="found">The font found ahead (<see cref="PrepareInBackground"/>), tried first; its glyphs are used
    /// if they were drawn at this screen's size.</param>
    public static GameFont Load(ILog log, Task<Prepared?>? found = null)
    {
        int baseSize = BaseSizeFor(Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
        var first = found?.GetAwaiter().GetResult();
        if (first?.Atlas is { } ready && ready.BaseSize == baseSize)
        {
            Window.StartMarks.Mark("glyphs ready");
            ready.Attach(new GlyphTextures());
            return Loaded(log, ready, first.File);
        }
        first?.Atlas?.Dispose();
        var files = first == null ? Usable(log) : Usable(log).Where(f => f.Source != first.File.Source).Prepend(first.File);
        foreach (var file in files)
        {
            var atlas = new GlyphAtlas(Chain(file, log), baseSize, new GlyphTextures());
            atlas.Preload(Preloaded);
            if (atlas.PageCount == 0) { atlas.Dispose(); continue; }
            return Loaded(log, atlas, file);
        }
        log.Warn("No TrueType sans font was found; texts use raylib's built-in font (install fonts-dejavu-core for a better look).");
        return new GameFont(new RaylibFontSource(Raylib.GetFontDefault()), "raylib default", null);
    }

    private static GameFont Loaded(ILog log, GlyphAtlas atlas, FontFile file)
    {
        log.Info($"Font: {file.Source} at {atlas.BaseSize} px; other characters are added as texts need them");
        return new GameFont(atlas, file.Source, atlas);
    }

    private static FontFile? Open(string path) => FontFile.Read(path, out _);

    public void Dispose() => _owned?.Dispose();
}
