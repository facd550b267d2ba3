/*
 * Exercises the one sound manager that outlives its scene: first-start defaults, the two toggles,
 * the effect and music sources, and the script's view of them. The constructor registers two
 * scenes with a manager and toggle buttons and one without; the tests load them, click, and
 * compare the recorded audio events, button sprites and preferences. The storage is shared between
 * a test and its host, so what was saved can be read back directly.
 */
using Tessera.Game.Assets;
using Tessera.Game.Scripting;
using Tessera.Game.Shell;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Shell;

public class SoundManagerTests
{
    private readonly HeadlessHost _host;
    private Runtime Rt => _host.Runtime;

    /// <summary>
    /// The test runner uses this constructor and so starts from an empty store; WithStored goes
    /// through the private one to begin with chosen values.
    /// </summary>
    public SoundManagerTests() : this(new MemoryPreferenceStorage()) { }

    private SoundManagerTests(MemoryPreferenceStorage storage)
    {
        Storage = storage;
        _host = new HeadlessHost(storage);
        // Two scenes that each hold a sound manager and the two toggle buttons, and one without either.
        foreach (var name in new[] { "Menu", "Board" })
            Rt.RegisterScene(new TestScene(name, rt =>
            {
                var canvas = rt.Create("Canvas");
                canvas.Size = new(720, 1280);
                Toggle(rt, canvas, "BtnMusic", 100, m => m.ToggleMusic());
                Toggle(rt, canvas, "BtnSound", 300, m => m.ToggleEffects());
                // Both "Menu" and "Board" add a manager, which creates the duplicate that the
                // later-scene test needs.
                SoundManager.AddTo(rt);
            }));
        Rt.RegisterScene(new TestScene("Plain", rt => rt.Create("Canvas")));
    }

    private MemoryPreferenceStorage Storage { get; }

    /// <summary>
    /// The buttons are 80 wide and centred at x 100 and 300, so they span 60 to 140 and 260 to 340
    /// and a click cannot hit both.
    /// </summary>
    private static void Toggle(Runtime rt, SceneObject canvas, string name, float x, Action<SoundManager> act)
    {
        var b = rt.Create(name, canvas);
        b.LocalPosition = new(x, 1200, 0);
        b.Size = new(80, 80);
        b.Image = new Image();
        b.Button = new Button();
        // Looks up the manager at the click, not while building: the scene's own manager may be a
        // copy that is removed, and the click must reach the surviving one.
        b.Button.OnClick(() => act(SoundManager.Instance(rt)!));
    }

    /// <summary>
    /// Null leaves a key out of the store, which differs from storing 0: an absent music key
    /// becomes 1 on the first start, a stored 0 stays 0. The values must be in the storage before
    /// the host is made, hence a second test object.
    /// </summary>
    private SoundManagerTests WithStored(int? music, int? sfx, int? stop)
    {
        var ints = new Dictionary<string, int>();
        if (music is { } m) ints["IsPlayBgMusic"] = m;
        if (sfx is { } s) ints["IsPlaySoundSfx"] = s;
        if (stop is { } t) ints["StopMusic"] = t;
        return new SoundManagerTests(new MemoryPreferenceStorage(new PreferenceData(ints, new Dictionary<string, string>())));
    }

    /// <summary>
    /// "none" stands for a button whose sprite has not been set yet, as the scenes create the
    /// images empty.
    /// </summary>
    private string Image(string name) => Rt.Find(name)!.Image!.Sprite?.Name ?? "none";
    private List<AudioEvent> Music => _host.Audio.Events.Where(e => e.Source == "music").ToList();

