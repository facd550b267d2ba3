namespace Tessera.Game.Shell;

/// <summary>Values of the "ScreenName" preference: which panel is in front.</summary>
public static class ScreenNames
{
    public const string MainMenu = "MainMenu";
    public const string Setting = "Setting";
    public const string Leaderboard = "Leaderboard";
    public const string LBMMNoConnect = "LBMMNoConnect";
    public const string Achievement = "Achievement";
    public const string Quit = "Quit";
    public const string UpdateVersion = "UpdateVersion";
    public const string Tutorial = "Tutorial";
    public const string ActionPhase = "ActionPhase";
    public const string IGM = "IGM";
    public const string Shop = "Shop";
    public const string Revival = "Revival";
    public const string ShopRevival = "ShopRevival";
    public const string GameOver = "GameOver";
    public const string AchieInGO = "AchieInGO";
    public const string ShareEndGame = "ShareEndGame";
    public const string ShareFBPopup = "ShareFBPopup";
    public const string RatePopup = "RatePopup";
    public const string RateNoConnInGO = "RateNoConnInGO";
    public const string SettingLoginNoConn = "SettingLoginNoConn";
    public const string ShareMMLoginNoConn = "ShareMMLoginNoConn";
    public const string ShareEndGameLoginNoConn = "ShareEndGameLoginNoConn";
    public const string AchieLoginNoConn = "AchieLoginNoConn";
    public const string AchieInGOLoginNoConn = "AchieInGOLoginNoConn";
    public const string MainMenuRateLoginNoConn = "MainMenuRateLoginNoConn";
    public const string LoginNotificationLogin = "LoginNotificationLogin";
}
