/*
 * Runs short scripts through a ScriptRunner on a headless host and checks the exit code, the
 * printed lines and the error text. The constructor registers two hand-made scenes, and a script
 * must open one with "scene" before it can click or dump its objects. Run makes a new runner for
 * each call, while the host and both writers belong to the test instance, so output adds up within
 * a test. xUnit builds a new instance for each test case, so clicks and written text never carry
 * over from one case to the next.
 */
using System.Numerics;
using Tessera.Game.Scripting;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Scripting;

public class ScriptRunnerCoreTests
{
    private readonly HeadlessHost _host = new();
    private readonly StringWriter _out = new(), _err = new();
    /// <summary>
    /// Raised by the handler of "Btn" alone, so it shows whether a scripted click really reached
    /// the button.
    /// </summary>
    private int _clicks;

    public ScriptRunnerCoreTests()
    {
        var rt = _host.Runtime;
        rt.RegisterScene(new TestScene("Tiny", r =>
        {
            var canvas = r.Create("Canvas");
            canvas.Size = new(720, 1280);
            var sfx = r.Services.Audio.CreateSource("effects");
            var btn = r.Create("Btn", canvas);
            btn.LocalPosition = new(360, 640, 0);
            // Centred on (360, 640), the button reaches from 310 to 410 across and from 590 to 690
            // down; the pointer tests choose their points by these edges.
            btn.Size = new(100, 100);
            btn.Button = new Button();
            btn.Button.OnClick(() =>
            {
                _clicks++;
                // The running count goes out as the event's value, so the printed events tell one
                // click from the next.
                r.Services.Analytics.LogEvent("btn_clicked", _clicks);
                sfx.PlayOneShot(new AudioClip("move"));
            });
            var hidden = r.Create("Hidden", canvas);
            hidden.Size = new(100, 100);
            hidden.Button = new Button();
            // It has a button and a size, so its zero scale is the one thing that can make a click
            // on it fail.
            hidden.LocalScale = Vector3.Zero;
            var label = r.Create("Label", canvas);
            label.Tag = "Caption";
            // Tag, text, image and an uneven scale are all set away from their defaults, so that a
            // dump shows each of them.
            label.Text = new Text { Value = "Hello there" };
            label.Image = new Image { Sprite = new Sprite("panel") };
            label.LocalScale = new Vector3(0.5f, 1, 1);
        }));
        rt.RegisterScene(new TestScene("Other", r => r.Create("Canvas")));
    }

    private int Run(params string[] lines) => new ScriptRunner(_host, _out).Run(lines, _err);
    /// <summary>
    /// Empty lines are dropped, so these checks cannot see a blank line in the output.
    /// </summary>
    private string[] Out => _out.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    private string Err => _err.ToString().Trim();

    [Theory]
    [InlineData(1, "frobnicate")]
    [InlineData(3, "", "# a comment", "frobnicate now")]
    [InlineData(4, "scene Tiny", "   ", "  # indented comment", "Scene Tiny")]
    public void An_unknown_command_stops_the_run_with_exit_2_and_the_line_number_counting_every_line(int line, params string[] script)
    {
        // The added last line leaves a trace in the preferences if the run goes on past the bad
        // one.
        Assert.Equal(2, Run([.. script, "set-int After 1"]));
        Assert.StartsWith($"error: line {line}: ", Err);
        Assert.Single(Err.Split('\n'));
        Assert.Equal(0, _host.Runtime.Prefs.GetInt("After")); // nothing after the bad line ran
    }

    [Fact]
    public void Preference_commands_write_and_print_and_a_string_keeps_its_inner_spaces()
    {
        // A key never written reads as 0, and TotalGems, written as an int, reads as an empty
        // string; neither is an error.
        Assert.Equal(0, Run(
            "set-int TotalGems 42",
            "set-int Negative -3",
            "set-string userName Ann  Marie Lee",
            "set-string Empty",
            "pref-int TotalGems",
            "pref-int Negative",
            "pref-int Never",
            "pref-string userName",
            "pref-string Empty",
            "pref-string TotalGems"));
        Assert.Equal(new[]
        {
            "TotalGems=42", "Negative=-3", "Never=0", "userName=Ann  Marie Lee", "Empty=", "TotalGems=",
        }, Out);
    }

    [Theory]
    [InlineData("step 1", 60)]
    [InlineData("step 0.5", 30)]
    [InlineData("step 0", 0)]
    [InlineData("step 2.5", 150)]
    public void Step_runs_frames_of_a_sixtieth_of_a_second(string command, int frames)
    {
        // Only the difference counts, so frames run before the command do not matter: "step 2.5"
        // must add 2.5 * 60 = 150.
        long before = _host.Runtime.Clock.FrameCount;
        Assert.Equal(0, Run(command));
        Assert.Equal(before + frames, _host.Runtime.Clock.FrameCount);
    }

