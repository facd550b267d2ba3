using System.Globalization;
using System.Numerics;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Scripting;

/// <summary>
/// Runs a script of commands, one a line, against a host (blank lines and lines starting with '#' are
/// skipped). Coordinates are layout units, x from the left, y from the bottom. Every printing command writes
/// one line per item. The game must already be installed in the host's runtime.
/// </summary>
public sealed partial class ScriptRunner
{
    public const int ExitOk = 0;
    public const int ExitScriptError = 2;

    private static readonly char[] Whitespace = { ' ', '\t' };
    // A day of game time is far beyond any real script; more is a typo that would hang the run.
    private const double MaxStepSeconds = 86_400;
    // Messages quote input already cut short; this only bounds what a host (a screenshot path) hands back.
    private const int MaxErrorLength = 400;
    // Panels grow in 0.2 s; a button that has not settled after two seconds is not going to.
    private const int MaxClickWaitFrames = 120;

    private readonly IScriptHost _host;
    private readonly TextWriter _out;
    private readonly Dictionary<string, Action<string[], string>> _commands = new(StringComparer.Ordinal);

    public ScriptRunner(IScriptHost host, TextWriter stdout)
    {
        _host = host;
        _out = stdout;
        RegisterCoreCommands();
        RegisterBoardCommands();
        RegisterAccountCommands();
        RegisterReplayCommands();
        RegisterStatsCommands();
        RegisterDailyCommands();
        RegisterDropProbeCommands();
    }

    /// <summary>True once a "quit" command ran or the game asked to quit.</summary>
    public bool Quit { get; private set; }

    /// <summary>True when the game's own quit (not the script's "quit") ended the run.</summary>
    public bool QuitByGame { get; private set; }

    private Runtime Rt => _host.Runtime;

