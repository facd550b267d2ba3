using Tessera.Game.Board;
using Tessera.Platform;

namespace Tessera.Game.Tests.Board;

/// <summary>The turn's pop-up and refill piece are copies used again: what the scene shows of them is a fresh copy's.</summary>
public class PooledCopyTests
{
    private static SceneObject Drop(BoardGame g)
    {
        g.Step(1.2); // the last pop-up and removals are gone
        g.Run("empty 0-99", "tray I21 I21 I21");
        var piece = g.Slot(1)!;
        g.Controller.PickUp(piece);
        var preview = g.Session.Preview;
        preview.Cells.Clear();
        preview.Cells.AddRange(new[] { 34, 44 });
        preview.IsRefused = false;
        g.Controller.Release();
        return piece;
    }

    [Fact]
    public void A_removed_piece_and_pop_up_are_found_by_nothing_until_they_come_back_as_fresh_copies()
    {
        var g = new BoardGame();
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        var popups = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 12; i++)
        {
            var removed = Drop(g);
            seen.Add(removed);
            // Until the end of the frame the removed piece is still in the scene, untagged.
            Assert.Equal("Untagged", removed.Tag);
            var popup = g.Rt.Find("TextBlock(Clone)")!;
            popups.Add(popup);
            Assert.Equal("+ 2", popup.Text!.Value);
            Assert.Equal(new System.Numerics.Vector3(360, 660, 0), popup.LocalPosition);
            g.Host.Frame();
            Assert.True(removed.IsDestroyed);
            Assert.DoesNotContain(removed, g.Rt.FindAllWithTag("Untagged"));
            for (int k = 1; k <= 3; k++) Assert.NotSame(removed, g.Slot(k));
            g.Step(1.2);
            Assert.Null(g.Rt.Find("TextBlock(Clone)"));
        }
        // A dozen drops went through a handful of objects, each shown as a new copy would be.
        Assert.InRange(seen.Count, 1, Tray.PiecesPerKind);
        Assert.InRange(popups.Count, 1, 3);
        var refill = g.Slot(3)!;
        Assert.Equal(Tray.ScaleFor(refill), refill.LocalScale);
        Assert.All(refill.Children, c => Assert.True(c.ActiveSelf));
    }

    /// <summary>A drop from each slot (slides of none, one, two pieces), with and without clears.</summary>
    public static TheoryData<int, string, int[]> Drops => new()
    {
        { 1, "empty 0-99", new[] { 34, 44 } },
        { 2, "fill 30-33,35-39,40-43,45-49,60-99", new[] { 34, 44 } },
        { 3, "fill 30-33,35-39,40-43,45-49", new[] { 34, 44 } },
        { 1, "fill 30-33,35-39,40-43,45-49,60-99", new[] { 34, 44 } },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_warm_accepted_drop_allocates_nothing(int slot, string board, int[] cells)
    {
        var g = new BoardGame();
        long Drop()
        {
            g.Step(1.2);
            g.Run("empty 0-99", board, "tray I21 I21 I21");
            g.Host.Frame(); // the tray's old pieces go at the end of a frame, as they would in play
            // The headless host keeps every sound for scripts (a player's build keeps none): emptied, its room kept.
            g.Host.Audio.Events.Clear();
            g.Controller.PickUp(g.Slot(slot)!);
            var preview = g.Session.Preview;
            preview.Cells.Clear();
            preview.Cells.AddRange(cells);
            preview.IsRefused = false;
            long before = GC.GetAllocatedBytesForCurrentThread();
            g.Controller.Release();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first drops of the process set up what it shares (type set-up, statics); a drop after that makes nothing.
        for (int i = 0; i < 3; i++) Drop();
        var made = Enumerable.Range(0, 5).Select(_ => Drop()).ToArray();
        Assert.Equal(new long[5], made);
        Assert.Equal(8, g.Controller.AcceptedDrops);
    }
}