    /// <summary>
    /// Numbers must fit their type and form: 99999999999 is above the 2147483647 an int can hold,
    /// and "1,5" with a comma is refused. Key names must match exactly, so "enter" fails where
    /// "Enter" works, and so do a bare digit, an unknown modifier and a modifier with no key after
    /// it.
    /// </summary>
    [Theory]
    [InlineData("step abc")]
    [InlineData("step -1")]
    [InlineData("step NaN")]
    [InlineData("step")]
    [InlineData("step 1 2")]
    [InlineData("set-int TotalGems x")]
    [InlineData("set-int TotalGems 1.5")]
    [InlineData("set-int TotalGems 99999999999")]
    [InlineData("set-int TotalGems")]
    [InlineData("press 10")]
    [InlineData("press a b")]
    [InlineData("move 1 2 3")]
    [InlineData("release 1,5 2")]
    [InlineData("pref-int")]
    [InlineData("dump")]
    [InlineData("scene Nowhere")]
    [InlineData("back now")]
    [InlineData("key")]
    [InlineData("key enter")]
    [InlineData("key Return")]
    [InlineData("key None")]
    [InlineData("key 5")]
    [InlineData("key Meta+V")]
    [InlineData("key Control+")]
    [InlineData("key Enter Tab")]
    [InlineData("type")]
    public void Bad_arguments_are_errors_with_the_line_number(string command)
    {
        Assert.Equal(2, Run("# first", command));
        Assert.StartsWith("error: line 2: ", Err);
    }

    [Fact]
    public void Dump_prints_one_line_per_object_or_missing()
    {
        // A missing object is an answer, not an error: the run goes on to the next dump and ends
        // with 0.
        Assert.Equal(0, Run("scene Tiny", "dump Label", "dump Nobody", "dump Hidden"));
        Assert.Equal(new[]
        {
            "Label tag=Caption image=panel text=\"Hello there\" scale=0.5,1,1 active=true",
            "Nobody missing",
            "Hidden tag=Untagged image=none text=\"\" scale=0,0,0 active=true",
        }, Out);
    }

    /// <summary>
    /// Each case fails for its own reason: no such object, a scale of zero, no button on the
    /// object, and no name given.
    /// </summary>
    [Theory]
    [InlineData("click Nobody")]
    [InlineData("click Hidden")]
    [InlineData("click Label")]  // not a button
    [InlineData("click")]
    public void Click_of_a_missing_hidden_or_plain_object_is_an_error(string command)
    {
        Assert.Equal(2, Run("scene Tiny", command));
        Assert.StartsWith("error: line 2: ", Err);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void Click_presses_and_releases_on_the_button_centre()
    {
        Assert.Equal(0, Run("scene Tiny", "click Btn", "click Btn"));
        // Two clicks in a row count as two because each ends with its own release.
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void Press_and_release_drive_the_pointer_in_layout_units()
    {
        // The first press starts on the button, leaves it and comes back, and the release at (390,
        // 660) is inside, so it clicks. The second starts outside at (10, 10), so its release on
        // the centre does not, and the total stays 1.
        Assert.Equal(0, Run("scene Tiny", "step 0.3", "press 330 620", "move 10 10", "move 390 660", "release 390 660", "press 10 10", "release 360 640"));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Events_and_sounds_print_only_what_happened_since_the_last_call()
    {
        Assert.Equal(0, Run(
            "scene Tiny",
            "events", "sounds",
            "click Btn",
            "events", "sounds",
            "events", "sounds",
            "click Btn", "click Btn",
            "events", "sounds"));
        // The calls before the first click and the third pair print nothing, as each call uses up
        // what it printed; the last pair shows both later clicks, oldest first.
        Assert.Equal(new[]
        {
            "btn_clicked highscore=1", "PlaySingle move",
            "btn_clicked highscore=2", "btn_clicked highscore=3", "PlaySingle move", "PlaySingle move",
        }, Out);
    }

    [Fact]
    public void Screenshot_in_a_headless_run_is_an_error()
    {
        Assert.Equal(2, Run("scene Tiny", "screenshot shot.png"));
        Assert.StartsWith("error: line 2: ", Err);
        Assert.Contains("window", Err);
        Assert.False(File.Exists("shot.png"));
    }

    [Fact]
    public void Scene_loads_and_starts_the_scene_and_quit_ends_the_run()
    {
        // The unknown command after "quit" would turn the exit code into 2 if it were still read.
        Assert.Equal(0, Run("scene Tiny", "scene Other", "quit", "frobnicate"));
        Assert.Equal("Other", _host.Runtime.CurrentScene);
        Assert.Null(_host.Runtime.Find("Btn"));
        Assert.Equal("", Err);
    }

    [Theory]
    [InlineData("key Enter", Key.Enter, KeyModifiers.None)]
    [InlineData("key One", Key.One, KeyModifiers.None)]
    [InlineData("key Control+V", Key.V, KeyModifiers.Control)]
    [InlineData("key Shift+Alt+Tab", Key.Tab, KeyModifiers.Shift | KeyModifiers.Alt)]
    public void Key_presses_a_key_by_its_window_name_with_held_modifiers(string line, Key key, KeyModifiers modifiers)
    {
        // The scene has nothing that listens to keys, so the parsed key is checked directly and
        // the run only shows that the lines are accepted.
        Assert.Equal((key, modifiers), ScriptRunner.ParseKey(line["key ".Length..]));
        Assert.Equal(0, Run("scene Tiny", line, "type hello  world"));
    }
}
