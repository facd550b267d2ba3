using Tessera.Desktop.Art;
using Tessera.Desktop.Audio;
using Tessera.Game.Assets;

namespace Tessera.Desktop.Window;

/// <summary>
/// The art and sound, computed off the frame loop: they are pure functions of their names, and only their
/// upload to the GPU and the audio device needs the main thread. The art is drawn by a few threads of its own
/// while the window opens, at the window's own priority: the first frame waits for it, and on a busy machine
/// a lower priority only made that wait longer (the window's creation mostly waits on the display anyway).
/// The sound, which nothing on the first screen needs in its first second, is made by one thread started once
/// the first frame is up. Neither uses the thread pool, which
/// would keep the threads it grew for them.
/// </summary>
public sealed class PreparedAssets
{
    private Task<SpriteArt[]> _art;
    private Task<Dictionary<string, byte[]>>? _sounds;

    private PreparedAssets()
    {
        var names = Sprites.All.Select(s => s.Name).ToArray();
        _art = OnOwnThreads("Tessera art", ArtWorkers, names.Length, i => ArtBook.Draw(names[i]));
    }

    /// <summary>
    /// Enough threads to have the art ready before the window is (which takes a fifth of a second or so), few
    /// enough to leave the cores to the window's own start-up (its thread and the software renderer's four).
    /// </summary>
    private static int ArtWorkers => Math.Clamp(Environment.ProcessorCount / 2, 1, ArtWorkersAtMost);

    /// <summary>
    /// With this many (on a machine with the cores for them) the art was ready when the window was, also where
    /// its code is compiled on first use; more only slowed the window's own opening.
    /// </summary>
    private const int ArtWorkersAtMost = 6;

    public static PreparedAssets Start() => new();

    public IReadOnlyList<SpriteArt> Art => _art.GetAwaiter().GetResult();

    /// <summary>Lets the art's pixels go once they are all on the GPU (the textures keep the sprites' shapes).</summary>
    public void ReleaseArt() => _art = Task.FromResult(Array.Empty<SpriteArt>());

    /// <summary>Starts making the sounds (once); <see cref="SoundsReady"/> tells when they are done.</summary>
    public void StartSounds()
    {
        if (_sounds != null) return;
        var names = Clips.All.Select(c => c.Name).ToArray();
        _sounds = OnOwnThreads("Tessera sound", 1, names.Length, i => (names[i], Wav.Encode(SoundBook.Render(names[i]), SoundBook.SampleRate)))
            .ContinueWith(t => t.Result.ToDictionary(p => p.Item1, p => p.Item2, StringComparer.Ordinal), TaskContinuationOptions.ExecuteSynchronously);
    }

    public bool SoundsReady => _sounds is { IsCompleted: true };

    /// <summary>The sounds, waiting for them if they are still being made (starting them if need be).</summary>
    public IReadOnlyDictionary<string, byte[]> Sounds
    {
        get
        {
            StartSounds();
            return _sounds!.GetAwaiter().GetResult();
        }
    }

    /// <summary>Items 0 to count - 1 made by this many threads of their own, which end when the work does.</summary>
    private static Task<T[]> OnOwnThreads<T>(string name, int threads, int count, Func<int, T> make)
    {
        var results = new T[count];
        var done = new TaskCompletionSource<T[]>();
        int next = -1, running = threads;
        for (int t = 0; t < threads; t++)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    for (int i; (i = Interlocked.Increment(ref next)) < count;) results[i] = make(i);
                }
                catch (Exception e)
                {
                    done.TrySetException(e);
                }
                if (Interlocked.Decrement(ref running) == 0) done.TrySetResult(results);
            }) { IsBackground = true, Name = name };
            thread.Start();
        }
        return done.Task;
    }
}
