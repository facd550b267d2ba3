/*
 * Works the tray with the pointer and checks picking up, carrying, refusing and replacing pieces.
 * A press makes a piece the controller's HeldPiece, and the release either places it or sends it
 * back to its slot. An accepted drop moves the pieces to its right one slot left and deals a new
 * one into slot 3. Tests that count frames use HoldOver and Release; the others use the drag
 * command, which does a whole drop.
 */
using System.Numerics;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Session;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Board.Control;

public class DragTests
{
    // Tray I1 at x 120, 360, 600; a press picks a piece strictly within 50 units of its x and below y 200.
    [Theory]
    [InlineData(169, 199.9, "MovingItem1")]
    [InlineData(71, 100, "MovingItem1")]
    [InlineData(120, 200, null)]
    [InlineData(170, 100, null)]
    [InlineData(70, 100, null)]
    [InlineData(649, 10, "MovingItem3")]
    [InlineData(240, 100, null)]
    public void A_press_picks_up_the_piece_within_reach(float x, float y, string? tag)
    {
        // The distance must be below 50: x 169 is 49 away from slot 1 and picks it up, while 170
        // is exactly 50 away and does not.
        var g = new BoardGame();
        g.Run("tray I1 I1 I1");
        g.Host.Press(x, y);
        Assert.Equal(tag, g.Controller.HeldPiece?.Tag);
        if (tag != null) Assert.Equal(new Vector3(13.5f, 13.5f, 1), g.Controller.HeldPiece!.LocalScale);
    }

    /// <summary>
    /// The lift is added to the pointer's y only, so a pointer at y 500 puts the piece at 700 or
    /// 650 depending on its kind.
    /// </summary>
    [Theory]
    [InlineData("I41", 200)]
    [InlineData("I52", 200)]
    [InlineData("Sq9", 200)]
    [InlineData("I42", 150)]
    [InlineData("T1", 150)]
    public void The_held_piece_floats_its_lift_above_the_pointer(string kind, float lift)
    {
        var g = new BoardGame();
        g.Run($"tray {kind} I1 I1");
        g.Host.Press(120, 100);
        g.Host.Move(300, 500);
        Assert.Equal(new Vector3(300, 500 + lift, 0), g.Slot(1)!.LocalPosition);
    }

    [Theory]
    [InlineData(1, "PlaySingle refused")]
    [InlineData(0, null)]
    public void A_refused_drop_sends_the_piece_home_and_changes_nothing_else(int sfx, string? sound)
    {
        var g = new BoardGame(prefs: p => p.Set(Keys.EffectsOn, sfx));
        g.Run("tray I22 I1 I1");
        // Takes the sounds made so far, so that the last check sees those of the refused drop
        // alone.
        g.Run("sounds");
        // I22 would need 39 and the cell to its right, but 39 is the last cell of row 3; a piece
        // does not wrap into the next row.
        g.Run("drag 1 39");

        var piece = g.Slot(1)!;
        Assert.Equal("I22", piece.Name);
        Assert.Equal(new Vector3(120, 135, 0), piece.LocalPosition);
        Assert.Equal(new Vector3(10, 10, 1), piece.LocalScale);
        Assert.Null(g.Controller.HeldPiece);
        Assert.Equal(0, g.Session.Score);
        Assert.Equal(0, g.Controller.AcceptedDrops);
        Assert.Equal(sound == null ? Array.Empty<string>() : new[] { sound }, g.Run("sounds"));
    }

    [Fact]
    public void Using_slot_1_slides_the_others_left_and_refills_slot_3()
    {
        var g = new BoardGame();
        g.Run("tray I1 T1 Sq4", "drag 1 0");
        Assert.Equal("T1", g.Slot(1)!.Name);
        Assert.Equal("Sq4", g.Slot(2)!.Name);
        Assert.NotNull(g.Slot(3));
        // The tags are renumbered at once, before the slide has ended, and each slot must have
        // exactly one piece.
        Assert.Single(g.Rt.FindAllWithTag("MovingItem1"));
        Assert.Single(g.Rt.FindAllWithTag("MovingItem2"));
        Assert.Single(g.Rt.FindAllWithTag("MovingItem3"));
        // A slide covers 240 units in five steps of 0.05 s, so it is over after 0.25 s.
        g.Step(0.3);
        Assert.Equal(new[] { 120f, 360f, 600f }, new[] { 1, 2, 3 }.Select(k => g.Slot(k)!.LocalPosition.X));
    }