    /// <summary>Runs every line; returns the exit code. Errors go to <paramref name="stderr"/>.</summary>
    public int Run(IEnumerable<string> lines, TextWriter stderr)
    {
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                Execute(line);
            }
            catch (ScriptError e)
            {
                stderr.WriteLine($"error: line {number}: {InputEcho.Escape(InputEcho.Cut(e.Message, MaxErrorLength))}");
                return ExitScriptError;
            }
            if (Quit) break;
            if (Rt.Services.Application.QuitRequested)
            {
                // The game itself asked to end (its quit button): the run ends here, saved, as a launch would.
                Rt.Prefs.SaveIfDirty();
                _out.WriteLine(Rt.Prefs.HasSaveProblem ? "quit by the game; preferences NOT saved" : "quit by the game");
                Quit = QuitByGame = true;
                break;
            }
        }
        _out.Flush();
        return ExitOk;
    }

    /// <summary>Runs one command line (no comments or blanks).</summary>
    public void Execute(string line)
    {
        var space = line.IndexOfAny(Whitespace);
        var name = space < 0 ? line : line[..space];
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var args = rest.Length == 0 ? Array.Empty<string>() : rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (!_commands.TryGetValue(name, out var command)) throw new ScriptError($"unknown command {InputEcho.Quoted(name)}");
        command(args, rest);
    }

    private void Register(string name, Action<string[], string> command) => _commands[name] = command;

    private void RegisterCoreCommands()
    {
        Register("scene", (a, _) =>
        {
            Expect(a, 1, "scene NAME");
            if (!Rt.HasScene(a[0])) throw new ScriptError($"no scene named {InputEcho.Quoted(a[0])}");
            Rt.LoadScene(a[0]);
            RunUntilSceneStarted();
        });
        Register("step", (a, _) =>
        {
            Expect(a, 1, "step SECONDS");
            var s = ParseDouble(a[0], "SECONDS");
            if (s < 0 || s > MaxStepSeconds) throw new ScriptError($"step SECONDS must be between 0 and {MaxStepSeconds:0}");
            int frames = (int)Math.Round(s * 60);
            for (int i = 0; i < frames; i++) _host.Frame();
        });
        Register("set-int", (a, _) =>
        {
            Expect(a, 2, "set-int KEY VALUE");
            Rt.Prefs.SetInt(a[0], ParseInt(a[1], "VALUE"));
        });
        Register("set-string", (a, rest) =>
        {
            if (a.Length < 1) throw new ScriptError("usage: set-string KEY VALUE");
            var value = rest.Length > a[0].Length ? rest[(a[0].Length + 1)..] : "";
            Rt.Prefs.SetString(a[0], value);
        });
        Register("pref-int", (a, _) => { Expect(a, 1, "pref-int KEY"); _out.WriteLine($"{a[0]}={Rt.Prefs.GetInt(a[0])}"); });
        Register("pref-string", (a, _) => { Expect(a, 1, "pref-string KEY"); _out.WriteLine($"{a[0]}={Rt.Prefs.GetString(a[0])}"); });
        Register("press", (a, _) => { _host.PointerDown(Point(a, "press X Y")); _host.Frame(); });
        Register("move", (a, _) => { _host.PointerMove(Point(a, "move X Y")); _host.Frame(); });
        Register("release", (a, _) => { _host.PointerUp(Point(a, "release X Y")); _host.Frame(); });
        Register("click", (a, _) => Click(a));
        Register("back", (a, _) => { Expect(a, 0, "back"); _host.BackKey(); _host.Frame(); });
        Register("wheel", (a, _) =>
        {
            Expect(a, 1, "wheel NOTCHES");
            _host.Wheel((float)ParseDouble(a[0], "NOTCHES"));
            _host.Frame();
        });
        Register("key", (a, _) =>
        {
            Expect(a, 1, "key NAME");
            var (key, modifiers) = ParseKey(a[0]);
            _host.KeyPress(key, modifiers);
            _host.Frame();
        });
        Register("focus", (a, _) =>
        {
            Expect(a, 1, "focus off|on");
            _host.Focus(a[0] switch
            {
                "on" => true,
                "off" => false,
                _ => throw new ScriptError($"focus takes off or on, not {InputEcho.Quoted(a[0])}"),
            });
            _host.Frame();
        });
        Register("close-window", (a, _) =>
        {
            Expect(a, 0, "close-window");
            // What the window's close button does: the game in progress and the settings are saved, and the run ends.
            Rt.Close();
            Quit = true;
        });
        Register("type", (a, rest) =>
        {
            if (rest.Length == 0) throw new ScriptError("usage: type TEXT");
            _host.TypeText(rest);
            _host.Frame();
        });
        Register("dump", (a, _) => { Expect(a, 1, "dump NAME"); _out.WriteLine(Dump(a[0])); });
        Register("events", (a, _) =>
        {
            Expect(a, 0, "events");
            foreach (var e in _host.TakeEvents()) _out.WriteLine(e.ToString());
        });
        Register("sounds", (a, _) =>
        {
            Expect(a, 0, "sounds");
            foreach (var s in _host.TakeSounds())
            {
                var text = (s.Source, s.Op) switch
                {
                    ("music", "play") => "music on",
                    ("music", "stop") => "music off",
                    (_, "oneshot") => "PlaySingle " + s.Clip,
                    (_, "play") => "Play1Song " + s.Clip,
                    _ => null,
                };
                if (text != null) _out.WriteLine(text);
            }
        });
        Register("screenshot", (a, rest) =>
        {
            if (rest.Length == 0) throw new ScriptError("usage: screenshot FILE");
            if (!_host.Screenshot(rest, out var error)) throw new ScriptError(error);
        });
        Register("quit", (a, _) => { Expect(a, 0, "quit"); Quit = true; });
        Register("video-ready", (a, _) =>
        {
            Expect(a, 1, "video-ready true|false");
            Service(_host.Video, "video-ready").Ready = ParseBool(a[0]);
        });
        Register("video-result", (a, _) =>
        {
            Expect(a, 1, "video-result Finished|Skipped|Failed");
            if (!Enum.TryParse<AdResult>(a[0], ignoreCase: false, out var r) || !Enum.IsDefined(r))
                throw new ScriptError($"video-result takes Finished, Skipped or Failed, not {InputEcho.Quoted(a[0])}");
            Service(_host.Video, "video-result").NextResult = r;
        });
        Register("network", (a, _) =>
        {
            Expect(a, 1, "network on|off");
            Service(_host.Network, "network").HasNetwork = a[0] switch
            {
                "on" => true,
                "off" => false,
                _ => throw new ScriptError($"network takes on or off, not {InputEcho.Quoted(a[0])}"),
            };
        });
        Register("interstitial-fill", (a, _) =>
        {
            Expect(a, 1, "interstitial-fill true|false");
            Service(_host.Ads, "interstitial-fill").InterstitialFills = ParseBool(a[0]);
        });
    }

    /// <summary>
    /// Press and release on the centre of a button, once it can take the click: a button still growing or
    /// moving, switched off, hidden or covered gets a bounded wait to settle, and a click that did not reach
    /// it is an error rather than a silent success.
    /// </summary>
    private void Click(string[] a)
    {
        Expect(a, 1, "click NAME");
        var name = InputEcho.Quoted(a[0]);
        var o = FindByPath(a[0]) ?? throw new ScriptError($"no object named {name}");
        if (o.Button == null) throw new ScriptError($"{name} is not a button");
        for (int waited = 0; WhyNotClickable(o) is { } why; waited++)
        {
            if (waited == MaxClickWaitFrames || o.IsDestroyed)
                throw new ScriptError($"{name} cannot take a click: {why} (waited {MaxClickWaitFrames / 60} s)");
            _host.Frame();
        }
        int before = o.Button.Clicks;
        var p = o.WorldPosition;
        var at = new Vector2(p.X, p.Y);
        _host.PointerDown(at);
        _host.Frame();
        _host.PointerUp(at);
        _host.Frame();
        if (o.Button.Clicks == before)
            throw new ScriptError($"the click on {name} did not reach it (it moved, was covered or went away between press and release)");
    }

    private string? WhyNotClickable(SceneObject o)
    {
        if (o.IsDestroyed || o.IsDestroyPending) return "it was removed";
        if (!o.IsShown) return "it is not shown";
        if (!o.Button!.Interactable) return "it does not take clicks now";
        if (Rt.Tweens.IsAnimating(o)) return "it is still growing or moving";
        if (Rt.IsTooNewToClick(o)) return "it has only just appeared";
        var p = o.WorldPosition;
        if (Rt.ButtonAt(new Vector2(p.X, p.Y)) is { } top && top != o) return $"it is covered by {InputEcho.Quoted(top.Name)}";
        return null;
    }

    /// <summary>Runs frames until a pending scene load has happened and the new scene's behaviours started.</summary>
    public void RunUntilSceneStarted()
    {
        for (int guard = 0; Rt.IsSceneLoadPending && guard < 600; guard++) _host.Frame();
        _host.Frame();
    }

    /// <summary>
    /// An object by name, or by a path of names ("ClassicReached2(Clone)/BtnClaim": the first object so named
    /// below the first one named before it), for buttons that share a name across items.
    /// </summary>
    private SceneObject? FindByPath(string path)
    {
        var names = path.Split('/');
        var o = Rt.Find(names[0]);
        for (int i = 1; i < names.Length && o != null; i++)
            o = o.Descendants().FirstOrDefault(d => d.Name == names[i] && !d.IsDestroyPending && d.ActiveInHierarchy);
        return o;
    }

    private string Dump(string name)
    {
        var o = FindByPath(name);
        if (o == null) return $"{name} missing";
        var s = o.LocalScale;
        var text = o.Text?.Value ?? "";
        return $"{name} tag={o.Tag} image={o.Image?.Sprite?.Name ?? "none"} text=\"{text}\" " +
               $"scale={F(s.X)},{F(s.Y)},{F(s.Z)} active={(o.ActiveInHierarchy ? "true" : "false")}";
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    private static T Service<T>(T? service, string command) where T : class =>
        service ?? throw new ScriptError($"{command} works only in a headless run");

    private static void Expect(string[] a, int count, string usage)
    {
        if (a.Length != count) throw new ScriptError("usage: " + usage);
    }

    private static Vector2 Point(string[] a, string usage)
    {
        Expect(a, 2, usage);
        return new Vector2((float)ParseDouble(a[0], "X"), (float)ParseDouble(a[1], "Y"));
    }

    internal static int ParseInt(string s, string what) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v : throw new ScriptError($"{what} must be an integer, not {InputEcho.Quoted(s)}");

    internal static double ParseDouble(string s, string what) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
            ? v : throw new ScriptError($"{what} must be a number, not {InputEcho.Quoted(s)}");

    /// <summary>"Enter", "Left", "One", or with held modifiers first: "Control+V", "Shift+Tab".</summary>
    internal static (Key Key, KeyModifiers Modifiers) ParseKey(string s)
    {
        var parts = s.Split('+');
        var modifiers = KeyModifiers.None;
        for (int i = 0; i < parts.Length - 1; i++)
            modifiers |= parts[i] switch
            {
                "Shift" => KeyModifiers.Shift,
                "Control" or "Ctrl" => KeyModifiers.Control,
                "Alt" => KeyModifiers.Alt,
                _ => throw new ScriptError($"key modifiers are Shift, Control and Alt, not {InputEcho.Quoted(parts[i])}"),
            };
        var name = parts[^1];
        if (name.Length == 0 || !char.IsAsciiLetterUpper(name[0]) || !Enum.TryParse<Key>(name, ignoreCase: false, out var key)
            || key == Key.None || !Enum.IsDefined(key))
            throw new ScriptError($"no key is called {InputEcho.Quoted(name)} (names as Enter, Left, One, A, F1)");
        return (key, modifiers);
    }

    private static bool ParseBool(string s) => s switch
    {
        "true" => true,
        "false" => false,
        _ => throw new ScriptError($"expected true or false, not {InputEcho.Quoted(s)}"),
    };
}
