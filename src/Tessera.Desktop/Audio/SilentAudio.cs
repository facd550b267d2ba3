using Tessera.Platform;

namespace Tessera.Desktop.Audio;

/// <summary>No device: every source keeps its state and plays nothing.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public IAudioSource CreateSource(string name) => new Source(name);

    private sealed class Source(string name) : IAudioSource
    {
        private bool _playing;
        public string Name => name;
        public AudioClip? Clip { get; set; }
        public bool Loop { get; set; }
        public float Volume { get; set; } = 1;
        // A silent clip ends at once unless it loops (the music keeps "playing" while switched on).
        public bool IsPlaying => _playing && Loop;
        public void Play() => _playing = Clip != null;
        public void Stop() => _playing = false;
        public void PlayOneShot(AudioClip clip) { }
    }
}
