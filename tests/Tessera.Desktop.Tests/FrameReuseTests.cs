using Raylib_cs;
using Tessera.Desktop.Drawing;
using static Tessera.Desktop.Drawing.FrameReuse.Plan;

namespace Tessera.Desktop.Tests;

/// <summary>
/// An unchanged window is copied, never a changed one: a frame is copied only after two equal frames were
/// drawn (the second into the copy), any difference draws again, and a copy that could not be kept is taken
/// again rather than shown.
/// </summary>
public sealed class FrameReuseTests
{
    private static readonly object TextureA = new(), TextureB = new();

    // Each letter a frame's record: a and b differ in a number, a and c only in the object drawn from.
    private static void Fill(FrameRecord r, char frame)
    {
        r.Add(new Rectangle(10, 20, 30, 40));
        r.Add(frame == 'b' ? 0.5f : 0.25f);
        r.AddRef(frame == 'c' ? TextureB : TextureA);
    }

    public static TheoryData<string, FrameReuse.Plan[]> Sequences => new()
    {
        { "aaaa", [Draw, DrawIntoCopy, Copy, Copy] },
        { "abab", [Draw, Draw, Draw, Draw] },
        { "aaabbb", [Draw, DrawIntoCopy, Copy, Draw, DrawIntoCopy, Copy] },
        { "aaacaa", [Draw, DrawIntoCopy, Copy, Draw, Draw, DrawIntoCopy] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Only_a_frame_equal_to_the_last_drawn_into_the_copy_is_copied(string frames, FrameReuse.Plan[] plans)
    {
        var reuse = new FrameReuse();
        var got = frames.Select(f =>
        {
            Fill(reuse.Next, f);
            return reuse.Decide();
        });
        Assert.Equal(plans, got);
    }

    [Fact]
    public void A_copy_that_could_not_be_kept_is_taken_again_not_shown()
    {
        var reuse = new FrameReuse();
        var plans = new List<FrameReuse.Plan>();
        for (int i = 0; i < 4; i++)
        {
            Fill(reuse.Next, 'a');
            plans.Add(reuse.Decide());
            if (i == 1) reuse.Forget();
        }
        Assert.Equal([Draw, DrawIntoCopy, DrawIntoCopy, Copy], plans);
    }

    [Fact]
    public void Records_compare_by_every_bit_and_by_identity()
    {
        static FrameRecord Of(Action<FrameRecord> fill)
        {
            var r = new FrameRecord();
            fill(r);
            return r;
        }
        Assert.True(Of(r => r.Add(float.NaN)).SameAs(Of(r => r.Add(float.NaN))));
        Assert.False(Of(r => r.Add(0f)).SameAs(Of(r => r.Add(-0f))));
        Assert.False(Of(r => r.Add(new Color(1, 2, 3, 4))).SameAs(Of(r => r.Add(new Color(1, 2, 3, 5)))));
        Assert.False(Of(r => r.Add(1)).SameAs(Of(r => { r.Add(1); r.Add(0); })));
        Assert.False(Of(r => r.AddRef(new string('x', 2))).SameAs(Of(r => r.AddRef(new string('x', 2)))));
        Assert.False(Of(r => r.AddRef(null)).SameAs(Of(_ => { })));
    }
}
