using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell.InGame;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Shell;

/// <summary>The quit confirmation: "BtnQuitYes" ends the run, "BtnQuitNo" goes back to the menu.</summary>
public sealed class QuitPanel : Behaviour
{
    public SceneObject Panel { get; set; } = null!;
    public void Cancel()
    {
        ScreenState.Apply(Runtime, ClockChange.Run, Prefs.Get(Keys.GameMode) != GameModes.MainMenu ? TrayChange.Undim : TrayChange.Keep);
        Runtime.Tweens.ScaleTo(Panel, new Vector3(0, 0, 0), 0.15).OnComplete(() =>
        {
            Runtime.Destroy(Owner);
            ScreenState.Enter(Runtime, ScreenNames.MainMenu);
        });
    }

    /// <summary>
    /// Quits at once. The preferences are written at the end of every frame that changed one, and the host
    /// ends the run only after this frame, so nothing is lost.
    /// </summary>
    public void Quit() => Services.Application.Quit();

    /// <summary>The template of "QuitConfirmPanel(Clone)".</summary>
    public static SceneObject Template()
    {
        var root = new SceneObject("QuitConfirmPanel") { LocalPosition = new Vector3(360, 640, 0), Size = new Vector2(720, 1280) };
        var panel = root.AddBehaviour(new QuitPanel { Panel = root });
        Ui.Backdrop(root, "QuitShade");
        var box = Ui.Plate(root, "QuitBox", new Vector2(0, 60), new Vector2(560, 460), Sprites.Panel);
        Ui.Label(box, "QuitTitle", new Vector2(0, 140), "LEAVING?", 60, Ui.Gold);
        Ui.Label(box, "QuitText", new Vector2(0, 50), "Your progress is saved.", 30, Ui.SoftInk);
        Ui.Label(box, "QuitText2", new Vector2(0, 5), "Quit Tessera now?", 30, Ui.SoftInk);
        Ui.IconRowButton(box, "BtnQuitNo", new Vector2(-125, -120), new Vector2(220, 96), Sprites.ButtonGreen, "STAY")
            .Button!.Bind(panel, p => p.Cancel());
        Ui.IconRowButton(box, "BtnQuitYes", new Vector2(125, -120), new Vector2(220, 96), Sprites.ButtonRed, "QUIT")
            .Button!.Bind(panel, p => p.Quit());
        return root;
    }
}
