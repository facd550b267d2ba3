/*
 * Renders sound clips to sample arrays and judges them by numbers alone: level, length, how they
 * end and how they encode as WAV. ClipNames feeds every entry of Clips.All to the level and
 * encoding test, so a new clip is covered there at once. The length and ending tests list their
 * clips by hand and need a new entry for each.
 */
using System.Buffers.Binary;
using Tessera.Desktop.Audio;
using Tessera.Game.Assets;

namespace Tessera.Desktop.Tests;

public class SoundBookTests
{
    public static TheoryData<string> ClipNames()
    {
        var d = new TheoryData<string>();
        foreach (var c in Clips.All) d.Add(c.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_clip_is_audible_within_range_and_encodes_as_16_bit_mono_wav(string name)
    {
        var samples = SoundBook.Render(name);
        Assert.NotEmpty(samples);
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        // One sample beyond 0.1 in either direction is enough; this checks the peak, not the
        // average loudness.
        Assert.True(samples.Max(MathF.Abs) > 0.1f, "too quiet to hear");

        var wav = Wav.Encode(samples, SoundBook.SampleRate);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // These fixed offsets hold only for the plain 44-byte header, with a 16-byte format block
        // directly followed by the data chunk.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(SoundBook.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // The RIFF size leaves out its own 8-byte start: 1000 samples make 2000 data bytes, a
        // 2044-byte file and a size of 2036.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
    }

    [Theory]
    [InlineData("move", 0.02, 0.3)]
    [InlineData("tick", 0.02, 0.3)]
    [InlineData("score", 0.02, 0.3)]
    [InlineData("toggle", 0.01, 0.2)]
    [InlineData("clear", 0.3, 1.5)]
    [InlineData("gameover", 0.8, 2.5)]
    [InlineData("music", 20, 40)]
    public void Clips_last_as_long_as_their_use_allows(string name, double min, double max)
    {
        // The cast keeps the fraction; integer division would turn a 0.3 s clip into 0.
        double seconds = SoundBook.Render(name).Length / (double)SoundBook.SampleRate;
        Assert.InRange(seconds, min, max);
    }

    [Fact]
    public void The_music_loops_without_a_click_and_effects_end_in_silence()
    {
        var music = SoundBook.Render("music");
        // The step from the last sample back to the first is no larger than the music's ordinary steps.
        float largestStep = 0;
        // The limit is taken from the clip itself, so it follows the music if its loudness
        // changes.
        for (int i = 1; i < music.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(music[i] - music[i - 1]));
        Assert.True(Math.Abs(music[0] - music[^1]) <= largestStep);
        Assert.True(music.Take(SoundBook.SampleRate / 10).Max(MathF.Abs) > 0.01f, "the loop's start should carry the previous chord's tail");

        foreach (var name in new[] { "move", "refused", "clear", "gameover", "tick", "reward", "score", "toggle" })
            Assert.True(Math.Abs(SoundBook.Render(name)[^1]) < 0.01f, name);
    }
}
