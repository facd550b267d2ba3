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
    public const string RateButton = "BtnRateAchie";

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

        Ui.Plate(box, name + "Trophy", new Vector2(-268, 452), new Vector2(72, 72), Sprites.Trophy);
        Ui.Label(box, name + "Title", new Vector2(-222, 452), title, 46, Ui.Gold, TextAlign.Left);
        var gems = Ui.Plate(box, name + "GemsPlate", new Vector2(228, 452), new Vector2(170, 58), null, Rgba.Bytes(34, 40, 78));
        gems.Image!.Roundness = 0.5f;
        Ui.Plate(gems, name + "GemsIcon", new Vector2(-52, 0), new Vector2(40, 40), Sprites.DiamondIcon);
        Ui.Label(gems, GemsText, new Vector2(-24, 0), "0", 30, Ui.Gold, TextAlign.Left);

        foreach (var (track, y) in Rows)
        {
            Ui.Label(box, track.Container + "Title", new Vector2(-300, y + 84), track.Title, 24, Ui.SoftInk, TextAlign.Left);
            Ui.Node(box, track.Container, new Vector2(0, y), AchievementItems.ItemSize);
        }

        var rate = panel.AddBehaviour(new RateFromPanel());
        Ui.IconRowButton(box, RateButton, new Vector2(-160, -450), new Vector2(280, 96), Sprites.ButtonOrange, "RATE +20", Sprites.Star, 34)
            .Button!.Bind(rate, r => r.Rate());
        Ui.IconRowButton(box, closeButton, new Vector2(160, -450), new Vector2(280, 96), Sprites.ButtonBlue, "CLOSE");
        return panel;
    }

    /// <summary>
    /// The container of a track in the panel of this scene, shown or hidden: a track whose rewards were all
    /// taken is hidden, and must still be found when its counts are reset (a log-out) and it has an item to
    /// show again. Name look-ups skip hidden objects, so a hidden one is found beside its row's title.
    /// </summary>
    public static SceneObject? Container(Runtime rt, AchievementTrack track) =>
        rt.Find(track.Container) ?? rt.Find(track.Container + "Title")?.Parent?.FindChild(track.Container);

    /// <summary>Shows the diamond balance on the panel, and on the menu's counter behind it when there is one.</summary>
    public static void ShowGems(Runtime rt)
    {
        var gems = rt.Prefs.Get(Keys.TotalGems).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var name in new[] { GemsText, "MenuGems" })
            if (rt.Find(name) is { Text: { } t }) t.Value = gems;
    }
}
