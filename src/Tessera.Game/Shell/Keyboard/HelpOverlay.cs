using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Platform;

namespace Tessera.Game.Shell.Keyboard;

/// <summary>
/// The keys' help (F1 or "?", in every scene): a card over the screen listing the keyboard and gamepad
/// controls. While it shows, the game's clock stands still and the screen in front is "Help"; F1, "?",
/// Escape or a click close it and give back the screen and the clock as they were.
/// </summary>
public sealed class HelpOverlay : Behaviour
{
    public const string ObjectName = "HelpOverlay";
    public const string PanelName = "HelpPanel";

    public static readonly (string Keys, string What)[] Lines =
    {
        ("Arrows / W A S D", "move the cursor on the board"),
        ("1  2  3  /  Tab", "take a piece from the tray"),
        ("Enter / Space", "drop it where it fits"),
        ("Esc", "put it back; pause; close"),
        ("Tab, Enter", "go through and press buttons"),
        ("F11", "full screen"),
        ("F1  /  ?", "this help"),
        ("Pad d-pad, A", "move, drop"),
        ("Pad B, Start", "back, pause"),
    };

    private string _screenBefore = "";
    private double _scaleBefore = 1;

    public SceneObject Panel { get; set; } = null!;

    public bool IsShown => Panel.ActiveSelf;

    public override void Update()
    {
        bool toggle = Input.KeyWentDown(Key.F1) || (!Input.TextEntryActive && Input.TypedText.Contains('?'));
        if (IsShown && (toggle || Input.BackWentDown))
        {
            Input.ConsumeBack();
            Close();
        }
        else if (!IsShown && toggle) Open();
    }

    public void Open()
    {
        _screenBefore = ScreenState.Current(Runtime);
        _scaleBefore = Clock.TimeScale;
        Panel.ActiveSelf = true;
        Owner.SetSiblingIndex(int.MaxValue);
        ScreenState.Enter(Runtime, ScreenNames.Help, ClockChange.Freeze);
    }

    public void Close()
    {
        Panel.ActiveSelf = false;
        ScreenState.Enter(Runtime, _screenBefore);
        Clock.TimeScale = _scaleBefore;
    }

    /// <summary>Called after every scene load, before the back key's controller, so Escape closes the help first.</summary>
    public static void AddTo(Runtime rt)
    {
        var root = rt.Create(ObjectName);
        var panel = Ui.Node(root, PanelName, new Vector2(360, 640), new Vector2(720, 1280));
        var shade = Ui.Backdrop(panel, "HelpShade");
        var card = Ui.Plate(panel, "HelpCard", new Vector2(0, 20), new Vector2(680, 800), Sprites.Panel);
        Ui.Label(card, "HelpTitle", new Vector2(0, 330), "KEYS", 60, Ui.Gold);
        for (int i = 0; i < Lines.Length; i++)
        {
            float y = 235 - i * 58;
            Ui.Label(card, "HelpKeys" + i, new Vector2(-300, y), Lines[i].Keys, 26, Ui.Gold, TextAlign.Left);
            Ui.Label(card, "HelpWhat" + i, new Vector2(-50, y), Lines[i].What, 24, Ui.Ink, TextAlign.Left);
        }
        Ui.Label(card, "HelpClose", new Vector2(0, -340), "F1, ? or Esc closes this", 24, Ui.SoftInk);
        panel.ActiveSelf = false;
        var help = root.AddBehaviour(new HelpOverlay { Panel = panel });
        shade.Button ??= new Button();
        shade.Button.Bind(help, h => h.Close());
    }
}
