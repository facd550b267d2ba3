using Tessera.Desktop.Art;
using Tessera.Desktop.Audio;
using Tessera.Game.Assets;

namespace Tessera.Desktop.Window;

/// <summary>
/// The art and sound, computed on worker threads while the window opens: they are pure functions of their
/// names, and only their upload to the GPU and the audio device needs the main thread.
/// </summary>
public sealed class PreparedAssets
{
    private readonly Task<SpriteArt[]> _art;
    private readonly Task<Dictionary<string, byte[]>> _sounds;

    private PreparedAssets()
    {
        _art = Task.Run(() => Sprites.All.Select(s => s.Name).AsParallel().AsOrdered().Select(ArtBook.Draw).ToArray());
        _sounds = Task.Run(() => Clips.All.Select(c => c.Name).AsParallel()
            .Select(n => (n, Wav.Encode(SoundBook.Render(n), SoundBook.SampleRate)))
            .ToDictionary(p => p.n, p => p.Item2, StringComparer.Ordinal));
    }

    public static PreparedAssets Start() => new();

    public IReadOnlyList<SpriteArt> Art => _art.GetAwaiter().GetResult();
    public IReadOnlyDictionary<string, byte[]> Sounds => _sounds.GetAwaiter().GetResult();
}
