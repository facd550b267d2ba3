using Tessera.Desktop.Audio;
using Tessera.Desktop.Drawing;
using Tessera.Platform;

namespace Tessera.Desktop.Tests;

/// <summary>What the window makes behind its first frames: mipmaps by hand, and audio that arrives late.</summary>
public sealed class LoadBehindTests
{
    [Theory]
    [InlineData(128, 128, 8)]
    [InlineData(8, 8, 4)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 1, 1)]
    [InlineData(2048, 1024, 12)]
    public void A_chain_halves_down_to_one_pixel(int w, int h, int levels) => Assert.Equal(levels, MipChain.Levels(w, h));

    [Theory]
    [InlineData(128, 128, 4)]
    [InlineData(8, 8, 4)]
    [InlineData(5, 3, 2)]
    public void A_chain_made_in_a_used_buffer_larger_than_it_matches_one_made_anew(int w, int h, int channels)
    {
        var pixels = new byte[w * h * channels];
        new Random(w * 31 + h).NextBytes(pixels);
        // The sprites share one buffer: it holds the last sprite's bytes and may be larger than this chain.
        var used = new byte[MipChain.Length(128, 128, 4) + 7];
        Array.Fill(used, (byte)0xA5);
        MipChain.Build(pixels, w, h, channels, used);
        var anew = MipChain.Build(pixels, w, h, channels);
        Assert.Equal(anew.Length, MipChain.Length(w, h, channels));
        Assert.Equal(anew, used[..anew.Length]);
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_blocks_above_it_and_an_odd_edge_is_read_twice()
    {
        // 3 x 2, one channel: the level below is 1 x 1 from the first 2 x 2 block; the odd column is not read.
        byte[] pixels = [0, 255, 9, 100, 101, 9];
        var chain = MipChain.Build(pixels, 3, 2, 1);
        Assert.Equal(pixels.Length + 1, chain.Length);
        Assert.Equal(pixels, chain[..6]);
        Assert.Equal((0 + 255 + 100 + 101 + 2) / 4, chain[6]);

        // 1 x 3 halves to 1 x 1 from rows 0 and 1, each pixel taken twice; two channels stay apart.
        var tall = MipChain.Build([10, 200, 20, 100, 250, 0], 1, 3, 2);
        Assert.Equal(new byte[] { 15, 150 }, tall[6..]);
    }

    [Fact]
    public void Remaking_only_the_changed_part_of_a_level_gives_the_level_made_whole()
    {
        var rng = new Random(3);
        var page = new byte[16 * 8 * 2];
        rng.NextBytes(page);
        var level = new byte[8 * 4 * 2];
        MipChain.Halve(page, 16, 8, level, 8, 4, 2);
        // Pixels 5..9 x 3..4 of the page change: the level's pixels 2..4 x 1..2 read them.
        for (int y = 3; y < 5; y++)
            for (int x = 5; x < 10; x++) page[(y * 16 + x) * 2] = 255;
        MipChain.Halve(page, 16, 8, level, 8, 2, 5 / 2, 3 / 2, (10 + 1) / 2, (5 + 1) / 2);
        Assert.Equal(MipChain.Build(page, 16, 8, 2)[page.Length..(page.Length + level.Length)], level);
    }

    [Fact]
    public void Late_audio_keeps_what_sources_were_told_and_starts_the_music_once_the_device_is_there()
    {
        var late = new LateAudio();
        var music = late.CreateSource("music");
        music.Clip = new AudioClip("music");
        music.Loop = true;
        music.Volume = 0.4f;
        music.Play();
        var effects = late.CreateSource("fx");
        effects.Clip = new AudioClip("move");
        effects.Play(); // not looping: over at once on a silent output, so nothing to resume later
        effects.PlayOneShot(new AudioClip("clear"));
        Assert.True(music.IsPlaying);

        var real = new Recording();
        late.Attach(real);
        Assert.Equal(["music: music loop 0.4 play"], real.Log);
        music.Stop();
        effects.PlayOneShot(new AudioClip("score"));
        late.CreateSource("later").PlayOneShot(new AudioClip("tick"));
        Assert.Equal(["music: music loop 0.4 play", "music: stop", "fx: one-shot score", "later: one-shot tick"], real.Log);
        Assert.Throws<InvalidOperationException>(() => late.Attach(real));
    }

    private sealed class Recording : IAudioOutput
    {
        public List<string> Log { get; } = new();

        public IAudioSource CreateSource(string name) => new Source(name, Log);

        private sealed class Source(string name, List<string> log) : IAudioSource
        {
            private bool _playing;
            public string Name => name;
            public AudioClip? Clip { get; set; }
            public bool Loop { get; set; }
            public float Volume { get; set; } = 1;
            public bool IsPlaying => _playing;

            public void Play()
            {
                _playing = true;
                log.Add(FormattableString.Invariant($"{name}: {Clip?.Name}{(Loop ? " loop" : "")} {Volume} play"));
            }

            public void Stop()
            {
                _playing = false;
                log.Add($"{name}: stop");
            }

            public void PlayOneShot(AudioClip clip) => log.Add($"{name}: one-shot {clip.Name}");
        }
    }
}
