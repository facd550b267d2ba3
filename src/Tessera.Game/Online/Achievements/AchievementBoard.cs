using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Achievements;

/// <summary>
/// The layout shared by the main menu's achievement panel and the game-over screen's popup: a modal card with
/// the diamond balance, one row per track (its title over its container) and a close button. The panel starts
/// collapsed (scale 0); four rows fit the screen, so it needs no scrolling.
/// </summary>
public static class AchievementBoard
{
    public const string GemsText = "AchieGems";

    private static readonly (AchievementTrack Track, float Y)[] Rows =
    {
        (AchievementTrack.Classic, 300), (AchievementTrack.Survival, 110), (AchievementTrack.TimeAttack, -80),
        (AchievementTrack.Friend, -270),
    };

    /// <summary>Builds the panel under <paramref name="canvas"/>; the caller binds the close button.</summary>
    public static SceneObject Build(SceneObject canvas, string name, string closeButton, string title)
    {
        var panel = Ui.Node(canvas, name, new Vector2(360, 640), new Vector2(720, 1280));
        panel.LocalScale = Vector3.Zero;
        Ui.Backdrop(panel, name + "Shade");
        var box = Ui.Plate(panel, name + "Box", new Vector2(0, 10), new Vector2(680, 1080), Sprites.Panel);

        Ui.Plate(box, name + "Trophy", new Vector2(-250, 460), new Vector2(76, 76), Sprites.Trophy);
        Ui.Label(box, name + "Title", new Vector2(0, 460), title, 54, Ui.Gold);
        var gems = Ui.Plate(box, name + "GemsPlate", new Vector2(0, 394), new Vector2(180, 50), null, Rgba.Bytes(34, 40, 78));
        gems.Image!.Roundness = 0.5f;
        Ui.Plate(gems, name + "GemsIcon", new Vector2(-58, 0), new Vector2(40, 40), Sprites.DiamondIcon);
        Ui.Label(gems, GemsText, new Vector2(12, 0), "0", 30, Ui.Gold);

        foreach (var (track, y) in Rows)
        {
            Ui.Label(box, track.Container + "Title", new Vector2(-300, y + 84), track.Title, 24, Ui.SoftInk, TextAlign.Left);
            Ui.Node(box, track.Container, new Vector2(0, y), AchievementItems.ItemSize);
        }

        Ui.IconRowButton(box, closeButton, new Vector2(0, -450), new Vector2(300, 96), Sprites.ButtonBlue, "CLOSE");
        return panel;
    }

    /// <summary>Shows the diamond balance on the panel, if it is in the scene.</summary>
    public static void ShowGems(Runtime rt)
    {
        if (rt.Find(GemsText) is { Text: { } t })
            t.Value = rt.Prefs.Get(Keys.TotalGems).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
