using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Leaderboard;

/// <summary>Builds the leaderboard panel ("Leaderboard", closed at scale 0) and its row template.</summary>
public static class LeaderboardPanel
{
    public const float ViewHeight = 760;
    public const float TabWidth = 150;
    /// <summary>From one tab's centre to the next.</summary>
    public const float TabPitch = 156;
    /// <summary>Room kept between a tab's caption and each end of its plate.</summary>
    public const float TabCaptionMargin = 18;

    public static LeaderboardController Build(Runtime rt, SceneObject canvas, SceneObject connectionPopupTemplate)
    {
        var panel = Ui.Node(canvas, "Leaderboard", new Vector2(360, 640), new Vector2(720, 1280));
        panel.LocalScale = Vector3.Zero;
        Ui.Backdrop(panel, "LBShade");
        var control = panel.AddBehaviour(new LeaderboardController { Panel = panel, ConnectionPopupTemplate = connectionPopupTemplate });

        var tabs = Ui.Node(panel, "LBPanel", new Vector2(0, 10), new Vector2(660, 1120));
        Ui.Plate(tabs, "LBBox", Vector2.Zero, new Vector2(660, 1120), Sprites.Panel);
        Ui.Label(tabs, "LBTitle", new Vector2(0, 495), "LEADERBOARDS", 58, Ui.Gold);
        // Built in reverse, so Classic is drawn last: the tab in front when the panel opens.
        var built = new LeaderboardTab[LeaderboardBoard.All.Length];
        for (int i = LeaderboardBoard.All.Length - 1; i >= 0; i--) built[i] = Tab(tabs, LeaderboardBoard.All[i], i, control);
        control.TabPanels = tabs;
        control.Tabs = built;
        control.RowTemplate = rt.RegisterTemplate(RowTemplate());
        control.BringToFront(LeaderboardBoard.Classic);

        Ui.IconRowButton(panel, "BtnCloseLeaderboard", new Vector2(282, 548), new Vector2(72, 72), Sprites.ButtonRed, icon: Sprites.Close)
            .Button!.Bind(control, c => c.Close());
        Ui.IconRowButton(panel, "BtnInvite", new Vector2(-150, -478), new Vector2(300, 88), Sprites.ButtonGreen, "INVITE FRIENDS", Sprites.Star, 26)
            .Button!.Bind(control, c => c.Invite());
        var around = Ui.CaptionedRowButton(panel, "BtnAroundMe", new Vector2(160, -478), new Vector2(300, 88), Sprites.ButtonBlue, "AROUND ME", captionSize: 26);
        around.Caption.Size = new Vector2(270, around.Caption.Size.Y);
        around.Caption.Text!.Fit = TextFit.Shrink;
        around.Plate.Button!.Bind(control, c => c.ToggleAroundMe());
        control.AroundMeCaption = around.Caption;
        return control;
    }

    private static LeaderboardTab Tab(SceneObject tabs, LeaderboardBoard board, int index, LeaderboardController control)
    {
        var tab = Ui.Node(tabs, board.TabPanel, Vector2.Zero, new Vector2(660, 1120));
        var (button, caption) = Ui.CaptionedRowButton(tab, board.TabButton, new Vector2((index - (LeaderboardBoard.All.Length - 1) / 2f) * TabPitch, 405), new Vector2(TabWidth, 80), Sprites.ButtonGrey, board.Title, captionSize: 22);
        button.Button!.Bind(control, c => c.BringToFront(board));
        // The caption keeps clear of the plate's rounded ends; a wider system font draws it smaller, never over them.
        caption.Size = new Vector2(TabWidth - 2 * TabCaptionMargin, caption.Size.Y);
        caption.Text!.Fit = TextFit.Shrink;
        // The daily board gives the top of its rows' window to the day it shows.
        bool daily = board == LeaderboardBoard.Daily;
        float height = daily ? ViewHeight - DaySelectorHeight : ViewHeight;
        var rows = Ui.Node(tab, board.Container, new Vector2(0, -12 - (ViewHeight - height) / 2), new Vector2(600, height));
        var list = rows.AddBehaviour(new ScrollList { RowHeight = 96, ViewHeight = height, ViewWidth = 600 });
        if (daily) DaySelector(tab, control, -12 + ViewHeight / 2 - DaySelectorHeight / 2);
        var status = Ui.Label(tab, "LBStatus" + board.TabPanel[^1], new Vector2(0, 200), "", 25, Ui.SoftInk);
        status.Size = new Vector2(560, 50);
        // One line within the panel: a longer message shrinks rather than running past the panel's edges.
        status.Text!.Fit = TextFit.Shrink;
        return new LeaderboardTab(board, tab, button, list, status);
    }

