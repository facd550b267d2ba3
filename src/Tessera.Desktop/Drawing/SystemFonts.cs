using System.Diagnostics;
using System.Globalization;

namespace Tessera.Desktop.Drawing;

/// <summary>
/// Where the system keeps its fonts: the game's sans font (fontconfig's match on Linux, the usual files on
/// Windows and macOS), and for a character that font lacks, the files that may have it, best first.
/// </summary>
public static class SystemFonts
{
    /// <summary>Font files to try as the game's font, best first.</summary>
    public static IEnumerable<string> Primary()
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
            foreach (var match in FontConfig("fc-match", "-f", "%{file}", pattern).Take(1)) yield return match;
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf";
    }

    /// <summary>Font files that may draw the character, best first (the caller checks each).</summary>
    public static IEnumerable<string> ForCharacter(int codepoint)
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            foreach (var f in new[] { "segoeuib.ttf", "segoeui.ttf", "seguisym.ttf", "seguiemj.ttf", "Nirmala.ttf", "msyh.ttc", "YuGothB.ttc", "malgun.ttf", "ebrima.ttf", "arialuni.ttf" })
                yield return Path.Combine(fonts, f);
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            foreach (var f in new[] { "/System/Library/Fonts/Supplemental/Arial Unicode.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf",
                         "/System/Library/Fonts/PingFang.ttc", "/System/Library/Fonts/Hiragino Sans GB.ttc", "/System/Library/Fonts/AppleSDGothicNeo.ttc",
                         "/System/Library/Fonts/Supplemental/Arial Hebrew.ttc", "/System/Library/Fonts/GeezaPro.ttc", "/System/Library/Fonts/Apple Symbols.ttf" })
                yield return f;
            yield break;
        }
        // Fontconfig sorts every font by how well it matches; a font that has the character comes first.
        var charset = "sans:bold:charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture);
        foreach (var file in FontConfig("fc-match", "-s", "-f", "%{file}\n", charset).Take(16)) yield return file;
    }

    private static IEnumerable<string> FontConfig(string tool, params string[] args)
    {
        string output;
        try
        {
            var psi = new ProcessStartInfo(tool, args)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return [];
            p.StandardError.ReadToEndAsync();
            output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { p.Kill(); return []; }
            if (p.ExitCode != 0) return [];
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return []; // no fontconfig: the fixed paths follow
        }
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(f => Path.GetExtension(f).ToLowerInvariant() is ".ttf" or ".otf" or ".ttc").Distinct().ToList();
    }
}
