using System.Globalization;
using System.Numerics;
using Tessera.Game.Modes;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Board;

/// <summary>
/// The start of a game on a board scene: the screen state, the mode's start counter and event, the labels,
/// and the first deal of three pieces (every kind can be drawn, whatever the score). A scored mode's board
/// starts the rules' game here, which deals; the tray shows its deal.
/// </summary>
public sealed class FirstDeal : Behaviour
{
    public required GameSession Session { get; init; }
    /// <summary>The tray's parent; new pieces are created under it.</summary>
    public SceneObject TrayParent { get; set; } = null!;
    /// <summary>A template per piece kind, in catalogue order.</summary>
    public SceneObject[] Templates = Array.Empty<SceneObject>();
    /// <summary>The rules' mode of this board, or null for a board without a scored game (the tutorial).</summary>
    public Tessera.Rules.Modes.GameMode? Mode { get; set; }
    /// <summary>Game time when the scene was built: the game starts there.</summary>
    public double StartTime { get; init; }
    /// <summary>The piece created last.</summary>
    public SceneObject? LastDealt { get; set; }
    public override void Start()
    {
        // The deal needs the screen width; a board opened without the loading scene (a script) has none yet.
        Session.EnsureLoaded(Runtime);
        ScreenState.Enter(Runtime, ScreenNames.Playing);

        if (GameMode.ById(Prefs.Get(Keys.GameMode)) is { } mode)
        {
            SetText("HighScore", Prefs.Get(mode.HighScore));
            EventLog.LogNumbered(Runtime, mode.StartCounter, mode.StartStem);
        }

        SetText("CurrentScore", 0);
        SetText("TotalGems", Prefs.Get(Keys.TotalGems));

        float layoutWidth = Session.Screen.LayoutWidth;
        var game = Mode is { } rules ? Session.StartGame(rules, Services.Random, Prefs.Get(Keys.TotalGems), StartTime) : null;
        var dealer = game == null ? HostDraws.Dealer(Services.Random) : null;
        for (int i = 1; i <= 3; i++)
        {
            int index = game?.Slot(i)!.Index ?? dealer!.FirstDeal().Index;
            var x = layoutWidth / 3 * 0.5f + layoutWidth / 3 * (i - 1);
            LastDealt = Tray.CreatePiece(Runtime, Templates[index], TrayParent, i, new Vector3(x, Tray.SlotY, 0));
        }
    }

    private void SetText(string name, int value)
    {
        if (Find(name)?.Text is { } t) t.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