    /// <summary>
    /// From 360, four steps of 50 lead to 160. A fifth would overshoot to 110, so the piece stops
    /// at 120. The first reading belongs to the frame of the release, before any movement.
    /// </summary>
    [Fact]
    public void A_slide_moves_50_units_every_005_s_and_snaps_to_the_slot()
    {
        var g = new BoardGame();
        g.Run("tray I1 T1 Sq4");
        g.HoldOver(1, 0);
        var p = g.Rt.Input.PointerPosition;
        g.Host.Release(p.X, p.Y);
        var xs = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            xs.Add(g.Slot(1)!.LocalPosition.X);
            g.Host.Frames(3);
        }
        Assert.Equal(new[] { 360f, 310, 260, 210, 160, 120 }, xs);
    }

    [Fact]
    public void Using_slot_3_moves_nothing_and_refills_it()
    {
        var g = new BoardGame();
        g.Run("tray I1 T1 Sq4", "drag 3 0");
        Assert.Equal(("I1", 120f), (g.Slot(1)!.Name, g.Slot(1)!.LocalPosition.X));
        Assert.Equal(("T1", 360f), (g.Slot(2)!.Name, g.Slot(2)!.LocalPosition.X));
        Assert.Equal(600f, g.Slot(3)!.LocalPosition.X);
    }

    /// <summary>
    /// The piece already belongs to slot 1 while it is still on its way there, so the refusal must
    /// send it to x 120 and not back to 360.
    /// </summary>
    [Fact]
    public void A_piece_picked_up_while_sliding_and_refused_goes_to_its_new_slot()
    {
        var g = new BoardGame();
        g.Run("tray I1 T1 Sq4", "drag 1 0");
        var t1 = g.Slot(1)!;
        Assert.True(t1.LocalPosition.X > 200, "still sliding");
        g.Host.Press(t1.LocalPosition.X, 100);
        Assert.Same(t1, g.Controller.HeldPiece);
        g.Host.Release(t1.LocalPosition.X, 100);
        g.Step(0.3);
        Assert.Equal(new Vector3(120, 135, 0), t1.LocalPosition);
        Assert.Equal(new Vector3(10, 10, 1), t1.LocalScale);
    }

    [Fact]
    public void The_tenth_accepted_drop_puts_a_gem_on_a_filled_cell_and_clearing_it_pays()
    {
        // The tray is set anew before each drop, so slot 3 always holds an I1. The ten cells lie
        // in rows 0 and 1 and complete no line.
        var g = new BoardGame(random: new TopRandom());
        int[] cells = { 0, 1, 2, 3, 4, 10, 11, 12, 13, 14 };
        for (int i = 0; i < 10; i++)
        {
            // Checked before each drop, the last time after nine of them, so the gem cannot have
            // come early.
            Assert.DoesNotContain(g.Board(), row => row.Contains('G'));
            g.Run("tray I1 I1 I1", $"drag 3 {cells[i]}");
        }
        // The top draw is the last-but-one filled cell in scene order: the last is never chosen.
        Assert.Equal("###G#.....", g.Board()[8]);

        // An eleventh drop must not bring another gem.
        g.Run("tray I1 I1 I1", "drag 3 20");
        Assert.Single(string.Concat(g.Board()), c => c == 'G');

        // The gem lies on cell 13. Filling 15 to 18 and dropping on 19 completes row 1, and
        // clearing that row pays the one gem.
        g.Run("fill 15-18", "tray I1 I1 I1", "drag 3 19");
        Assert.Equal(1, g.Rt.Prefs.Get(Keys.TotalGems));
        Assert.Equal(1, g.Rt.Prefs.Get(Keys.ProfileUploadPending));
        Assert.Equal("1", g.Text("TotalGems"));
    }
}
