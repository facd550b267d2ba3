using Tessera.Rules.Protocol;

namespace Tessera.Game.Online.Leaderboard;

/// <summary>One of the three boards: its tab panel, row container, tab button, request and title.</summary>
public sealed record LeaderboardBoard(string TabPanel, string Container, string TabButton, string Action, string Title)
{
    public static readonly LeaderboardBoard Classic = new("PanelLB1", "Image1", "BtnTabClassic", ProtocolActions.LeaderboardClassic, "CLASSIC");
    public static readonly LeaderboardBoard Survival = new("PanelLB2", "Image2", "BtnTabSurvival", ProtocolActions.LeaderboardSurvival, "SURVIVAL");
    public static readonly LeaderboardBoard TimeAttack = new("PanelLB3", "Image3", "BtnTabTime", ProtocolActions.LeaderboardTimeAttack, "TIME ATTACK");

    /// <summary>In the order the fetch trigger looks at them.</summary>
    public static readonly LeaderboardBoard[] All = { Classic, Survival, TimeAttack };
}
