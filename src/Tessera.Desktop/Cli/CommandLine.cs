/*
 * Turns the argument list into an immutable options record or a single error message. Parse walks
 * the arguments once from left to right, splits each into a name and perhaps a value, and replaces
 * the record with an extended copy for each option. The first problem ends the walk through Fail.
 * Rules that involve several options wait until the walk is over, so the order in which they were
 * given does not matter.
 */
using System.Globalization;

namespace Tessera.Desktop.Cli;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record Options
{
    /// <summary>
    /// Null here, as in the other nullable options, means the option was not given; Parse fills in
    /// no default.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Nullable so that an explicit seed of 0 stays distinct from no seed.
    /// </summary>
    public ulong? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>A script file, or "-" for standard input.</summary>
    public string? Script { get; init; }
    /// <summary>A game record to watch from the start.</summary>
    public string? Replay { get; init; }
    public (int Width, int Height)? Size { get; init; }
    public bool Help { get; init; }
    /// <summary>The game server to play online with; null runs one inside the game.</summary>
    public Uri? Server { get; init; }
    /// <summary>Log fps, frame times, allocations and memory every few seconds.</summary>
    public bool Stats { get; init; }
    /// <summary>4x multisampling: off by default, since the scene is textured quads and it doubles a software renderer's work.</summary>
    public bool Msaa { get; init; }
}

/// <summary>The outcome of parsing: options, or a message saying exactly what was wrong.</summary>
public sealed record ParseResult(Options? Options, string? Error)
{
    /// <summary>
    /// Parse sets exactly one of Options and Error, so Options is non-null whenever this is true.
    /// </summary>
    public bool Ok => Error == null;
}

public static class CommandLine
{
    public const int ExitUsage = 2;

    // Windows smaller than this cannot show the board legibly; larger than this is a typo.
    public const int MinSize = 90, MaxSize = 16384;

    public const string Usage =
        """
        usage: Tessera [options]

          --data-dir DIR   where prefs.json, events.jsonl and tessera.log live
          --seed N         seed of every random draw (a whole number from 0 to 18446744073709551615)
          --headless       no window: run --script against the headless host and exit
          --script FILE    run the commands of FILE, one a line ("-" reads standard input)
          --replay FILE    watch the game record in FILE (with --headless: play it to its end, print the score)
          --size WxH       window size in pixels, for example 540x960
          --server URL     the game server for accounts and leaderboards, for example http://127.0.0.1:8080
                           (without it, the game keeps them itself, in online.db in the data folder)
          --stats          log fps, frame times, allocations and memory every few seconds (F3 shows them too)
          --msaa           smooth edges with 4x multisampling (slower on software renderers)
          --help           show this text
        """;

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits, so "--script=a=b.txt" yields the value "a=b.txt". With eq
            // > 2 the name has at least one character after the dashes; "--=x" stays whole and is
            // reported as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            bool takesValue = name is "--data-dir" or "--seed" or "--script" or "--size" or "--server" or "--replay";
            bool isFlag = name is "--headless" or "--help" or "-h" or "--stats" or "--msaa";
            if (!takesValue && !isFlag)
                return Fail(arg.StartsWith('-') && arg != "-" ? $"unknown option \"{arg}\"" : $"unexpected argument \"{arg}\"");
            if (isFlag && inline != null) return Fail($"{name} takes no value");
            // The short form is folded in before the duplicate check, so "-h --help" counts as a
            // repeat. A repeated option is an error; the last one does not win.
            if (name == "-h") name = "--help";
            if (!seen.Add(name)) return Fail($"{name} is given more than once");

            string value = "";
            if (takesValue)
            {
                // An inline value wins. Otherwise the next argument is consumed by advancing i,
                // which keeps the loop from reading it again as an option.
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !LooksLikeOption(args[i + 1])) value = args[++i];
                else return Fail($"{name} needs a value");
                // Catches "--seed=" as well as an empty argument passed after the name.
                if (value.Length == 0) return Fail($"{name} needs a value");
            }

            switch (name)
            {
                case "--help": o = o with { Help = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--msaa": o = o with { Msaa = true }; break;
                case "--data-dir": o = o with { DataDir = value }; break;
                case "--script": o = o with { Script = value }; break;
                case "--replay": o = o with { Replay = value }; break;
                case "--server":
                    // The scheme test is needed because "localhost:8080" parses as an absolute URI
                    // whose scheme is "localhost".
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
                        return Fail($"--server takes the server's http:// or https:// address, not \"{value}\"");
                    o = o with { Server = server };
                    break;
                case "--seed":
                    // NumberStyles.None admits digits only, so signs, spaces and separators fail,
                    // as does a number beyond the ulong range.
                    if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                        return Fail($"--seed takes a whole number from 0 to {ulong.MaxValue}, not \"{value}\"");
                    o = o with { Seed = seed };
                    break;
                case "--size":
                    if (ParseSize(value) is not { } size)
                        return Fail($"--size takes WIDTHxHEIGHT in pixels, each from {MinSize} to {MaxSize} (for example 540x960), not \"{value}\"");
                    o = o with { Size = size };
                    break;
            }
        }
        // Help returns before the combination checks, so "--headless --help" succeeds; a bad
        // argument anywhere in the list has already failed by now.
        if (o.Help) return new(o, null);
        if (o.Replay != null && o.Script != null) return Fail("--replay and --script cannot be used together");
        if (o.Headless && o.Script == null && o.Replay == null) return Fail("--headless needs --script FILE (or --script - for standard input)");
        return new(o, null);
    }

    /// <summary>
    /// A lone "-" must pass as a value, since it names standard input for --script. "-5" passes too
    /// and is then refused by the option's own check. A value that starts with "--" can only be
    /// given inline, as in "--script=--odd".
    /// </summary>
    private static bool LooksLikeOption(string s) => s.StartsWith("--", StringComparison.Ordinal) || s == "-h";

    /// <summary>
    /// Null covers both bad syntax and a side out of range. Lower-casing lets "540X960" give (540,
    /// 960); "540x" fails on its empty second part and "1x2x3" on its three parts.
    /// </summary>
    private static (int, int)? ParseSize(string s)
    {
        var parts = s.ToLowerInvariant().Split('x');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (w < MinSize || h < MinSize || w > MaxSize || h > MaxSize) return null;
        return (w, h);
    }

    private static ParseResult Fail(string message) => new(null, message);
}
