using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Platform;

namespace Tessera.Desktop.Audio;

/// <summary>
/// Audio through raylib. Short clips are loaded as sounds, with a few aliases each so that one-shots overlap
/// and every source owns the copy it plays as its current clip; long clips (the music) are streamed and
/// looped, and must be fed by <see cref="Update"/> every frame.
/// Raylib locks an uninitialised mutex on any audio call without a device, so this class is only ever made by
/// <see cref="Open"/> once the device is known to be ready; otherwise the game gets a <see cref="SilentAudio"/>.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int OneShotVoices = 4;
    private const float MusicVolume = 0.55f;

    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sound[]> _voices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _nextVoice = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Streamed> _streams = new(StringComparer.Ordinal);
    private readonly List<Source> _sources = new();
    private readonly ILog _log;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private MixerThreadWatch? _watch;
    private bool _disposed;

    private sealed class Streamed
    {
        public Music Music;
        public byte* Data; // raylib decodes a streamed WAV from this memory while it plays
    }

    private RaylibAudio(ILog log) => _log = log;

    /// <summary>
    /// Opens the audio device and loads every clip; falls back to silence (said once in the log) when there is
    /// no device or the one there only discards what it is given.
    /// </summary>
    public static IAudioOutput Open(ILog log, IReadOnlyDictionary<string, byte[]> wavs, ISet<string> streamed)
    {
        if (OpenDevice(log) is not { } audio) return new SilentAudio();
        audio.Load(wavs, streamed);
        return audio;
    }

    /// <summary>
    /// Opens the audio device, with no clips yet (see <see cref="Load(IReadOnlyDictionary{string, byte[]}, ISet{string})"/>);
    /// null, said once in the log, when there is no device or the one there only discards what it is given:
    /// then the clips need not be made at all.
    /// </summary>
    public static RaylibAudio? OpenDevice(ILog log)
    {
        if (DiscardingDevice.Reason() is { } why)
        {
            log.Warn($"No audio device plays here ({why}); the game runs silent.");
            return null;
        }
        var watch = new MixerThreadWatch();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warn("No audio device could be opened; the game runs silent.");
            return null;
        }
        var audio = new RaylibAudio(log);
        watch.DeviceOpened(audio._clock.Elapsed.TotalSeconds);
        audio._watch = watch;
        return audio;
    }

    /// <summary>Loads the clips (WAV files by name); the streamed ones play from memory as they go.</summary>
    public void Load(IReadOnlyDictionary<string, byte[]> wavs, ISet<string> streamed)
    {
        if (_disposed) return;
        foreach (var (name, wav) in wavs) Load(name, wav, streamed.Contains(name));
    }

    private void Load(string name, byte[] wav, bool stream)
    {
        if (stream)
        {
            var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(data, wav.Length));
            // The stream decodes from this memory while it plays, so it lives in native memory until unloaded.
            Music music;
            fixed (byte* ext = ".wav\0"u8)
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, data, wav.Length);
            if (!Raylib.IsMusicValid(music))
            {
                NativeMemory.Free(data);
                _log.Warn($"The clip \"{name}\" could not be streamed; it stays silent.");
                return;
            }
            music.Looping = true;
            Raylib.SetMusicVolume(music, MusicVolume);
            _streams[name] = new Streamed { Music = music, Data = data };
            return;
        }
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Warn($"The clip \"{name}\" could not be loaded; it stays silent.");
            return;
        }
        _sounds[name] = sound;
        var voices = new Sound[OneShotVoices];
        for (int i = 0; i < voices.Length; i++) voices[i] = Raylib.LoadSoundAlias(sound);
        _voices[name] = voices;
        _nextVoice[name] = 0;
    }

    public IAudioSource CreateSource(string name)
    {
        var s = new Source(this, name);
        _sources.Add(s);
        return s;
    }

    /// <summary>Feeds streamed clips and restarts looping sounds; once a frame.</summary>
    public void Update()
    {
        if (_disposed) return;
        if (_watch != null && _watch.Spinning(_clock.Elapsed.TotalSeconds))
        {
            _log.Warn("The audio device takes sound faster than it could play it (it discards it); the game goes silent.");
            Dispose();
            return;
        }
        foreach (var s in _streams.Values)
            if (Raylib.IsMusicStreamPlaying(s.Music)) Raylib.UpdateMusicStream(s.Music);
        foreach (var src in _sources) src.Update();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _sources) s.Release();
        foreach (var v in _voices.Values)
            foreach (var alias in v) Raylib.UnloadSoundAlias(alias);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        foreach (var s in _streams.Values)
        {
            Raylib.UnloadMusicStream(s.Music);
            NativeMemory.Free(s.Data);
        }
        _voices.Clear();
        _sounds.Clear();
        _streams.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound? OneShotVoice(string clip)
    {
        if (!_voices.TryGetValue(clip, out var voices)) return null;
        int i = _nextVoice[clip];
        _nextVoice[clip] = (i + 1) % voices.Length;
        return voices[i];
    }

    private sealed class Source(RaylibAudio owner, string name) : IAudioSource
    {
        private readonly Dictionary<string, Sound> _own = new(StringComparer.Ordinal);
        private string? _playingClip;
        private bool _wantPlaying;

        public string Name => name;
        private float _volume = 1;

        public AudioClip? Clip { get; set; }
        public bool Loop { get; set; }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0, 1);
                if (owner._disposed || _playingClip == null) return;
                if (owner._streams.TryGetValue(_playingClip, out var s)) Raylib.SetMusicVolume(s.Music, _volume);
                else if (_own.TryGetValue(_playingClip, out var snd)) Raylib.SetSoundVolume(snd, _volume);
            }
        }

        public bool IsPlaying
        {
            get
            {
                if (owner._disposed || _playingClip == null) return false;
                if (owner._streams.TryGetValue(_playingClip, out var s)) return Raylib.IsMusicStreamPlaying(s.Music);
                return _own.TryGetValue(_playingClip, out var snd) && Raylib.IsSoundPlaying(snd);
            }
        }

        public void Play()
        {
            if (owner._disposed) return;
            StopCurrent();
            if (Clip == null) return;
            _playingClip = Clip.Name;
            _wantPlaying = true;
            if (owner._streams.TryGetValue(Clip.Name, out var s))
            {
                s.Music.Looping = Loop;
                Raylib.SetMusicVolume(s.Music, _volume);
                Raylib.StopMusicStream(s.Music);
                Raylib.PlayMusicStream(s.Music);
                return;
            }
            if (OwnCopy(Clip.Name) is { } snd)
            {
                Raylib.SetSoundVolume(snd, _volume);
                Raylib.PlaySound(snd);
            }
        }

        public void Stop()
        {
            if (owner._disposed) return;
            _wantPlaying = false;
            StopCurrent();
        }

        public void PlayOneShot(AudioClip clip)
        {
            if (owner._disposed) return;
            if (owner._streams.TryGetValue(clip.Name, out var s))
            {
                Raylib.SetMusicVolume(s.Music, _volume);
                Raylib.PlayMusicStream(s.Music);
                return;
            }
            if (owner.OneShotVoice(clip.Name) is { } voice)
            {
                Raylib.StopSound(voice); // the oldest of the voices gives way
                // The voices are shared by the channels: each one-shot takes its own channel's loudness.
                Raylib.SetSoundVolume(voice, _volume);
                Raylib.PlaySound(voice);
            }
        }

        public void Update()
        {
            // Sounds do not loop by themselves in raylib; a looping source restarts its clip when it ends.
            if (!Loop || !_wantPlaying || _playingClip == null || owner._streams.ContainsKey(_playingClip)) return;
            if (_own.TryGetValue(_playingClip, out var snd) && !Raylib.IsSoundPlaying(snd)) Raylib.PlaySound(snd);
        }

        private void StopCurrent()
        {
            if (_playingClip == null) return;
            if (owner._streams.TryGetValue(_playingClip, out var s)) Raylib.StopMusicStream(s.Music);
            else if (_own.TryGetValue(_playingClip, out var snd)) Raylib.StopSound(snd);
            _playingClip = null;
        }

        private Sound? OwnCopy(string clip)
        {
            if (_own.TryGetValue(clip, out var snd)) return snd;
            if (!owner._sounds.TryGetValue(clip, out var baseSound)) return null;
            snd = Raylib.LoadSoundAlias(baseSound);
            _own[clip] = snd;
            return snd;
        }

        public void Release()
        {
            foreach (var s in _own.Values)
            {
                Raylib.StopSound(s);
                Raylib.UnloadSoundAlias(s);
            }
            _own.Clear();
        }
    }
}
