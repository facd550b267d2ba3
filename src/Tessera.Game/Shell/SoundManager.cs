using Tessera.Game.Assets;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>
/// The one long-lived owner of music and sound effects. Callers test "IsPlaySoundSfx" themselves where they
/// must; the manager plays whatever it is asked to. The first manager to start becomes the instance and lives
/// for the whole run; a manager placed in a later scene sets the toggle images and then removes itself.
/// </summary>
public sealed class SoundManager : Behaviour
{
    private sealed class Shared { public SoundManager? Instance; }

    public IAudioSource Effects { get; set; } = null!;
    public IAudioSource Music { get; set; } = null!;
    /// <summary>The live manager of this run, or null before the first one started.</summary>
    public static SoundManager? Instance(Runtime rt) => rt.ClassState<Shared>().Instance;

    /// <summary>Puts a sound manager into the scene being built.</summary>
    public static SceneObject AddTo(Runtime rt)
    {
        var o = rt.Create("SoundManager");
        o.AddBehaviour(new SoundManager());
        return o;
    }

    public override void Start()
    {
        if (!Prefs.Has(Keys.MusicOn)) Prefs.Set(Keys.MusicOn, 1);
        if (!Prefs.Has(Keys.EffectsOn)) Prefs.Set(Keys.EffectsOn, 1);
        if (!Prefs.Has(Keys.MusicStoppedAtGameEnd)) Prefs.Set(Keys.MusicStoppedAtGameEnd, 0);

        var shared = Runtime.ClassState<Shared>();
        bool isCopy = shared.Instance != null && shared.Instance != this;
        if (!isCopy)
        {
            shared.Instance = this;
            Effects = Services.Audio.CreateSource("effects");
            Effects.Clip = Clips.Toggle;
            Music = Services.Audio.CreateSource("music");
            Music.Clip = Clips.Music;
            Music.Loop = true;
            ApplyVolumes();
            Runtime.DontDestroyOnLoad(Owner);
        }
        else
        {
            Runtime.Destroy(Owner);
        }

        if (Prefs.Get(Keys.MusicOn) == 1)
        {
            // A copy lives for one frame only; its music would never be heard, so it leaves the live one alone.
            if (!isCopy) Music.Play();
            SoundToggles.ShowIcon(Runtime, "BtnMusic", Sprites.MusicOn);
        }
        else SoundToggles.ShowIcon(Runtime, "BtnMusic", Sprites.MusicOff);
        SoundToggles.ShowIcon(Runtime, "BtnSound", SoundToggles.EffectsIcon(SoundToggles.EffectsOn(Runtime)));
    }

    public override void OnDestroy()
    {
        var shared = Runtime.ClassState<Shared>();
        if (shared.Instance == this) shared.Instance = null;
    }

    /// <summary>Plays a clip once over whatever the effect channel is playing.</summary>
    public void PlayOneShot(AudioClip clip) => Effects.PlayOneShot(clip);

    /// <summary>Makes the clip the effect channel's current clip and plays it from the start.</summary>
    public void PlayEffect(AudioClip clip)
    {
        Effects.Clip = clip;
        Effects.Play();
    }

    public void StopMusic() => Music.Stop();

    /// <summary>A volume setting in percent: 0 to 100, and 100 until the player has moved its slider.</summary>
    public static int VolumePercent(Preferences prefs, IntKey key) => prefs.Has(key) ? Math.Clamp(prefs.Get(key), 0, 100) : 100;

    /// <summary>Both channels take the stored volumes; the on/off toggles stay as they are.</summary>
    public void ApplyVolumes()
    {
        Music.Volume = VolumePercent(Prefs, Keys.MusicVolume) / 100f;
        Effects.Volume = VolumePercent(Prefs, Keys.EffectsVolume) / 100f;
    }

    public void PlayMusic() => Music.Play();

    public void ToggleMusic() => SoundToggles.ToggleMusic(Runtime, "BtnMusic");

    public void ToggleEffects() => SoundToggles.ToggleEffects(Runtime, "BtnSound", s => s.Effects.Play());
}
