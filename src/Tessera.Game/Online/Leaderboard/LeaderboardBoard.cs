using Tessera.Rules.Protocol;

namespace Tessera.Game.Online.Leaderboard;

/// <summary>One of the four boards: its tab panel, row container, tab button, request, title and protocol name.</summary>
public sealed record LeaderboardBoard(string TabPanel, string Container, string TabButton, string Action, string Title, BoardName Name)
{
    public static readonly LeaderboardBoard Classic = new("PanelLB1", "Image1", "BtnTabClassic", ProtocolActions.LeaderboardClassic, "CLASSIC", BoardName.Classic);
    public static readonly LeaderboardBoard Survival = new("PanelLB2", "Image2", "BtnTabSurvival", ProtocolActions.LeaderboardSurvival, "SURVIVAL", BoardName.Survival);
    public static readonly LeaderboardBoard TimeAttack = new("PanelLB3", "Image3", "BtnTabTime", ProtocolActions.LeaderboardTimeAttack, "TIME ATTACK", BoardName.TimeAttack);
    /// <summary>Today's daily challenge.</summary>
    public static readonly LeaderboardBoard Daily = new("PanelLB4", "Image4", "BtnTabDaily", ProtocolActions.LeaderboardDaily, "DAILY", BoardName.Daily);

    /// <summary>In the order the fetch trigger looks at them, and their tabs stand left to right.</summary>
    public static readonly LeaderboardBoard[] All = { Classic, Survival, TimeAttack, Daily };
}
