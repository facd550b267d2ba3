using Tessera.Platform;

namespace Tessera.Game.Shell.InGame;

/// <summary>Greys the three tray pieces while something is in front of the board, and restores them.</summary>
public static class TrayLook
{
    public static readonly string[] SlotTags = { "MovingItem1", "MovingItem2", "MovingItem3" };
    public static readonly Rgba Dimmed = new(0.5f, 0.5f, 0.5f, 0.5f);

    public static void Dim(Runtime rt) => Paint(rt, Dimmed);

    public static void Undim(Runtime rt) => Paint(rt, Rgba.White);

    /// <summary>Every image on or under the pieces tagged "MovingItem1" to "MovingItem3".</summary>
    public static void Paint(Runtime rt, Rgba color)
    {
        foreach (var tag in SlotTags)
            foreach (var piece in rt.FindAllWithTag(tag))
                foreach (var o in piece.SelfAndDescendants())
                    if (o.Image != null) o.Image.Color = color;
    }
}
