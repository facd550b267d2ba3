/*
 * Builds a list of faulty HTTP requests and plays them against a server, recording for each
 * whether the status was an accepted one and whether /health still answered "ok". Catalogue only
 * prepares the cases: each holds a delegate that sends its request once RunAsync gives it the
 * server's address. Most start from a request that is valid for one real player and spoil a single
 * thing, so the answer can be put down to that fault. ProfileIntact is a separate check on that
 * player's profile after the run, and its second accepted array mirrors the values of the push in
 * Requests.
 */
using System.Text;

namespace Tessera.LoadTest;

/// <summary>
/// A catalogue of bad requests and the answers that count as a clean refusal, sent one after another to a
/// running server, which must answer each without a server error and still be healthy after each.
/// </summary>
public static class BadInputs
{
    private const string Form = "application/x-www-form-urlencoded";

    /// <summary>One bad request: its name, the statuses that are a clean answer to it, and how it is sent.</summary>
    public sealed record Case(string Name, int[] Clean, Func<string, Task<int>> Send);

    /// <summary>
    /// Clean and HealthyAfter are independent: a request can get an accepted status and still leave
    /// the server unhealthy.
    /// </summary>
    public sealed record Outcome(string Name, int Status, bool Clean, bool HealthyAfter);

    /// <summary>
    /// Whether the player's profile reply after the catalogue shows no refused push: untouched, or holding the
    /// one valid push's values (a push whose only fault is a doubled "name", which the server does not read).
    /// </summary>
    public static bool ProfileIntact(int[] profile) => profile.SequenceEqual([0, 0, 0, 0, 0]) || profile.SequenceEqual([5, 0, 10, 0, 0]);

    /// <summary>Every field list the protocol takes, in order, filled in for one real player.</summary>
    private static (string Action, (string Name, string Value)[] Fields)[] Requests(string userId, string token) =>
    [
        ("inityLogin", [("userId", userId), ("token", token), ("hash", ServerInstance.Hash)]),
        ("get_userInfo", [("userId", userId), ("token", token)]),
        ("update_userInfo", [("userId", userId), ("token", token), ("name", "n"), ("diamondAmount", "5"), ("bombScore", "0"),
            ("classicScore", "10"), ("rushScore", "0"), ("isRate", "0"), ("hash", ServerInstance.Hash)]),
        ("update_UserAchie", [("friendAchie", "0"), ("friendGotten", "0"), ("BombGotten", "0"), ("ClassicGotten", "0"), ("RushGotten", "0"),
            ("ClassicAchie", "0"), ("BombAchie", "0"), ("RushAchie", "0"), ("userId", userId), ("token", token), ("hash", ServerInstance.Hash)]),
        ("get_lbClassic", [("userId", userId), ("token", token), ("hash", ServerInstance.BoardToken)]),
    ];