    public const float DaySelectorHeight = 64;

    /// <summary>"BtnDailyPrev", the day shown ("DailyDay": today, yesterday or its date) and "BtnDailyNext".</summary>
    private static void DaySelector(SceneObject tab, LeaderboardController control, float y)
    {
        var selector = Ui.Node(tab, "DailyDays", new Vector2(0, y), new Vector2(600, DaySelectorHeight));
        var prev = Ui.CaptionedRowButton(selector, "BtnDailyPrev", new Vector2(-230, 0), new Vector2(64, 52), Sprites.ButtonGrey, "◀", captionSize: 24);
        var next = Ui.CaptionedRowButton(selector, "BtnDailyNext", new Vector2(230, 0), new Vector2(64, 52), Sprites.ButtonGrey, "▶", captionSize: 24);
        var day = Ui.Label(selector, "DailyDay", Vector2.Zero, "TODAY", 28, Ui.Gold);
        day.Size = new Vector2(360, 44);
        prev.Plate.Button!.Bind(control, c => c.ShiftDay(1));
        next.Plate.Button!.Bind(control, c => c.ShiftDay(-1));
        control.DayLabel = day;
        control.DayPrev = prev.Plate;
        control.DayNext = next.Plate;
    }

    /// <summary>Left and right edges of the name column, in row units: it ends a gap before the score column.</summary>
    public const float NameLeft = -128, NameRight = 46;
    /// <summary>Left and right edges of the score column, in row units.</summary>
    public const float ScoreLeft = 62, ScoreRight = 222;
    /// <summary>Centre and side of the watch button at the row's end.</summary>
    public const float WatchX = 260, WatchSide = 56;

    /// <summary>
    /// One row: medal or rank, picture, name, score, and the watch button. The name and the score each keep to their own column: a long
    /// name is cut with an ellipsis, a long score is drawn smaller. The player's own row shows a "(you)" tag on its
    /// picture.
    /// </summary>
    public static SceneObject RowTemplate()
    {
        var row = new SceneObject("LBRow") { Size = new Vector2(596, 88) };
        row.Image = new Image { Color = LeaderboardController.RowColour, Roundness = 0.3f };
        var rank = Ui.Label(row, "Position", new Vector2(-252, 0), "", 34, Ui.Ink);
        var medal = Ui.Plate(row, "ImagePosition", new Vector2(-252, 0), new Vector2(66, 66), Sprites.MedalGold);
        var frame = Ui.Plate(row, "AvatarRing", new Vector2(-176, 0), new Vector2(74, 74), null, Rgba.Bytes(70, 82, 130));
        frame.Image!.Roundness = 0.2f;
        // The picture's corners follow the ring's inner edge (its radius less the ring's width).
        var avatar = Ui.Plate(row, "ImageAvatar", new Vector2(-176, 0), new Vector2(66, 66), Sprites.Avatar);
        avatar.Image!.Roundness = (0.2f * 74 - 4) / 66;
        var you = Ui.Plate(row, "YouTag", new Vector2(-176, -30), new Vector2(62, 24), null, Ui.Gold);
        you.Image!.Roundness = 0.5f;
        Ui.Label(you, "YouTagText", Vector2.Zero, "(you)", 18, Ui.Night);
        you.ActiveSelf = false;
        var name = Ui.Label(row, "UserName", new Vector2(NameLeft, 0), "", 30, Ui.Ink, TextAlign.Left);
        name.Size = new Vector2(NameRight - NameLeft, 44);
        name.Text!.Fit = TextFit.Ellipsis;
        var score = Ui.Label(row, "UserScore", new Vector2(ScoreRight, 0), "", 28, Ui.Gold, TextAlign.Right);
        score.Size = new Vector2(ScoreRight - ScoreLeft, 44);
        score.Text!.Fit = TextFit.Shrink;
        // A small play button at the row's end: the row's best game, played back.
        var watch = Ui.IconRowButton(row, "BtnWatch", new Vector2(WatchX, 0), new Vector2(WatchSide, WatchSide), Sprites.ButtonGreen, icon: Sprites.Play);
        row.AddBehaviour(new LeaderboardRow { Medal = medal, Rank = rank, Avatar = avatar, YouTag = you, UserName = name, UserScore = score, Watch = watch });
        return row;
    }
}