    [Theory]
    [InlineData(null, null, null, 1, 1, 0)]
    [InlineData(0, null, null, 0, 1, 0)]
    [InlineData(null, 0, null, 1, 0, 0)]
    [InlineData(0, 0, 1, 0, 0, 1)]
    [InlineData(1, 1, 0, 1, 1, 0)]
    public void The_first_start_gives_absent_sound_keys_their_defaults_and_keeps_stored_ones(
        int? music, int? sfx, int? stop, int musicAfter, int sfxAfter, int stopAfter)
    {
        var t = WithStored(music, sfx, stop);
        t._host.LoadScene("Menu");

        Assert.Equal(musicAfter, t.Rt.Prefs.Get(Keys.MusicOn));
        Assert.Equal(sfxAfter, t.Rt.Prefs.Get(Keys.EffectsOn));
        Assert.Equal(stopAfter, t.Rt.Prefs.Get(Keys.MusicStoppedAtGameEnd));
        Assert.Equal(musicAfter, t.Storage.Data.Ints["IsPlayBgMusic"]); // and they are saved
        // With the music off there must be no music event whatever, not a play followed by a stop.
        Assert.Equal(musicAfter == 1 ? new[] { "play" } : [], t.Music.Select(e => e.Op));
        Assert.Equal(musicAfter == 1 ? "icon_music_on" : "icon_music_off", t.Image("BtnMusic"));
        Assert.Equal(sfxAfter == 1 ? "icon_sound_on" : "icon_sound_off", t.Image("BtnSound"));
        Assert.NotNull(SoundManager.Instance(t.Rt));
    }

    [Fact]
    public void A_manager_in_a_later_scene_sets_the_images_then_goes_and_the_first_one_plays_on()
    {
        _host.LoadScene("Menu");
        var first = SoundManager.Instance(Rt)!;
        _host.Click("BtnMusic"); // music off, remembered
        _host.Click("BtnMusic"); // and on again: one stop, one start so far
        _host.Click("BtnSound"); // effects off
        // Taken after the toggling, so an unchanged count later shows that the second scene
        // neither stopped nor restarted the music.
        var musicSoFar = Music.Count;

        Rt.LoadScene("Board");
        _host.Frame();                            // the scene is built
        // For this one frame both managers exist under the same name. The copy was created later
        // and is therefore the last match; taking the first would pick the survivor.
        var copy = Rt.FindAllWithTag("Untagged").Last(o => o.Name == "SoundManager");
        Assert.Equal("none", Image("BtnMusic"));  // fresh buttons, not yet set
        _host.Frame();                            // the copy starts, sets the images and is removed at the end of this frame

        Assert.Equal("icon_music_on", Image("BtnMusic"));
        // The effects were switched off in the first scene, so this sprite shows that the copy
        // applies the stored choices and not the defaults.
        Assert.Equal("icon_sound_off", Image("BtnSound"));
        Assert.True(copy.IsDestroyed);
        Assert.Single(Rt.Roots, r => r.Name == "SoundManager");
        Assert.Same(first, SoundManager.Instance(Rt));
        Assert.Equal(musicSoFar, Music.Count);    // no restart, no stop
        Assert.True(first.Music.IsPlaying);

        // It outlives scenes without a manager too.
        _host.LoadScene("Plain");
        // "Plain" adds no manager, so the instance found here can only have been carried over from
        // the first scene.
        Assert.Same(first, SoundManager.Instance(Rt));
        Assert.True(first.Music.IsPlaying);
    }

    [Fact]
    public void The_music_toggle_stops_and_restarts_the_music_and_remembers_the_choice()
    {
        _host.LoadScene("Menu");
        // Discards the play event from loading the scene, so the comparisons below see what the
        // clicks cause and nothing else.
        _host.TakeSounds();

        _host.Click("BtnMusic");
        Assert.Equal(0, Rt.Prefs.Get(Keys.MusicOn));
        Assert.Equal("icon_music_off", Image("BtnMusic"));
        Assert.Equal(new[] { new AudioEvent("music", "stop", "music") }, _host.TakeSounds());

        _host.Click("BtnMusic");
        Assert.Equal(1, Rt.Prefs.Get(Keys.MusicOn));
        Assert.Equal("icon_music_on", Image("BtnMusic"));
        Assert.Equal(new[] { new AudioEvent("music", "play", "music") }, _host.TakeSounds());
        // Read from the storage itself, so the choice would survive a restart.
        Assert.Equal(1, Storage.Data.Ints["IsPlayBgMusic"]);
    }

