using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Online.Games;
using Tessera.Platform;

namespace Tessera.Game.Shell.MainMenu;

/// <summary>
/// The menu's "BtnDaily": starts the day's challenge, and shows the time left until the next one (counted
/// down from the server's answer, redrawn when the minute changes) and the player's streak beside it.
/// Offline or logged out it says what it is instead of the time; pressing it then says the challenge needs the server.
/// </summary>
public sealed class DailyButton : Behaviour
{
    public const string ObjectName = "BtnDaily";

    public SceneObject TitleLabel { get; set; } = null!;
    public SceneObject TimeLabel { get; set; } = null!;
    public SceneObject StreakLabel { get; set; } = null!;

    private int _shownMinutes = int.MinValue;
    private int _shownStreak = int.MinValue;

    /// <summary>The plate's colour: the day's challenge stands apart from the three modes.</summary>
    public const string NoTimeHint = "One deal for all";

    public static readonly Rgba Tint = Rgba.Bytes(178, 128, 255);

    /// <summary>
    /// Makes <paramref name="plate"/> (a menu button with its "BtnDailyText" title) the day's challenge: the
    /// time left under the title, the streak under that, in gold.
    /// </summary>
    public static DailyButton AddTo(SceneObject plate)
    {
        var title = plate.Children.First(c => c.Name == ObjectName + "Text");
        var time = Ui.Label(plate, ObjectName + "Time", new Vector2(-70, -18), "", 21, Rgba.Bytes(240, 236, 255, 235), TextAlign.Left);
        var streak = Ui.Label(plate, "DailyStreak", new Vector2(-70, -42), "", 19, Ui.Gold, TextAlign.Left);
        var daily = plate.AddBehaviour(new DailyButton { TitleLabel = title, TimeLabel = time, StreakLabel = streak });
        plate.Button!.Bind(daily, d => d.Press());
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
            // Before the server has answered (or with no server) the line says what the button is.
            TimeLabel.Text!.Value = left is { } seconds ? DailyChallenge.TimeLeft(seconds) + " left" : NoTimeHint;
        }
        int streak = daily.Today?.Streak ?? 0;
        if (streak != _shownStreak)
        {
            _shownStreak = streak;
            StreakLabel.Text!.Value = DailyChallenge.StreakText(streak);
        }
    }
}
