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
}
