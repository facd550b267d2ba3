/*
 * Builds the archive, unpacks it, installs its menu entry and runs the game with a three-line
 * script, checking each result before the next step uses it. All output goes under one temporary
 * folder, deleted by Dispose. Run starts each outside program and returns its exit code and
 * output, while VirtualDisplay supplies the screen. The last step decodes the screenshot that the
 * script took and counts its colours.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Xunit.Abstractions;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The Linux build as a player gets it: publish/build.sh makes the archive, which is unpacked far from the
/// source tree and started with no .NET on the PATH, under a virtual display, and must draw its first frame.
/// </summary>
public sealed class PlayerBuildTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessera-player-build-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_linux_archive_runs_without_the_sdk_and_draws_its_first_frame()
    {
        // Without Xvfb there is no screen to draw on, so the test ends here, before the long
        // build, and counts as passed.
        if (VirtualDisplay.FindOnPath("Xvfb") == null)
        {
            output.WriteLine("skipped: Xvfb not installed");
            return;
        }
        var repo = RepositoryRoot();
        var built = Path.Combine(_dir, "built");
        // OUT sends the archive to the test's own folder, where it is picked up below.
        var build = Run("bash", [Path.Combine(repo, "publish", "build.sh"), "linux-x64"], repo,
            new Dictionary<string, string?> { ["OUT"] = built }, timeoutMs: 280_000);
        Assert.True(build.ExitCode == 0, $"publish/build.sh failed:\n{build.Stdout}\n{build.Stderr}");

        // What the player downloads: the archive, unpacked somewhere of their own.
        var home = Directory.CreateDirectory(Path.Combine(_dir, "home")).FullName;
        // The target folder is new and empty, so with overwriting off, extraction fails if the
        // archive holds the same file twice.
        using (var gz = new GZipStream(File.OpenRead(Path.Combine(built, "tessera-linux-x64.tar.gz")), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, home, overwriteFiles: false);
        var game = Path.Combine(home, "tessera-linux-x64");
        // A self-contained publish lists the frameworks it carries under this key; without them
        // the game would need an installed .NET.
        Assert.Contains("\"includedFrameworks\"", File.ReadAllText(Path.Combine(game, "Tessera.runtimeconfig.json"))); // self-contained
        Assert.True(File.Exists(Path.Combine(game, "tessera.png")));
        // The owner's execute bit has to survive packing and unpacking, or the player could not
        // start the game.
        Assert.True((File.GetUnixFileMode(Path.Combine(game, "Tessera")) & UnixFileMode.UserExecute) != 0);

        // The menu entry points at the unpacked folder, wherever it is.
        var share = Path.Combine(home, "share");
        // XDG_DATA_HOME and HOME point into the test folder, so the entry and icon stay out of the
        // real user's menu.
        var install = Run("/bin/sh", [Path.Combine(game, "install-desktop-entry.sh")], home,
            new Dictionary<string, string?> { ["XDG_DATA_HOME"] = share, ["HOME"] = home }, timeoutMs: 20_000);
        Assert.Equal(0, install.ExitCode);
        var entry = File.ReadAllText(Path.Combine(share, "applications", "tessera.desktop"));
        Assert.Contains($"Exec=\"{Path.Combine(game, "Tessera")}\"", entry);
        Assert.Contains("Icon=tessera", entry);
        Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", "256x256", "apps", "tessera.png")));

        // No dotnet to be found: the PATH holds only the font lookup the game asks the system for.
        var bin = Directory.CreateDirectory(Path.Combine(_dir, "bin")).FullName;
        // Links the one tool instead of adding its folder, which might also hold dotnet. If
        // fc-match is not installed, the folder stays empty.
        if (VirtualDisplay.FindOnPath("fc-match") is { } fcMatch) File.CreateSymbolicLink(Path.Combine(bin, "fc-match"), fcMatch);
        var shot = Path.Combine(_dir, "first.png");
        var script = Path.Combine(_dir, "first.txt");
        // The closing quit makes the game exit by itself; without it the run would last until the
        // timeout.
        File.WriteAllLines(script, ["step 0.1", $"screenshot {shot}", "quit"]);
        using var display = VirtualDisplay.Start();
        // The environment is cleared first, so nothing such as DOTNET_ROOT leaks in from the test
        // run. LIBGL_ALWAYS_SOFTWARE makes Mesa draw on the CPU, so no graphics card is needed.
        var run = Run(Path.Combine(game, "Tessera"), ["--data-dir", Path.Combine(home, "data"), "--size", "360x640", "--script", script], home,
            new Dictionary<string, string?> { ["PATH"] = bin, ["HOME"] = home, ["DISPLAY"] = display.Name, ["LIBGL_ALWAYS_SOFTWARE"] = "1" },
            timeoutMs: 60_000, clearEnvironment: true);
        // Written before the check so that the game's messages are there when it fails; a timeout
        // arrives as exit code -1.
        output.WriteLine(run.Stderr);
        Assert.Equal(0, run.ExitCode);

        var image = PngImage.Decode(File.ReadAllBytes(shot));
        Assert.Equal((360, 640), (image.Width, image.Height));
        // The menu, not a blank window: its green CLASSIC button lies across the middle.
        var colours = new HashSet<(byte, byte, byte)>();
        // Samples every eighth pixel both ways, 80 rows of 45 points, so 3600 in all. A window of
        // one flat colour would give a count of 1, and the check needs at least 41.
        for (int y = 0; y < 640; y += 8)
            for (int x = 0; x < 360; x += 8) colours.Add(image.At(x, y));
        Assert.True(colours.Count > 40, $"the first frame has only {colours.Count} colours");
    }

    /// <summary>
    /// Climbs from the folder of the test binaries and takes the nearest one that holds
    /// Tessera.slnx; past the file system's root Parent is null and the search throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tessera.slnx"))) return d.FullName;
        throw new InvalidOperationException("the repository root (Tessera.slnx) was not found above the tests");
    }

    /// <summary>
    /// Runs a program to its end or the time limit. On a timeout the result has exit code -1,
    /// TimedOut set and whatever was printed until then.
    /// </summary>
    private static DesktopProcess.Result Run(string file, string[] args, string workDir, Dictionary<string, string?> env, int timeoutMs,
        bool clearEnvironment = false)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Clearing has to come before the given variables are set, or it would remove them too.
        if (clearEnvironment) psi.Environment.Clear();
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs: if one filled its pipe unread, the program
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            // The whole tree is killed because a surviving child, such as one started by the build
            // script, could hold the pipes open and keep the reads below from finishing.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new DesktopProcess.Result(-1, stdout.Result, stderr.Result, TimedOut: true);
        }
        return new DesktopProcess.Result(p.ExitCode, stdout.Result, stderr.Result, TimedOut: false);
    }
}
