using System.Globalization;
using System.Numerics;
using Tessera.Platform;

namespace Tessera.Game.Shell.InGame;

/// <summary>
/// Both shops: the one from the in-game bar ("Shop(Clone)", closed by <see cref="CloseShop"/>) and the one from
/// the revive panel ("Shop1(Clone)", closed by <see cref="CloseShop1"/>). A shop grows in over 0.2 s and
/// freezes the game clock 0.25 s after it was created, unless it was closed first.
/// </summary>
public sealed class ShopPanel : Behaviour, IGamePanel
{
    public SceneObject Panel { get; set; } = null!;
    /// <summary>The shop's diamond balance ("GemShop").</summary>
    public SceneObject Balance { get; set; } = null!;
    private Routine? _freeze;
    private bool _closing;

    public bool IsClosing => _closing;

    public override void Start()
    {
        GamePanels.DropClosing(Runtime, Owner);
        Runtime.Tweens.ScaleTo(Panel, Vector3.One, 0.2);
        _freeze = StartRoutine(FreezeSoon());
        Balance.Text!.Value = BalanceText();
    }

    private IEnumerator<Wait?> FreezeSoon()
    {
        yield return Wait.Seconds(0.25);
        ScreenState.Apply(Runtime, ClockChange.Freeze);
    }

    public void Close() => Close(ScreenNames.Playing, undimTray: true);

    /// <summary>The revive panel repaints the tray itself, so this close leaves the tray colours alone.</summary>
    public void CloseToRevive() => Close(ScreenNames.ReviveOffer, undimTray: false);

    private void Close(string screenAfter, bool undimTray)
    {
        if (_closing) return;
        _closing = true;
        StopRoutine(_freeze);
        Runtime.Tweens.ScaleTo(Panel, new Vector3(0, 0, 1), 0.15).OnComplete(() =>
        {
            Runtime.Destroy(Owner);
            // A panel opened during the shrink owns the screen state now.
            if (!GamePanels.AnyOpen(Runtime)) ScreenState.Enter(Runtime, screenAfter);
        });
        ScreenState.Apply(Runtime, ClockChange.Run, undimTray ? TrayChange.Undim : TrayChange.Keep);
        if (Find("TotalGems") is { Text: { } t }) t.Value = BalanceText();
    }

    private string BalanceText() => Prefs.Get(Keys.TotalGems).ToString(CultureInfo.InvariantCulture);
}
