using System.Numerics;
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Online.Achievements;

/// <summary>
/// The main menu's achievement panel. Opening fills it from the game server when logged in with a network
/// (and opens only once the full reply is in), else from this device; closing takes the items away, is a
/// push point, and returns to the screen it was opened over. While it exists it refreshes the friend count
/// once per game, and once every track is done it closes for the rest of the process.
/// </summary>
public sealed class AchievementPanel : Behaviour
{
    public required AchievementBoard Board { get; init; }
    public SceneObject Panel => Board.Panel;
    private bool _waitingForServer;

    /// <summary>The menu's panel, wired to its close button and to the button that opens it.</summary>
    public static AchievementPanel AddTo(SceneObject canvas, SceneObject openButton)
    {
        var board = AchievementBoard.Build(canvas, "Achievement", "BtnCloseAchievement", "ACHIEVEMENTS");
        var script = board.Panel.AddBehaviour(new AchievementPanel { Board = board });
        board.CloseButton.Button!.Bind(script, s => s.Close());
        openButton.Button ??= new Button();
        openButton.Button.Bind(script, s => s.Open());
        return script;
    }

    public void Open()
    {
        // With every reward of every track taken there is nothing left to show until the next launch.
        if (_waitingForServer || AchievementProgress.Of(Runtime).AllComplete) return;
        AchievementFill.DeriveMissingLevels(Runtime);
        if (Services.Social.IsLoggedIn && Services.Network.HasNetwork)
        {
            _waitingForServer = true;
            AchievementFill.RequestServerLevels(this, reply =>
            {
                _waitingForServer = false;
                // An empty or short reply opens nothing; the button can be pressed again.
                if (AchievementFill.FromServer(Board, reply)) Show();
            });
            return;
        }
        AchievementFill.FromLocal(Board);
        Show();
    }

    private void Show()
    {
        Board.ShowGems();
        Runtime.Tweens.ScaleTo(Panel, Vector3.One, 0.2);
        ScreenState.Enter(Runtime, ScreenNames.Achievements);
    }

    public void Close()
    {
        Runtime.Tweens.ScaleTo(Panel, Vector3.Zero, 0.2);
        AchievementFill.ClearAll(Board);
        PushPoint.Run(Runtime);
        var back = ScreenState.Current(Runtime) == ScreenNames.GameOverAchievements ? ScreenNames.GameOverShare : ScreenNames.MainMenu;
        ScreenState.Enter(Runtime, back);
    }

    public override void Update()
    {
        RefreshFriendCount();
        if (Panel.LocalScale.X > 0) Board.ShowGems();
        // Nothing is left to claim anywhere: the panel closes and stays closed until the next launch.
        if (AchievementProgress.Of(Runtime).AllComplete && Panel.LocalScale.X > 0 && !Runtime.Tweens.IsAnimating(Panel)) Close();
    }

    private void RefreshFriendCount()
    {
        var progress = AchievementProgress.Of(Runtime);
        if (!progress.FriendCountDue || !Services.Social.IsLoggedIn || !Services.Network.HasNetwork) return;
        progress.FriendCountDue = false;
        Services.Social.GetFriends(friends =>
        {
            // A failed request is not retried before the next game starts.
            if (friends == null) return;
            int n = friends.Count;
            Prefs.Set(Keys.FriendCount, n);
            int level = AchievementLevel.FromFriends(n);
            // The count only ever raises the level here; the account's own merge may lower it.
            if (Prefs.Get(Keys.FriendAchievementLevel) < level)
            {
                Prefs.Set(Keys.FriendAchievementLevel, level);
                AccountActions.Of(Runtime).PushCounters();
            }
        });
    }
}