    /// <summary>The catalogue for a player the server knows; the slow client trickles its body over trickleTime.</summary>
    public static IReadOnlyList<Case> Catalogue(string userId, string token, TimeSpan trickleTime)
    {
        var cases = new List<Case>();
        var timeout = TimeSpan.FromSeconds(30);
        // The bytes of the request are put together when the case is sent. Extra headers are
        // passed as whole lines, each with its own line ending.
        void Raw(string name, int[] clean, string path, string type, byte[] body, string? headers = null) =>
            cases.Add(new Case(name, clean, s => RawHttp.SendAsync(s, RawHttp.Request(path, type, body, headers), timeout)));
        // ASCII encoding turns any other character into a question mark, so text beyond ASCII has
        // to be percent-escaped first, and raw bytes have to go through Raw.
        void Body(string name, int[] clean, string body) => Raw(name, clean, "/", Form, Encoding.ASCII.GetBytes(body));
        // Escapes names and values as UTF-8, which lets the Arabic digits below reach the server
        // as %D9%A1%D9%A2.
        string Encode(IEnumerable<(string Name, string Value)> fields) =>
            string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value)));

        // The first list demands a refusal. The second also takes 200 and 409, for requests the
        // server may act on, where the case only rules out other answers such as a server error.
        int[] refused = [400, 403], noError = [200, 400, 403, 409];
        Body("malformed form: stray separators and broken escapes", refused, "%%%&&==&&action=%ZZ&=&userId");
        Body("empty body", [400], "");
        Raw("form fields under a JSON type", [415], "/", "application/json", Encoding.ASCII.GetBytes("action=get_updateSignal"));
        foreach (var charset in new[] { "utf-7", "utf-16", "ebcdic-cp-us", "no-such-charset", "\"utf-8" })
            Raw($"a form in charset {charset}", [400, 415], "/", Form + "; charset=" + charset, Encoding.ASCII.GetBytes("action=get_updateSignal"));
        Raw("a form in charset utf-7 to sign up", [400, 415], "/account/signup", Form + "; charset=utf-7", Encoding.ASCII.GetBytes("name=+AGE-lice&password=password123"));
        // One part is complete; the next breaks off in the middle of its header, with no closing
        // boundary.
        Raw("a multipart body never terminated", [400], "/", "multipart/form-data; boundary=XyZ",
            Encoding.ASCII.GetBytes("--XyZ\r\nContent-Disposition: form-data; name=\"action\"\r\n\r\nget_updateSignal\r\n--XyZ\r\nContent-Disposition: form-da"));
        Raw("a multipart body without a boundary", [400], "/", "multipart/form-data", Encoding.ASCII.GetBytes("action=get_updateSignal"));
        Raw("a multipart part with a broken header", [400], "/account/login", "multipart/form-data; boundary=b",
            Encoding.ASCII.GetBytes("--b\r\nContent-Disposition\r\n\r\nx\r\n--b--\r\n"));
        Raw("a media type that does not parse", [400, 415], "/", "form;;;=;", Encoding.ASCII.GetBytes("action=get_updateSignal"));
        Raw("JSON under the form type", refused, "/", Form, Encoding.ASCII.GetBytes("{\"action\":\"get_userInfo\"}"));
        Raw("no content type", [400], "/", "", Encoding.ASCII.GetBytes("action=get_updateSignal"));

        // Gives one case without the action, one for each missing field except "name", and one for
        // each doubled field: get_userInfo, with two fields, yields 1 + 2 + 2 = 5.
        foreach (var (action, fields) in Requests(userId, token))
        {
            Body($"{action} without \"action\"", [400], Encode(fields));
            // The comparison is by name and value together, which drops exactly one field because
            // no pair occurs twice in a list.
            foreach (var missing in fields.Where(f => f.Name != "name"))
                Body($"{action} without \"{missing.Name}\"", refused, Encode([("action", action), .. fields.Where(f => f != missing)]));
            // A doubled field counts by its first value; a second, wrong one changes nothing.
            foreach (var doubled in fields)
                Body($"{action} with \"{doubled.Name}\" doubled", noError,
                    Encode([("action", action), .. fields.SelectMany(f => f == doubled ? new[] { f, (f.Name, "99") } : new[] { f })]));
        }

        // Taken by position: update_userInfo must stay third in Requests, or the cases below spoil
        // the wrong request.
        var push = Requests(userId, token)[2];
        // Each text replaces the valid 10 while the other fields stay valid, and only 400 is
        // accepted. They include one past the range of long, one just past int (2147483648),
        // negatives, an exponent, hex, a fraction, digits outside ASCII and an empty value.
        foreach (var number in new[] { "99999999999999999999", "2147483648", "-1", "-2147483648", "1e9", "0x10", "12.5", "\u0661\u0662", "", "NaN" })
            Body($"push with classicScore \"{number}\"", [400],
                Encode([("action", "update_userInfo"), .. push.Fields.Select(f => f.Name == "classicScore" ? (f.Name, number) : f)]));
        Body("push with diamondAmount below zero", [400],
            Encode([("action", "update_userInfo"), .. push.Fields.Select(f => f.Name == "diamondAmount" ? (f.Name, "-500") : f)]));

        // 0xFF and 0xFE never occur in UTF-8, and 0xC3 opens a two-byte sequence that 0x28 cannot
        // continue.
        Raw("bytes that are not UTF-8 in a value", refused, "/", Form,
            [.. Encoding.ASCII.GetBytes("action=get_userInfo&userId="), 0xFF, 0xFE, 0xC3, 0x28, .. Encoding.ASCII.GetBytes("&token=" + token)]);
        // The same four bytes, but the body itself is plain ASCII, so the fault appears only once
        // the value is unescaped.
        Body("escaped bytes that are not UTF-8 in a value", refused, "action=get_userInfo&userId=%FF%FE%C3%28&token=" + token);
        Raw("bytes that are not UTF-8 in a sign-up name", noError, "/account/signup", Form,
            [.. Encoding.ASCII.GetBytes("name="), 0xC3, 0x28, 0xFF, .. Encoding.ASCII.GetBytes("&password=password123")]);
        Body("a user id of 7,000 characters", refused, "action=get_userInfo&userId=" + new string('9', 7000) + "&token=" + token);
        // The body comes to 78,889 bytes and must be refused as too large. The next case has many
        // fields in only 8,019 bytes, so it must be refused for its content instead.
        Body("10,000 fields", [413], string.Join('&', Enumerable.Range(0, 10_000).Select(i => $"f{i}=1")));
        Body("4,000 empty fields within the body cap", [400], "action=get_userInfo" + string.Concat(Enumerable.Repeat("&a", 4000)));
        Raw("a Content-Length past any number", [400], "/", Form, [], "Content-Length: 99999999999999999999\r\n");
        // The extra header claims 3 bytes while the body has 8.
        Raw("a Content-Length given twice, differently", [400], "/", Form, Encoding.ASCII.GetBytes("action=x"), "Content-Length: 3\r\n");
        // Skips the Raw helper because Chunked writes its own headers, with no Content-Length: the
        // size shows only as the chunks are read.
        cases.Add(new Case("a chunked body of 100 kB", [413], s => RawHttp.SendAsync(s, Chunked(100_000), timeout)));

        var slow = RawHttp.Request("/", Form, Encoding.ASCII.GetBytes("action=get_userInfo&userId=" + userId + "&token=" + token));
        // The offset of the first body byte, 4 being the length of the blank-line marker. ASCII
        // decoding gives one character per byte, so an index in the string is also an index in the
        // array.
        int headerEnd = Encoding.ASCII.GetString(slow).IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4;
        // The request itself is valid; only its pace is at fault. 0, which is no HTTP status, is
        // accepted beside 408. The time limit grows by the trickle time, so the slow sending does
        // not use up the usual 30 s.
        cases.Add(new Case($"a body trickled over {trickleTime.TotalSeconds:F0} s", [408, 0],
            s => RawHttp.SendAsync(s, slow, headerEnd, trickleTime, trickleTime + timeout)));
        return cases;
    }

    /// <summary>
    /// Writes chunks of 1,000 bytes (3e8 in hex) and the closing empty chunk, so the framing is
    /// valid. The size is rounded up to whole chunks: 100,000 gives 100 of them, 1,500 would give
    /// two.
    /// </summary>
    private static byte[] Chunked(int size)
    {
        var head = "POST / HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\nContent-Type: " + Form + "\r\nTransfer-Encoding: chunked\r\n\r\n";
        var sb = new StringBuilder(head);
        for (int sent = 0; sent < size; sent += 1000) sb.Append("3e8\r\n").Append('a', 1000).Append("\r\n");
        sb.Append("0\r\n\r\n");
        return Encoding.ASCII.GetBytes(sb.ToString());
    }

    /// <summary>Sends every case in turn, asking for /health after each.</summary>
    public static async Task<IReadOnlyList<Outcome>> RunAsync(string server, IReadOnlyList<Case> cases, HttpClient http)
    {
        var outcomes = new List<Outcome>();
        // One at a time, so that a failed health check points to the case just sent.
        foreach (var c in cases)
        {
            int status = await c.Send(server);
            bool healthy;
            try
            {
                // GetStringAsync throws HttpRequestException for a failed connection and for an
                // error status alike; both count as unhealthy, and the remaining cases still run.
                healthy = await http.GetStringAsync(server + "/health") == "ok";
            }
            catch (HttpRequestException)
            {
                healthy = false;
            }
            outcomes.Add(new Outcome(c.Name, status, c.Clean.Contains(status), healthy));
        }
        return outcomes;
    }
}
