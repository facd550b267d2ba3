using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Platform;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// The TrueType font of the game, found on the system at start-up (fontconfig on Linux, the usual folders on
/// Windows and macOS) and loaded from its bytes with mipmaps, at the size of the largest text this screen can
/// show, so that it stays crisp when drawn big and smooth when drawn small without an atlas larger than needed.
/// Raylib's built-in font stands in when none is found.
/// </summary>
public sealed unsafe class GameFont : IDisposable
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
    /// ASCII, the Latin-1 letters of players' names (é, ü, ñ…), typographic dashes and quotes, and the few
    /// symbols the game's texts use (× • … ♪).
    /// </summary>
    public static readonly int[] Codepoints = Enumerable.Range(32, 95)
        .Concat(Enumerable.Range(0xA1, 0xFF - 0xA1 + 1))
        .Concat(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x266A })
        .ToArray();

    private readonly bool _owned;

    private GameFont(Font font, bool owned, string source)
    {
        Font = font;
        _owned = owned;
        Source = source;
        Glyphs = new FontGlyphs(font);
    }

    public Font Font { get; }
    public string Source { get; }
    public FontGlyphs Glyphs { get; }

    public static GameFont Load(ILog log)
    {
        int baseSize = BaseSizeFor(Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor()));
        foreach (var path in Candidates())
        {
            byte[] bytes;
            try
            {
                if (!File.Exists(path)) continue;
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf")) continue;
            var font = FromMemory(ext, bytes, baseSize);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                var texture = font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                font.Texture = texture;
                DropGlyphImages(font);
                log.Info($"Font: {path} at {baseSize} px, atlas {texture.Width}x{texture.Height}");
                return new GameFont(font, owned: true, path);
            }
        }
        log.Warn("No TrueType sans font was found; texts use raylib's built-in font (install fonts-dejavu-core for a better look).");
        return new GameFont(Raylib.GetFontDefault(), owned: false, "raylib default");
    }

    /// <summary>
    /// The glyphs' own bitmaps are only needed to build the atlas, which is on the GPU now; raylib would keep
    /// them in memory for the life of the font.
    /// </summary>
    private static void DropGlyphImages(Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default; // unloading the font frees it again: a null pointer frees nothing
        }
    }

    private static Font FromMemory(string ext, byte[] bytes, int baseSize)
    {
        var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        try
        {
            bytes.CopyTo(new Span<byte>(data, bytes.Length));
            var type = System.Text.Encoding.ASCII.GetBytes(ext + "\0");
            fixed (byte* t = type)
            fixed (int* cps = Codepoints)
                return Raylib.LoadFontFromMemory((sbyte*)t, data, bytes.Length, baseSize, cps, Codepoints.Length);
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    /// <summary>Font files to try, best first.</summary>
    private static IEnumerable<string> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            foreach (var f in new[] { "segoeuib.ttf", "seguisb.ttf", "arialbd.ttf", "segoeui.ttf", "arial.ttf" })
                yield return Path.Combine(fonts, f);
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial Rounded Bold.ttf";
            yield return "/System/Library/Fonts/Supplemental/Arial Bold.ttf";
            yield return "/Library/Fonts/Arial Bold.ttf";
            yield return "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield break;
        }
        foreach (var pattern in new[] { "sans:bold", "sans" })
            if (FontConfigMatch(pattern) is { } match) yield return match;
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf";
    }

    private static string? FontConfigMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // no fontconfig: the fixed paths follow
        }
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
