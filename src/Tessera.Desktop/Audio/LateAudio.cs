using Tessera.Platform;

namespace Tessera.Desktop.Audio;

/// <summary>
/// The game's audio while the device and the clips are still being made behind the first frames: sources work
/// at once, silently, keeping what they were told (clip, loop, loudness, and whether a looping clip such as
/// the music should be playing); once the real output is attached, every source moves onto it and a looping
/// clip that was on starts there. A one-shot before that moment is not heard, as on a silent device.
/// </summary>
public sealed class LateAudio : IAudioOutput
{
    private readonly SilentAudio _silent = new();
    private readonly List<Source> _sources = new();
    private IAudioOutput? _real;

    /// <summary>The output every source uses from now on; once only.</summary>
    public void Attach(IAudioOutput real)
    {
        if (_real != null) throw new InvalidOperationException("The audio output is already attached.");
        _real = real;
        foreach (var s in _sources) s.MoveTo(real);
        _sources.Clear();
    }

    public bool Attached => _real != null;

    /// <summary>The attached output, or null while the clips are still being made.</summary>
    public IAudioOutput? Real => _real;

    public IAudioSource CreateSource(string name)
    {
        if (_real != null) return _real.CreateSource(name);
        var s = new Source(_silent.CreateSource(name));
        _sources.Add(s);
        return s;
    }

    private sealed class Source(IAudioSource silent) : IAudioSource
    {
        private IAudioSource _inner = silent;

        public string Name => _inner.Name;
        public AudioClip? Clip { get => _inner.Clip; set => _inner.Clip = value; }
        public bool Loop { get => _inner.Loop; set => _inner.Loop = value; }
        public float Volume { get => _inner.Volume; set => _inner.Volume = value; }
        public bool IsPlaying => _inner.IsPlaying;
        public void Play() => _inner.Play();
        public void Stop() => _inner.Stop();
        public void PlayOneShot(AudioClip clip) => _inner.PlayOneShot(clip);

        public void MoveTo(IAudioOutput real)
        {
            var old = _inner;
            var next = real.CreateSource(old.Name);
            next.Clip = old.Clip;
            next.Loop = old.Loop;
            next.Volume = old.Volume;
            // A silent source reports only a looping clip as playing: the one a player would hear go on.
            if (old.IsPlaying) next.Play();
            _inner = next;
        }
    }
}
