using Tessera.Game.Assets;
using Tessera.Platform;

namespace Tessera.Game.Online.Leaderboard;

/// <summary>One board's tab as built: its panel ("PanelLB1"…), tab button, scrolled row container and status line.</summary>
public sealed class LeaderboardTab(LeaderboardBoard board, SceneObject panel, SceneObject button, ScrollList rows, SceneObject status)
{
    public LeaderboardBoard Board { get; } = board;
    public SceneObject Panel { get; } = panel;
    public SceneObject Button { get; } = button;
    public ScrollList Rows { get; } = rows;
    public SceneObject Status { get; } = status;

    /// <summary>In front only its rows and its status show, and its button is lit.</summary>
    public void ShowInFront(bool front)
    {
        Rows.Owner.ActiveSelf = front;
        Status.ActiveSelf = front;
        Button.Image!.Sprite = front ? Sprites.ButtonOrange : Sprites.ButtonGrey;
    }

    public void SetStatus(string text) => Status.Text!.Value = text;

    public void ClearRows(Runtime rt)
    {
        foreach (var row in Rows.Owner.Children.ToArray()) rt.Destroy(row);
    }
}