    [Fact]
    public void The_effects_toggle_is_silent_going_off_and_plays_the_current_clip_coming_back_on()
    {
        _host.LoadScene("Menu");
        _host.TakeSounds();

        _host.Click("BtnSound");
        Assert.Equal(0, Rt.Prefs.Get(Keys.EffectsOn));
        Assert.Equal("icon_sound_off", Image("BtnSound"));
        // The click sound is dropped because the effects are already off when it would play.
        Assert.Empty(_host.TakeSounds());

        _host.Click("BtnSound");
        Assert.Equal(1, Rt.Prefs.Get(Keys.EffectsOn));
        Assert.Equal("icon_sound_on", Image("BtnSound"));
        // Nothing has set an effect clip yet, so the toggle clip is the one heard on coming back.
        Assert.Equal(new[] { new AudioEvent("effects", "play", Clips.Toggle.Name) }, _host.TakeSounds());

        // PlayEffect makes Score the current clip, and switching back on repeats it. The log then
        // holds two plays of Score; Skip(1) drops the direct one, leaving the toggle's. A sound on
        // switching off would add a second entry to the joined text and fail.
        SoundManager.Instance(Rt)!.PlayEffect(Clips.Score);
        _host.Click("BtnSound");
        _host.Click("BtnSound");
        Assert.Equal("play " + Clips.Score.Name, string.Join(",", _host.TakeSounds().Skip(1).Select(e => e.Op + " " + e.Clip)));
    }

    [Fact]
    public void Play1Song_replaces_the_effect_clip_and_PlaySingle_plays_over_it_without_replacing_it()
    {
        _host.LoadScene("Menu");
        var m = SoundManager.Instance(Rt)!;
        _host.TakeSounds();

        m.PlayEffect(Clips.Clear);
        m.PlayEffect(Clips.GameOver);
        m.PlayOneShot(Clips.Move);
        m.PlayOneShot(Clips.Move);

        // The one-shots came last, yet the source still holds GameOver; a later effects toggle
        // would therefore repeat that and not Move.
        Assert.Equal(Clips.GameOver, m.Effects.Clip);
        Assert.Equal(new[]
        {
            new AudioEvent("effects", "play", "clear"),
            new AudioEvent("effects", "play", "gameover"),
            new AudioEvent("effects", "oneshot", "move"),
            new AudioEvent("effects", "oneshot", "move"),
        }, _host.TakeSounds());
    }

    /// <summary>
    /// A stored 0 set before the scene loads removes the "music on" line altogether, as the sounds
    /// command has nothing to print. The other two keys still get their defaults.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "music on|IsPlayBgMusic=1|IsPlaySoundSfx=1|StopMusic=0")]
    [InlineData(new[] { "set-int IsPlayBgMusic 0" }, "IsPlayBgMusic=0|IsPlaySoundSfx=1|StopMusic=0")]
    public void A_script_sees_the_first_start_through_sounds_and_the_preference_commands(string[] before, string expected)
    {
        var output = new StringWriter();
        var code = new Tessera.Game.Scripting.ScriptRunner(_host, output).Run(
            [.. before, "scene Menu", "sounds", "pref-int IsPlayBgMusic", "pref-int IsPlaySoundSfx", "pref-int StopMusic"],
            TextWriter.Null);
        Assert.Equal(0, code);
        // Joining the non-empty output lines with "|" lets one string check both their content and
        // their order.
        Assert.Equal(expected, string.Join("|", output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void StopMusic_and_PlayMusic_drive_the_music_source()
    {
        _host.LoadScene("Menu");
        var m = SoundManager.Instance(Rt)!;
        m.StopMusic();
        Assert.False(m.Music.IsPlaying);
        m.PlayMusic();
        Assert.True(m.Music.IsPlaying);
        // Looping keeps the music going past the end of its clip without another call.
        Assert.True(m.Music.Loop);
    }
}
