using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace Tessera.LoadTest;

/// <summary>
/// One player's requests as the game sends them: sign-up once, then sessions of log-in, login notice,
/// profile pull, profile push and the Classic board. Each request is timed; one that does not come back as
/// expected throws <see cref="RequestFailed"/> (an unreachable server, an empty or refused reply).
/// </summary>
public sealed class PlayerSession(HttpClient http, string name, string password = "load-password")
{
    public string Name => name;
    public string UserId { get; private set; } = "";
    public string Token { get; private set; } = "";

    /// <summary>Milliseconds of every request that was answered, by kind.</summary>
    public Dictionary<string, List<double>> Latencies { get; } = new();

    public async Task SignUpAsync(string server, CancellationToken ct)
    {
        var body = await PostAsync("signup", server + "/account/signup", ct, ("name", name), ("password", password));
        (UserId, Token) = Split2(body);
    }

    public async Task LogInAsync(string server, CancellationToken ct)
    {
        var body = await PostAsync("login", server + "/account/login", ct, ("name", name), ("password", password));
        var (id, token) = Split2(body);
        if (id != UserId) throw new RequestFailed("login", "another player's id");
        Token = token;
    }

    public async Task LogOutAsync(string server, CancellationToken ct) =>
        await PostAsync("logout", server + "/account/logout", ct, ("token", Token));

    // Every answer but the log-out's carries text; an empty one is how a failure looks to the game.
    private static bool MayBeEmpty(string kind) => kind == "logout";

    public async Task NoticeLoginAsync(string server, CancellationToken ct) =>
        Expect("inityLogin", await ActAsync(server, "inityLogin", ct, ("userId", UserId), ("token", Token), ("hash", ServerInstance.Hash)), "1");

    /// <summary>The profile reply's five numbers: diamonds, Survival, Classic, Time Attack, rated.</summary>
    public async Task<int[]> ProfileAsync(string server, CancellationToken ct)
    {
        var body = await ActAsync(server, "get_userInfo", ct, ("userId", UserId), ("token", Token));
        var fields = body.Split("</next>");
        if (fields.Length != 5) throw new RequestFailed("get_userInfo", "not five fields");
        return fields.Select(f => int.Parse(f, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>Pushes the profile; returns once the server has acknowledged it (the write is then committed).</summary>
    public async Task PushAsync(string server, int diamonds, int classic, CancellationToken ct) => Expect("update_userInfo", await ActAsync(
        server, "update_userInfo", ct, ("userId", UserId), ("token", Token), ("name", name), ("diamondAmount", Number(diamonds)),
        ("bombScore", "0"), ("classicScore", Number(classic)), ("rushScore", "0"), ("isRate", "0"), ("hash", ServerInstance.Hash)), "1");

    /// <summary>The Classic board's reply text (records each followed by the separator).</summary>
    public Task<string> BoardAsync(string server, CancellationToken ct) =>
        ActAsync(server, "get_lbClassic", ct, ("userId", UserId), ("token", Token), ("hash", ServerInstance.BoardToken));

    /// <summary>The score the board shows for this player, or null when the player is not on it.</summary>
    public int? OwnScoreOn(string board)
    {
        foreach (var record in board.Split("</next>"))
        {
            var nameAt = record.IndexOf("Name:", StringComparison.Ordinal);
            if (nameAt <= 0 || record[..nameAt] != UserId) continue;
            var scoreAt = record.IndexOf("Score:", StringComparison.Ordinal) + "Score:".Length;
            var rankAt = record.IndexOf("Rank:", StringComparison.Ordinal);
            return int.Parse(record[scoreAt..rankAt], CultureInfo.InvariantCulture);
        }
        return null;
    }

    private Task<string> ActAsync(string server, string action, CancellationToken ct, params (string, string)[] fields) =>
        PostAsync(action, server + "/", ct, [("action", action), .. fields]);

    private async Task<string> PostAsync(string kind, string url, CancellationToken ct, params (string Name, string Value)[] form)
    {
        var started = Stopwatch.GetTimestamp();
        string body;
        HttpStatusCode status;
        try
        {
            using var content = new FormUrlEncodedContent(form.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
            using var reply = await http.PostAsync(url, content, ct);
            status = reply.StatusCode;
            body = await reply.Content.ReadAsStringAsync(ct);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException && !ct.IsCancellationRequested)
        {
            // What the game sees as an empty reply.
            throw new RequestFailed(kind, e.GetType().Name);
        }
        if (status != HttpStatusCode.OK || (body.Length == 0 && !MayBeEmpty(kind))) throw new RequestFailed(kind, $"{(int)status} '{body}'");
        if (!Latencies.TryGetValue(kind, out var list)) Latencies[kind] = list = new List<double>();
        list.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        return body;
    }

    private static void Expect(string kind, string body, string wanted)
    {
        if (body != wanted) throw new RequestFailed(kind, $"answered '{body}'");
    }

    private static (string, string) Split2(string body)
    {
        var parts = body.Split("</next>");
        if (parts.Length != 2) throw new RequestFailed("account", "not an id and a token");
        return (parts[0], parts[1]);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A request that got no usable reply.</summary>
public sealed class RequestFailed(string kind, string why) : Exception($"{kind}: {why}")
{
    public string Kind => kind;
}
