/*
 * Checks when the colliders of cells and probes report Stay and End. Cell and Probe create objects
 * whose recorders write to the shared log; FixedStep clears it, advances one fixed step and
 * returns just the overlap calls. The tests call Step(0) first, so that behaviours have started
 * without a fixed step having run, and then read the overlaps step by step.
 */
using System.Numerics;
using Tessera.Platform.Headless;

namespace Tessera.Platform.Tests;

public class OverlapTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();
    private Runtime Rt => _host.Runtime;

    /// <summary>
    /// With the default size, cells 66 apart share an edge: those at x 63 and 129 meet at 96.
    /// </summary>
    private SceneObject Cell(string name, float x, float y, float size = 66)
    {
        var c = Rt.Obj(name, at: new(x, y));
        c.Collider = new Collider { Size = new(size, size) };
        c.AddBehaviour(new Recorder(name, _log));
        return c;
    }

    private SceneObject Probe(float x, float y, float size = 10, SceneObject? parent = null)
    {
        var p = Rt.Obj("Probe", parent, at: new(x, y));
        p.Collider = new Collider { Size = new(size, size), IsProbe = true };
        p.AddBehaviour(new Recorder("probe", _log));
        return p;
    }

    /// <summary>One frame of exactly one fixed step; the log then holds only overlap calls.</summary>
    private List<string> FixedStep()
    {
        // Cleared first, so that calls from earlier frames do not mix in. The filter below drops
        // Start, Fixed and Update.
        _log.Clear();
        Rt.Step(0.02);
        return _log.Where(l => l.Contains(".Stay(") || l.Contains(".End(")).ToList();
    }

    [Fact]
    public void A_probe_moving_to_the_next_cell_ends_the_old_cell_before_it_stays_on_the_new_one_in_the_same_step()
    {
        Cell("X0", 63, 293);
        Cell("X1", 129, 293);
        var probe = Probe(63, 293);
        Rt.Step(0);
        Assert.Equal(new[] { "X0.Stay(Probe)", "probe.Stay(X0)" }, FixedStep());

        probe.LocalPosition = new(129, 293, 0);
        Assert.Equal(new[] { "X0.End(Probe)", "probe.End(X0)", "X1.Stay(Probe)", "probe.Stay(X1)" }, FixedStep());
        Assert.Equal(new[] { "X1.Stay(Probe)", "probe.Stay(X1)" }, FixedStep());
    }

    [Theory]
    [InlineData("probe")]
    [InlineData("probe's parent")]
    [InlineData("cell")]
    public void Destroying_either_side_ends_the_overlap_and_runs_the_end_handling_on_both(string destroyed)
    {
        var cell = Cell("X0", 63, 293);
        var holder = Rt.Obj("Piece");
        var probe = Probe(63, 293, parent: holder);
        Rt.Step(0);
        // Begins the overlap; without it the destroy would have nothing to end.
        FixedStep();

        Rt.Destroy(destroyed switch { "probe" => probe, "probe's parent" => holder, _ => cell });
        _log.Clear();
        Rt.Step(0); // no fixed step: the end comes from the destroy at the end of the frame
        Assert.Single(_log, "probe.End(X0)");
        Assert.Single(_log, "X0.End(Probe)");
        // The destroy has already closed the pair, so the next step must not end it again.
        Assert.Empty(FixedStep());
    }

    [Fact]
    public void A_deactivated_cell_ends_its_overlap_at_the_next_step()
    {
        var cell = Cell("X0", 63, 293);
        Probe(63, 293);
        Rt.Step(0);
        FixedStep();
        cell.ActiveSelf = false;
        // The cell is inactive by now but still receives its End.
        Assert.Equal(new[] { "X0.End(Probe)", "probe.End(X0)" }, FixedStep());
        Assert.Empty(FixedStep());
    }

    [Theory]
    [InlineData(0, 0, 10, true)]       // probe centred on the cell
    [InlineData(37, 0, 10, true)]      // probe reaches 1 unit into the cell
    [InlineData(37, 37, 10, true)]     // a corner reaches into the cell
    [InlineData(38, 0, 10, false)]     // edges touch only
    [InlineData(38, 38, 10, false)]    // corners touch only
    [InlineData(33, 0, 0.01f, true)]   // a sliver inside the right edge
    [InlineData(66, 0, 66, false)]     // the next cell: edges touch only
    [InlineData(0, 66, 66, false)]
    [InlineData(66, 66, 66, false)]    // corners touch only
    [InlineData(0, 0, 200, true)]      // the cell inside the probe
    public void Rectangles_overlap_only_when_their_insides_meet(float dx, float dy, float probeSize, bool overlaps)
    {
        // The cell spans 267 to 333 on both axes. A probe of size 10 at offset 37 starts at 332
        // and overlaps; at 38 it starts at 333 and only touches.
        Cell("X0", 300, 300);
        Probe(300 + dx, 300 + dy, probeSize);
        Rt.Step(0);
        Assert.Equal(overlaps, FixedStep().Contains("X0.Stay(Probe)"));
    }

    [Fact]
    public void Overlap_rectangles_follow_world_position_scale_and_offset()
    {
        Cell("X0", 300, 300, 20);
        var piece = Rt.Obj("Piece", at: new(100, 100));
        piece.LocalScale = new Vector3(10, 10, 1);
        var probe = Probe(0, 0, 1, piece);           // world 10 × 10 at (100, 100)
        // The offset is scaled along with the parent: 100 + 20 × 10 = 300. Unscaled, it would put
        // the probe at 120, outside the cell's 290 to 310.
        probe.Collider!.Offset = new Vector2(20, 20); // world centre (300, 300)
        Rt.Step(0);
        Assert.Contains("X0.Stay(Probe)", FixedStep());
    }

    [Fact]
    public void No_overlap_handling_runs_at_time_scale_0()
    {
        Cell("X0", 63, 293);
        Probe(63, 293);
        Rt.Step(0);
        // Scaled time stands still, so a frame of 0.02 holds no fixed step and neither Stay nor
        // End can come.
        Rt.Clock.TimeScale = 0;
        Assert.Empty(FixedStep());
        Rt.Clock.TimeScale = 1;
        Assert.NotEmpty(FixedStep());
    }
}
