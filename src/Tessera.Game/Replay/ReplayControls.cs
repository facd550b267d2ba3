using System.Globalization;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Replay;

/// <summary>
/// The controls of a watched game: "BtnReplaySpeed" (1×, 2×, 4×), "BtnReplayPause" (pause and go on) and
/// "BtnReplayClose", which goes back where the game was opened from (the leaderboard, or the main menu). The
/// back key closes too.
/// </summary>
public sealed class ReplayControls : Behaviour
{
    public required ReplayBoard Board { get; init; }
    public required SceneObject SpeedCaption { get; init; }
    public required SceneObject PauseIcon { get; init; }

    private bool _closing;

    public override void Start()
    {
        Board.Changed += Refresh;
        Refresh();
    }

    public override void Update()
    {
        if (!Input.BackWentDown) return;
        Input.ConsumeBack();
        Close();
    }

    public void NextSpeed() => Board.NextSpeed();

    public void TogglePause() => Board.TogglePause();

    public void Close()
    {
        if (_closing) return;
        _closing = true;
        if (Board.Request?.OnClose is { } back) back(Runtime);
        else Runtime.LoadScene(SceneNames.MainMenu);
    }

    private void Refresh()
    {
        SpeedCaption.Text!.Value = SpeedText(Board.Speed);
        PauseIcon.Image!.Sprite = Board.Paused ? Sprites.Play : Sprites.Pause;
    }

    public static string SpeedText(int speed) => speed.ToString(CultureInfo.InvariantCulture) + "×";
}
