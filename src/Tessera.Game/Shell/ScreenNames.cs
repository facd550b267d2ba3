namespace Tessera.Game.Shell;

/// <summary>Values of the "ScreenName" preference: which panel is in front.</summary>
public static class ScreenNames
{
    public const string MainMenu = "MainMenu";
    public const string Settings = "Setting";
    public const string Leaderboard = "Leaderboard";
    public const string LeaderboardNoConnection = "LBMMNoConnect";
    public const string Achievements = "Achievement";
    public const string Quit = "Quit";
    /// <summary>The menu asks before a new game takes the place of the mode's saved game.</summary>
    public const string ReplaceSave = "ReplaceSave";
    public const string UpdatePopup = "UpdateVersion";
    public const string Tutorial = "Tutorial";
    public const string Playing = "ActionPhase";
    public const string PauseMenu = "IGM";
    /// <summary>The keys' help overlay (F1 or "?"), in front of whatever screen was showing.</summary>
    public const string Help = "Help";
    public const string Shop = "Shop";
    public const string ReviveOffer = "Revival";
    public const string ReviveShop = "ShopRevival";
    public const string GameOver = "GameOver";
    public const string GameOverAchievements = "AchieInGO";
    public const string GameOverShare = "ShareEndGame";
    public const string SharePopup = "ShareFBPopup";
    public const string RatePopup = "RatePopup";
    public const string GameOverRateNoConnection = "RateNoConnInGO";
    public const string SettingsLoginNoConnection = "SettingLoginNoConn";
    public const string MenuShareLoginNoConnection = "ShareMMLoginNoConn";
    public const string GameOverShareLoginNoConnection = "ShareEndGameLoginNoConn";
    public const string AchievementsLoginNoConnection = "AchieLoginNoConn";
    public const string GameOverAchievementsLoginNoConnection = "AchieInGOLoginNoConn";
    public const string MenuRateLoginNoConnection = "MainMenuRateLoginNoConn";
    public const string LoginNotification = "LoginNotificationLogin";
}
