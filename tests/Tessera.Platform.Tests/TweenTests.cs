/*
 * Drives tweens through a headless host frame by frame and checks positions, scales and callbacks
 * at exact frames. A tween started on Rt.Tweens advances only while _host.Frames runs, so each
 * test sets up, steps some frames and then asserts. Durations turn into frame counts at 60 frames
 * per second, and the expected numbers rest on that.
 */
using System.Numerics;
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public class TweenTests
{
    private readonly HeadlessHost _host = new();
    private Runtime Rt => _host.Runtime;

    /// <summary>
    /// Frames are duration times 60: 0.15 s is 9 and 0.5 s is 30. A zero duration still needs one
    /// frame to finish.
    /// </summary>
    [Theory]
    [InlineData(0.15, 9)]
    [InlineData(0.2, 12)]
    [InlineData(0.5, 30)]
    [InlineData(0.0, 1)]
    public void A_scale_tween_reaches_its_target_and_calls_back_once_in_the_frame_its_time_is_up(double duration, int frames)
    {
        var panel = Rt.Obj("Panel");
        var done = new List<long>();
        Rt.Tweens.ScaleTo(panel, Vector3.Zero, duration).OnComplete(() => done.Add(Rt.Clock.FrameCount));

        _host.Frames(frames - 1);
        Assert.Empty(done);
        // With frames at 1 nothing has run yet and the scale is still 1, so the strict check is
        // left out.
        if (frames > 1) Assert.True(panel.LocalScale.X is > 0 and < 1);
        _host.Frames(20);
        Assert.Equal(new long[] { frames }, done);
        Assert.Equal(Vector3.Zero, panel.LocalScale);
        Assert.Equal(0, Rt.Tweens.Count);
    }

    [Fact]
    public void A_move_eases_out_quad_by_default()
    {
        var o = Rt.Obj("O");
        Rt.Tweens.MoveTo(o, new Vector2(100, 0), 0.5);
        _host.Frames(15); // half way in time
        // Ease-out quad at half time gives 1 - (1 - 0.5)² = 0.75, hence 75 of 100.
        Assert.Equal(75f, o.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]     // there and back
    [InlineData(3, LoopType.Yoyo, 2f)]     // there, back, there
    [InlineData(2, LoopType.Restart, 2f)]
    public void A_looped_sequence_goes_there_and_back_and_calls_back_once_after_all_its_loops(int loops, LoopType type, float endY)
    {
        var text = Rt.Obj("Text", at: new(0, 0));
        int completions = 0;
        var seq = Rt.Tweens.Sequence().Insert(0, Tween.MoveWorldY(text, 2, 0.5)).SetLoops(loops, type);
        Rt.Tweens.Play(seq).OnComplete(() => completions++);

        _host.Frames(30);
        Assert.Equal(2f, text.WorldPosition.Y, 4);
        _host.Frames(15);
        float midSecond = text.WorldPosition.Y;
        Assert.InRange(midSecond, 0.01f, 1.99f);
        // 45 frames have run, so this lands on the last loop's end: 15 more make 60 for two loops,
        // 45 more make 90 for three.
        _host.Frames(30 * (loops - 1) - 15);
        Assert.Equal(endY, text.WorldPosition.Y, 4);
        Assert.Equal(1, completions);
        _host.Frames(60);
        Assert.Equal(1, completions);
        Assert.Equal(endY, text.WorldPosition.Y, 4);
    }

    [Fact]
    public void Kill_stops_a_tween_where_it_is_without_its_callback()
    {
        var o = Rt.Obj("O");
        bool done = false;
        var t = Rt.Tweens.MoveTo(o, new Vector2(100, 100), 0.5).OnComplete(() => done = true);
        _host.Frames(10);
        var at = o.LocalPosition;
        t.Kill();
        _host.Frames(60);
        Assert.Equal(at, o.LocalPosition);
        Assert.False(done);
        Assert.True(t.IsKilled);
    }

    [Fact]
    public void Tweens_stand_still_at_time_scale_0()
    {
        var o = Rt.Obj("O");
        bool done = false;
        Rt.Tweens.ScaleTo(o, Vector3.Zero, 0.2).OnComplete(() => done = true);
        _host.Frames(6);
        var half = o.LocalScale;
        Rt.Clock.TimeScale = 0;
        _host.Frames(100);
        Assert.Equal(half, o.LocalScale);
        Assert.False(done);
        Rt.Clock.TimeScale = 1;
        // The first 6 of 12 frames ran before the pause; these 6 finish the tween only if the 100
        // paused frames added no time.
        _host.Frames(6);
        Assert.True(done);
        Assert.Equal(Vector3.Zero, o.LocalScale);
    }

    [Fact]
    public void A_tween_takes_its_start_value_when_it_first_advances()
    {
        var o = Rt.Obj("O");
        var t = Tween.MoveX(o, 100, 0.1);
        // The object moves after the tween is made but before it plays. MoveX drives X alone, so
        // the Y of 7 must survive to the end.
        o.LocalPosition = new(50, 7, 0);
        Rt.Tweens.Play(t);
        _host.Frames(6);
        Assert.Equal(new Vector3(100, 7, 0), o.LocalPosition);
    }
}
