namespace Tessera.Game.Shell;

/// <summary>Names of popups created from templates; code that closes one finds it by this name.</summary>
public static class PopupNames
{
    public const string ConnectionNotification = "ConnectionNotification(Clone)";
    public const string QuitConfirmPanel = "QuitConfirmPanel(Clone)";
    public const string PauseMenu = "IGMPanel(Clone)";
    public const string Shop = "Shop(Clone)";
    public const string ReviveShop = "Shop1(Clone)";
    public const string LoginFailed = "FBLoginFailed(Clone)";
}
