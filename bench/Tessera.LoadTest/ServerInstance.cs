using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tessera.LoadTest;

/// <summary>
/// One server process on a loopback port the system picks, over the given database, with the settings a
/// load run needs: no per-address, per-account or sign-up limits (every client here is 127.0.0.1), cheap
/// password hashing and so a deep hashing queue (a closed loop of 128 players logging in would overflow the short one); extra settings given later override these.
/// </summary>
public sealed partial class ServerInstance : IDisposable
{
    public const string Hash = "load-hash", BoardToken = "load-board-13";

    private readonly Process _process;
    private readonly TaskCompletionSource<string> _url = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<string> _errors = new();

    private ServerInstance(string? serverDll, string database, IEnumerable<string> extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     serverDll ?? Path.Combine(AppContext.BaseDirectory, "Tessera.Server.dll"), "--urls", "http://127.0.0.1:0", "--database", database,
                     "--Tessera:HashString=" + Hash, "--Tessera:LeaderboardToken=" + BoardToken, "--Tessera:PasswordIterations=1000",
                     "--Tessera:RatePermitsPerSecond=0", "--Tessera:AccountPermitsPerSecond=0", "--Tessera:SignUpsPerHour=0",
                     // The sessions push scores they did not play: boards from trusted writes unless a run asks otherwise.
                     "--Tessera:HashQueueLimit=1024", "--Tessera:VerifiedScores=false", "--Logging:LogLevel:Default=Warning",
                 }.Concat(extra))
            psi.ArgumentList.Add(a);
        _process = Process.Start(psi) ?? throw new InvalidOperationException("could not start the server");
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && Listening().Match(e.Data) is { Success: true } m) _url.TrySetResult(m.Groups[1].Value.TrimEnd('/'));
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (_errors) _errors.Add(e.Data);
        };
        _process.Exited += (_, _) => _url.TrySetException(new InvalidOperationException("the server exited: " + ErrorText));
        _process.EnableRaisingEvents = true;
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Url { get; private set; } = "";

    public bool Alive => !_process.HasExited;

    /// <summary>The server's resident memory now, in bytes.</summary>
    public long ResidentBytes
    {
        get
        {
            _process.Refresh();
            return _process.WorkingSet64;
        }
    }

    /// <summary>Processor time the server has used so far (user and system).</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    /// <summary>What the server wrote to its error stream (unhandled faults would show here).</summary>
    public string ErrorText
    {
        get { lock (_errors) return string.Join('\n', _errors); }
    }

    /// <summary>Starts a server and waits (bounded) until it says where it listens.</summary>
    public static Task<ServerInstance> StartAsync(string database, params string[] extra) => StartAsync(null, database, extra);

    /// <summary>The same with another build of the server (to measure an older one beside this one).</summary>
    public static async Task<ServerInstance> StartAsync(string? serverDll, string database, params string[] extra)
    {
        var instance = new ServerInstance(serverDll, database, extra);
        try
        {
            instance.Url = await instance._url.Task.WaitAsync(TimeSpan.FromSeconds(60));
            return instance;
        }
        catch
        {
            instance.Dispose();
            throw;
        }
    }

    /// <summary>kill -9: no chance to finish a request or close a connection.</summary>
    public void KillHard()
    {
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        KillHard();
        _process.Dispose();
    }

    [GeneratedRegex(@"^Tessera server listening on (\S+?),")]
    private static partial Regex Listening();
}
