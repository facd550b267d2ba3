using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>What the account popups share: their look, and a retry that closes the popup and starts the log-in again.</summary>
public static class AccountPopups
{
    /// <summary>The screen each no-connection state stands over, where a retry or close leaves the player.</summary>
    private static readonly Dictionary<string, string> Under = new(StringComparer.Ordinal)
    {
        [ScreenNames.SettingsLoginNoConnection] = ScreenNames.Settings,
        [ScreenNames.AchievementsLoginNoConnection] = ScreenNames.Achievements,
        [ScreenNames.GameOverAchievementsLoginNoConnection] = ScreenNames.GameOverAchievements,
        [ScreenNames.GameOverShareLoginNoConnection] = ScreenNames.GameOverShare,
        [ScreenNames.MenuShareLoginNoConnection] = ScreenNames.MainMenu,
        [ScreenNames.MenuRateLoginNoConnection] = ScreenNames.MainMenu,
        [ScreenNames.LeaderboardNoConnection] = ScreenNames.MainMenu,
    };

    /// <summary>A full-screen popup: a dim backdrop and a panel with a gold title and a line of text.</summary>
    public static (SceneObject Root, SceneObject Box, SceneObject Text) Frame(string name, string title, string text)
    {
        var root = new SceneObject(name) { LocalPosition = new Vector3(360, 640, 0), Size = new Vector2(720, 1280), LocalScale = Vector3.Zero };
        Ui.Backdrop(root, name + "Shade");
        var box = Ui.Plate(root, name + "Box", new Vector2(0, 40), new Vector2(560, 460), Sprites.Panel);
        Ui.Label(box, name + "Title", new Vector2(0, 150), title, 46, Ui.Gold);
        var line = Ui.Label(box, name + "Text", new Vector2(0, 55), text, 25, Ui.SoftInk);
        line.Size = new Vector2(500, 90);
        return (root, box, line);
    }

    /// <summary>Closes a popup at once (its shrink starts, it is gone at the end of the frame).</summary>
    public static void Close(Runtime rt, SceneObject popup)
    {
        rt.Tweens.ScaleTo(popup, Vector3.Zero, 0.2);
        rt.Destroy(popup);
    }

    /// <summary>
    /// The retry of both popups: with a network the popup goes and the log-in starts over; without, the
    /// no-connection popup is shown (again) in its own state.
    /// </summary>
    public static void RetryLogIn(Runtime rt, SceneObject popup)
    {
        var account = AccountSync.Instance(rt);
        if (account == null) return;
        if (!rt.Services.Network.HasNetwork)
        {
            account.ShowConnectionPopup();
            ScreenState.Enter(rt, ScreenNames.LoginNotification);
            return;
        }
        Close(rt, popup);
        LeaveNoConnectionState(rt);
        account.LogIn();
    }

    /// <summary>Closing a no-connection popup by its own button puts the screen it stood over back in front.</summary>
    public static void LeaveNoConnectionState(Runtime rt)
    {
        if (Under.TryGetValue(ScreenState.Current(rt), out var under)) ScreenState.Enter(rt, under);
    }
}
