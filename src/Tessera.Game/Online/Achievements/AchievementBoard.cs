using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Achievements;

/// <summary>
/// The layout shared by the main menu's achievement panel and the game-over screen's popup: a modal card with
/// the diamond balance, one row per track (its title over its container) and a close button. The panel starts
/// collapsed (scale 0); four rows fit the screen, so it needs no scrolling. This behaviour, on the panel's
/// root, keeps what the fills write to; a scene has at most one.
/// </summary>
public sealed class AchievementBoard : Behaviour
{
    public const string GemsText = "AchieGems";
    public const string RateButton = "BtnRateAchie";

    private static readonly (AchievementTrack Track, float Y)[] Rows =
    {
        (AchievementTrack.Classic, 300), (AchievementTrack.Survival, 110), (AchievementTrack.TimeAttack, -80),
        (AchievementTrack.Friend, -270),
    };

    private sealed class OnScreen { public AchievementBoard? Board; }

    /// <summary>Each track's container ("PanelClassic"…), shown or hidden (a finished track is hidden until its counts change).</summary>
    public required IReadOnlyDictionary<AchievementTrack, SceneObject> Containers { get; init; }
    /// <summary>The diamond balance ("AchieGems").</summary>
    public required SceneObject Gems { get; init; }
    public required SceneObject CloseButton { get; init; }

    public SceneObject Panel => Owner;

    public SceneObject Container(AchievementTrack track) => Containers[track];

    /// <summary>The board of the scene on screen, for the long-lived account; null when that scene has none.</summary>
    public static AchievementBoard? InScene(Runtime rt) => rt.ClassState<OnScreen>().Board is { Owner.IsDestroyed: false } b ? b : null;

    public override void Start() => Runtime.ClassState<OnScreen>().Board = this;

    /// <summary>Builds the panel under <paramref name="canvas"/>; the caller binds the close button.</summary>
    public static AchievementBoard Build(SceneObject canvas, string name, string closeButton, string title)
    {
        var panel = Ui.Node(canvas, name, new Vector2(360, 640), new Vector2(720, 1280));
        panel.LocalScale = Vector3.Zero;
        Ui.Backdrop(panel, name + "Shade");
        var box = Ui.Plate(panel, name + "Box", new Vector2(0, 10), new Vector2(680, 1080), Sprites.Panel);

        Ui.Plate(box, name + "Trophy", new Vector2(-268, 452), new Vector2(72, 72), Sprites.Trophy);
        Ui.Label(box, name + "Title", new Vector2(-222, 452), title, 46, Ui.Gold, TextAlign.Left);
        var plate = Ui.Plate(box, name + "GemsPlate", new Vector2(228, 452), new Vector2(170, 58), null, Rgba.Bytes(34, 40, 78));
        plate.Image!.Roundness = 0.5f;
        Ui.Plate(plate, name + "GemsIcon", new Vector2(-52, 0), new Vector2(40, 40), Sprites.DiamondIcon);
        var gems = Ui.Label(plate, GemsText, new Vector2(-24, 0), "0", 30, Ui.Gold, TextAlign.Left);

        var containers = new Dictionary<AchievementTrack, SceneObject>();
        foreach (var (track, y) in Rows)
        {
            Ui.Label(box, track.Container + "Title", new Vector2(-300, y + 84), track.Title, 24, Ui.SoftInk, TextAlign.Left);
            containers[track] = Ui.Node(box, track.Container, new Vector2(0, y), AchievementItems.ItemSize);
        }

        var rate = panel.AddBehaviour(new RateFromPanel());
        var (rateButton, rateCaption) = Ui.CaptionedRowButton(box, RateButton, new Vector2(-160, -450), new Vector2(280, 96), Sprites.ButtonOrange, "RATE +20", Sprites.Star, 34);
        rateButton.Button!.Bind(rate, r => r.Rate());
        rate.Caption = rateCaption;
        var close = Ui.IconRowButton(box, closeButton, new Vector2(160, -450), new Vector2(280, 96), Sprites.ButtonBlue, "CLOSE");
        return panel.AddBehaviour(new AchievementBoard { Containers = containers, Gems = gems, CloseButton = close });
    }

    /// <summary>Shows the diamond balance on the panel.</summary>
    public void ShowGems() => Gems.Text!.Value = Prefs.Get(Keys.TotalGems).ToString(CultureInfo.InvariantCulture);
}
