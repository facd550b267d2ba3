/*
 * Checks how the menu turns the server's reply into a required popup, an optional popup or
 * nothing, and what the popup buttons then do. MenuWithReply sets the canned reply and the stored
 * refusal, opens the menu and runs two frames, after which the tests look at the scene, the posts
 * and the opened pages.
 */
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell.MainMenu;

public class UpdateCheckTests
{
    /// <summary>
    /// The reply and the refusal have to be in place before OpenMenu, because the request goes out
    /// as the menu comes up. The two frames afterwards leave time for the answer to become a popup.
    /// </summary>
    private static MenuFixture MenuWithReply(string reply, int skipUpdate = 0, bool network = true)
    {
        var f = new MenuFixture(network);
        f.Host.Poster.Reply = (_, _) => reply;
        f.Prefs.Set(Keys.OptionalUpdateSkipped, skipUpdate);
        f.OpenMenu();
        f.Host.Frames(2);
        return f;
    }

    /// <summary>
    /// The fields are split by "&lt;/next&gt;": required flag, optional flag, version. A popup
    /// needs a version other than the game's 13 and a flag of exactly "1"; if both flags are set,
    /// required wins. Fields after the third change nothing, and fewer than three show nothing.
    /// </summary>
    [Theory]
    [InlineData("1</next>0</next>13", 0, "")]                       // versions match
    [InlineData("0</next>1</next>14", 0, "OptionalUpdate(Clone)")]
    [InlineData("0</next>1</next>14", 1, "")]                       // declined once, for good
    [InlineData("1</next>1</next>14", 1, "RequiredUpdate(Clone)")]  // required ignores the refusal
    [InlineData("1</next>0</next>14</next>extra", 0, "RequiredUpdate(Clone)")]
    [InlineData("0</next>0</next>14", 0, "")]
    [InlineData("yes</next>yes</next>14", 0, "")]                   // only "1" means yes
    [InlineData("1</next>1", 0, "")]                                // no version field
    [InlineData("1", 0, "")]
    [InlineData("", 0, "")]                                         // server unreachable
    public void The_reply_decides_which_popup_shows(string reply, int skipUpdate, string popup)
    {
        var f = MenuWithReply(reply, skipUpdate);

        var post = Assert.Single(f.Host.Poster.Posts);
        Assert.Equal(new[] { KeyValuePair.Create("action", "get_updateSignal") }, post.Fields);
        if (popup == "")
        {
            Assert.Null(f.Rt.Find("RequiredUpdate(Clone)"));
            Assert.Null(f.Rt.Find("OptionalUpdate(Clone)"));
            Assert.Equal("MainMenu", f.Screen);
        }
        else
        {
            Assert.NotNull(f.Rt.Find(popup));
            // The popups exclude each other, so the one not expected has to be absent as well.
            Assert.Null(f.Rt.Find(popup.StartsWith("Required") ? "OptionalUpdate(Clone)" : "RequiredUpdate(Clone)"));
            Assert.Equal("UpdateVersion", f.Screen);
        }
    }

    [Fact]
    public void Without_a_network_nothing_is_asked()
    {
        var f = MenuWithReply("1</next>1</next>14", network: false);
        Assert.Empty(f.Host.Poster.Posts);
        Assert.Null(f.Rt.Find("RequiredUpdate(Clone)"));
    }

    [Fact]
    public void Not_now_hides_the_optional_popup_for_good()
    {
        var f = MenuWithReply("0</next>1</next>14");
        f.Click("BtnCancelUpdate");
        f.Seconds(0.1);

        // Declining shrinks the popup to scale 0 but leaves the object in the scene, so the test
        // reads its scale instead of expecting null.
        Assert.Equal(0, f.Obj("OptionalUpdate(Clone)").LocalScale.X);
        Assert.Equal("MainMenu", f.Screen);
        // This stored 1 is the value with which the theory above suppresses the optional popup on
        // a later menu.
        Assert.Equal(1, f.Prefs.Get(Keys.OptionalUpdateSkipped));
    }

    [Fact]
    public void Update_opens_the_update_page_when_online()
    {
        var f = MenuWithReply("1</next>0</next>14");
        f.Click("BtnUpdate");
        Assert.Equal(new[] { GameSettings.Of(f.Rt).UpdatePageUrl }, f.Host.Urls.Opened);
        Assert.Null(f.Rt.Find("ConnectionNotification(Clone)"));
    }

    [Fact]
    public void Update_offline_shows_the_no_connection_popup_which_closes_and_comes_back_as_one()
    {
        var f = MenuWithReply("1</next>0</next>14");
        // The network goes away only after the menu has fetched its reply; otherwise there would
        // be no update popup to click.
        f.Host.Network.HasNetwork = false;

        f.Click("BtnUpdate");
        f.Seconds(0.25);
        Assert.Empty(f.Host.Urls.Opened);
        Assert.Equal(1, f.Obj("ConnectionNotification(Clone)").LocalScale.X);

        f.Click("BtnClosePopup");
        f.Seconds(0.25);
        Assert.Equal(0, f.Obj("ConnectionNotification(Clone)").LocalScale.X);
        // Closing the connection popup uncovers the update popup, which still holds the screen
        // name.
        Assert.Equal("UpdateVersion", f.Screen);

        f.Click("BtnUpdate");
        f.Seconds(0.25);
        // Counts through the whole hierarchy, since Find would also succeed with two copies; the
        // second click has to show the existing popup again.
        Assert.Single(f.Rt.Hierarchy(), o => o.Name == "ConnectionNotification(Clone)");
        Assert.Equal(1, f.Obj("ConnectionNotification(Clone)").LocalScale.X);
        Assert.NotNull(f.Rt.Find("RequiredUpdate(Clone)"));
    }
}
