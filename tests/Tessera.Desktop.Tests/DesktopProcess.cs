/*
 * Starts the game through the dotnet host with redirected streams, feeds it optional input, and
 * waits for it to end or kills it at the time limit, returning what it printed either way.
 */
using System.Diagnostics;

namespace Tessera.Desktop.Tests;

/// <summary>Runs the built game executable (Tessera.dll, copied next to the tests) and collects what it says.</summary>
public static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, bool TimedOut);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Tessera.dll");

    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? env = null, string? stdin = null, int timeoutMs = 60_000)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are read from the start, since a child that fills an unread pipe would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (stdin != null) p.StandardInput.Write(stdin);
        // Closing the input gives the child an end of file, so a script read from standard input
        // finishes.
        p.StandardInput.Close();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            // Kill does not wait for the process to end, so this does, before the output is
            // collected.
            p.WaitForExit();
            return new Result(-1, stdout.Result, stderr.Result, TimedOut: true);
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result, TimedOut: false);
    }
}
