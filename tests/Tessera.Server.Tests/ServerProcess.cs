using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Tessera.Server.Tests;

/// <summary>The built server run as a child process, as an operator would run it.</summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly TaskCompletionSource<string> _url = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The server on a database file, with settings of the caller's (command-line form).</summary>
    public ServerProcess(string database, params string[] settings)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Tessera.Server.dll"), "--urls", "http://127.0.0.1:0", "--database", database,
                     "--Tessera:PasswordIterations=1000", "--Logging:LogLevel:Default=Warning",
                 }.Concat(settings))
            psi.ArgumentList.Add(a);
        _process = Process.Start(psi)!;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && Listening().Match(e.Data) is { Success: true } m) _url.TrySetResult(m.Groups[1].Value);
        };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) Errors.Add(e.Data); };
        _process.Exited += (_, _) => _url.TrySetException(new InvalidOperationException("the server exited: " + string.Join('\n', Errors)));
        _process.EnableRaisingEvents = true;
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public List<string> Errors { get; } = new();

    /// <summary>The URL once the server says it listens (a generous bound, so a stuck start fails instead of hanging).</summary>
    public Task<string> UrlAsync() => _url.Task.WaitAsync(TimeSpan.FromSeconds(60));

    public void KillHard()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    /// <summary>Asks the server to stop as a service manager would (SIGTERM) and answers its exit code.</summary>
    public int Terminate()
    {
        if (Kill(_process.Id, 15) != 0) throw new InvalidOperationException("could not signal the server");
        if (!_process.WaitForExit(TimeSpan.FromSeconds(60))) throw new TimeoutException("the server did not stop");
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) KillHard();
        _process.Dispose();
    }

    [GeneratedRegex(@"^Tessera server listening on (\S+?),")]
    private static partial Regex Listening();

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
