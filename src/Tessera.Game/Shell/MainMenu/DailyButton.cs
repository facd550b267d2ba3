using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Online.Games;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>
/// The menu's "BtnDaily": starts the day's challenge, and shows the time left until the next one (counted
/// down from the server's answer, redrawn when the minute changes) and the player's streak beside it.
/// Offline or logged out it reads "DAILY" alone; pressing it then says the challenge needs the server.
/// </summary>
public sealed class DailyButton : Behaviour
{
    public const string ObjectName = "BtnDaily";

    public SceneObject TitleLabel { get; set; } = null!;
    public SceneObject TimeLabel { get; set; } = null!;
    public SceneObject StreakLabel { get; set; } = null!;

    private int _shownMinutes = int.MinValue;
    private int _shownStreak = int.MinValue;

    /// <summary>
    /// A button in the share and rate row, between share and the title's gem (the top bar is full), with the
    /// streak under it, above the title.
    /// </summary>
    public static DailyButton AddTo(SceneObject parent)
    {
        var plate = Ui.Plate(parent, ObjectName, new Vector2(243, 1118), new Vector2(80, 76), Sprites.ButtonBlue);
        plate.Button = new Button();
        var title = Ui.Label(plate, ObjectName + "Text", Vector2.Zero, "DAILY", 22);
        var time = Ui.Label(plate, ObjectName + "Time", new Vector2(0, -16), "", 17, Rgba.Bytes(232, 238, 250, 230));
        var streak = Ui.Label(parent, "DailyStreak", new Vector2(243, 1065), "", 17, Ui.Gold);
        var daily = plate.AddBehaviour(new DailyButton { TitleLabel = title, TimeLabel = time, StreakLabel = streak });
        plate.Button.Bind(daily, d => d.Press());
        return daily;
    }

    private DailyChallenge Daily => DailyChallenge.Of(Runtime);

    public override void Start()
    {
        Daily.Ask(this);
        Show();
    }

    public override void Update()
    {
        Daily.AskIfDue(this);
        Show();
    }

    /// <summary>Starts the day's challenge (or says it needs the server).</summary>
    public void Press() => Daily.Start(this);

    private void Show()
    {
        var daily = Daily;
        var left = daily.SecondsLeft;
        int minutes = left is { } s ? s / 60 : -1;
        if (minutes != _shownMinutes)
        {
            _shownMinutes = minutes;
            TimeLabel.Text!.Value = left is { } seconds ? DailyChallenge.TimeLeft(seconds) : "";
            // The title sits over the time when there is one, in the middle of the plate when not.
            TitleLabel.LocalPosition = new Vector3(0, left == null ? 0 : 12, 0);
        }
        int streak = daily.Today?.Streak ?? 0;
        if (streak != _shownStreak)
        {
            _shownStreak = streak;
            StreakLabel.Text!.Value = DailyChallenge.StreakText(streak);
        }
    }
}
