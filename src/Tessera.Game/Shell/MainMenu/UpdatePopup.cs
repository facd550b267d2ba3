/*
 * Builds the required and optional update popups and handles their buttons. Template lays out one
 * object tree and puts a single UpdatePopup behaviour on its root, to which the buttons are bound.
 * UpdateNow leaves the popup and screen state as they are, while Later closes the optional popup
 * and returns the state to the main menu.
 */
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>The required and optional update popups: update now, or (optional only) not now and not again.</summary>
public sealed class UpdatePopup : Behaviour
{
    /// <summary>
    /// Null for the required popup, which has no button bound to Later.
    /// </summary>
    public SceneObject? OptionalPopup { get; set; }
    public SceneObject ConnectionPopupTemplate { get; set; } = null!;
    public void UpdateNow()
    {
        // The network is checked at each press, so a player who was offline can press again once
        // connected.
        if (Services.Network.HasNetwork) Services.UrlOpener.Open(GameSettings.Of(Runtime).UpdatePageUrl);
        else ConnectionPopup.Show(Runtime, ConnectionPopupTemplate);
    }

    public void Later()
    {
        if (OptionalPopup != null) Runtime.Tweens.ScaleTo(OptionalPopup, Vector3.Zero, 0.02);
        ScreenState.Enter(Runtime, ScreenNames.MainMenu);
        // MainMenuController offers the optional update only while this is 0; its check for a
        // required update ignores it.
        Prefs.Set(Keys.OptionalUpdateSkipped, 1);
    }

    /// <summary>"RequiredUpdate" (update only) or "OptionalUpdate" (update or not now).</summary>
    public static SceneObject Template(bool required, SceneObject connPopup)
    {
        var root = new SceneObject(required ? "RequiredUpdate" : "OptionalUpdate")
        {
            LocalPosition = new Vector3(360, 640, 0),
            Size = new Vector2(720, 1280),
        };
        var control = root.AddBehaviour(new UpdatePopup { ConnectionPopupTemplate = connPopup, OptionalPopup = required ? null : root });
        Ui.Backdrop(root, root.Name + "Shade");
        var box = Ui.Plate(root, root.Name + "Box", new Vector2(0, 40), new Vector2(580, 520), Sprites.Panel);
        Ui.Plate(box, root.Name + "Star", new Vector2(0, 175), new Vector2(96, 96), Sprites.Star);
        Ui.Label(box, root.Name + "Title", new Vector2(0, 85), required ? "UPDATE NEEDED" : "UPDATE READY", 52, Ui.Gold);
        Ui.Label(box, root.Name + "Text", new Vector2(0, 15),
            required ? "This version can no longer be played." : "A new version of Tessera is out.", 26, Ui.SoftInk);
        if (required)
        {
            Ui.IconRowButton(box, "BtnUpdate", new Vector2(0, -130), new Vector2(320, 100), Sprites.ButtonGreen, "UPDATE")
                .Button!.Bind(control, c => c.UpdateNow());
        }
        else
        {
            // Two 230-wide buttons centred at -135 and 135 span -250 to 250, leaving 40 between
            // them and 40 to each edge of the 580-wide box.
            Ui.IconRowButton(box, "BtnCancelUpdate", new Vector2(-135, -130), new Vector2(230, 100), Sprites.ButtonGrey, "NOT NOW", captionSize: 34)
                .Button!.Bind(control, c => c.Later());
            Ui.IconRowButton(box, "BtnUpdate", new Vector2(135, -130), new Vector2(230, 100), Sprites.ButtonGreen, "UPDATE", captionSize: 34)
                .Button!.Bind(control, c => c.UpdateNow());
        }
        return root;
    }
}
