/*
 * Plays the log-in dialog, the log-out question and the popups through scripted keys and clicks,
 * and reads the result from the fields, the scene objects and the screen-name preference. That
 * preference is checked often because every overlay changes or restores it in its own way. The
 * fake account service decides how a log-in ends: accepted, refused with a reason, or without an
 * answer. Several tests also look at the scale of the settings panel below, which shows whether a
 * key meant for the dialog closed it.
 */
using Tessera.Game.Online.Account;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Tests.Online.Account;

/// <summary>The log-in dialog as a player types into it, and its two popups.</summary>
public sealed class LoginDialogTests
{
    /// <summary>
    /// Opens the dialog from the settings panel rather than the main menu, so tests can check that
    /// the panel is still there afterwards.
    /// </summary>
    private static AccountGame InSettingsWithDialog()
    {
        var g = new AccountGame();
        g.Run("click BtnSetting", "click BtnLogin");
        Assert.NotNull(g.Dialog);
        Assert.Equal(LoginDialog.ScreenName, g.Prefs.Get(Keys.ScreenName));
        return g;
    }

    [Fact]
    public void Typing_backspace_tab_paste_and_the_masked_password()
    {
        var g = InSettingsWithDialog();
        var d = g.Dialog!;
        g.Run("type Annx", "key Backspace");
        Assert.Equal("Ann", d.NameField.Value);
        Assert.Equal(1f, g.Rt.Find("Setting")!.LocalScale.X); // Backspace edited; it was no back key
        // The tab character inside the typed text is dropped and does not move the focus, so the
        // field ends up with "password1".
        g.Run("key Tab", "type pass\tword1");
        Assert.Equal("password1", d.PasswordField.Value);
        // Nine characters give nine asterisks, followed by the caret of the focused field.
        Assert.Equal("*********|", g.Rt.Find("FieldPasswordText")!.Text!.Value);
        // Only the first line of the clipboard may reach the field.
        g.Rt.Services.Clipboard.Text = "ABCD2345\nsecond line";
        // Goes back to the name, then forward through the password to the invite field. The name
        // still reads "Ann" afterwards, so passing through a field leaves its text alone.
        g.Run("key Shift+Tab", "key Tab", "key Tab", "key Control+V");
        Assert.Equal("ABCD2345", d.InviteField.Value);
        Assert.Equal("Ann", d.NameField.Value);
        g.Run("key Enter");
        g.Frames();
        Assert.Null(g.Dialog);
        Assert.True(g.Social.IsLoggedIn);
        // The settings panel the dialog covered is in front again, and says hello.
        Assert.Equal(ScreenNames.Settings, g.Prefs.Get(Keys.ScreenName));
        Assert.Equal("Hi, Ann", g.Rt.Find("TextName")!.Text!.Value);
        Assert.False(g.Rt.Input.TextEntryActive);
    }

    [Fact]
    public void Tab_and_Shift_Tab_move_between_the_fields_only_and_Enter_logs_in()
    {
        var g = InSettingsWithDialog();
        var d = g.Dialog!;
        // Enter on an empty form: the dialog says what is missing and stays (no button in focus takes the key).
        g.Run("key Tab", "key Enter");
        Assert.NotNull(g.Dialog);
        Assert.Equal("Type your player name.", d.Error);
        Assert.Null(Tessera.Game.Shell.Keyboard.ButtonFocus.FocusedIn(g.Rt));
        // Tab had moved on to the password, so the error has brought the focus back to the field
        // that needs filling.
        Assert.True(d.NameField.HasFocus);
        g.Run("key Tab", "key Tab");
        Assert.True(d.InviteField.HasFocus);
        // Tab wraps from the last field to the first, and Shift+Tab wraps back the other way.
        g.Run("key Tab");
        Assert.True(d.NameField.HasFocus);
        g.Run("key Shift+Tab");
        Assert.True(d.InviteField.HasFocus);
        // Two steps back from the invite field lead through the password to the name.
        g.Run("key Shift+Tab", "key Shift+Tab", "type Ann", "key Tab", "type password1", "key Enter");
        g.Frames();
        Assert.True(g.Social.IsLoggedIn);
        Assert.Null(g.Dialog);
        Assert.Null(Tessera.Game.Shell.Keyboard.ButtonFocus.FocusedIn(g.Rt));
    }

    /// <summary>
    /// The ten-character code is found inside a sentence, between spaces and in lower case, and
    /// comes out in capitals. The last text has only eight characters and stays unchanged.
    /// </summary>
    [Theory]
    [InlineData("Come and play Tessera with me! Create an account with my invite code K7TQ2MZ9HX: https://tessera.example/play", "K7TQ2MZ9HX")]
    [InlineData("  K7TQ2MZ9HX  ", "K7TQ2MZ9HX")]
    [InlineData("my code is k7tq2mz9hx", "K7TQ2MZ9HX")]
    [InlineData("ABCD2345", "ABCD2345")] // no code in it: pasted as it is, for the server to judge
    public void Pasting_the_copied_invite_message_puts_in_the_code(string clipboard, string field)
    {
        var g = InSettingsWithDialog();
        g.Rt.Services.Clipboard.Text = clipboard;
        g.Run("key Tab", "key Tab", "key Control+V");
        Assert.Equal(field, g.Dialog!.InviteField.Value);
    }

    /// <summary>
    /// The first letter becomes a capital, and a full stop is added only when the reason lacks one:
    /// the second row keeps its single stop.
    /// </summary>
    [Theory]
    [InlineData("that invite code is not known or has expired", "That invite code is not known or has expired.")]
    [InlineData("a password needs 8 characters or more.", "A password needs 8 characters or more.")]
    public void The_servers_reasons_read_as_sentences(string server, string shown) =>
        Assert.Equal(shown, LoginDialog.Sentence(server));

    [Fact]
    public void Escape_cancels_without_closing_the_panel_below()
    {
        var g = InSettingsWithDialog();
        g.Run("type Ann", "key Backspace");
        Assert.Equal(1f, g.Rt.Find("Setting")!.LocalScale.X);
        g.Run("key Escape");
        // Enough frames for a closing animation to show, so the scale of 1 below means that Escape
        // stopped at the dialog.
        g.Frames(20);
        Assert.Null(g.Dialog);
        Assert.Equal(ScreenNames.Settings, g.Prefs.Get(Keys.ScreenName));
        Assert.Equal(1f, g.Rt.Find("Setting")!.LocalScale.X);
        Assert.False(g.Social.IsLoggedIn);
        Assert.True(g.Rt.Find("AccountCard")!.GetBehaviour<AccountSection>()!.LoggedOutGroup.ActiveSelf);
    }

    [Theory]
    [InlineData(SocialLoginStatus.Rejected, "Wrong name or password.")]
    [InlineData(SocialLoginStatus.NameTaken, "That name is taken. Pick another, or log in.")]
    public void A_refusal_the_player_can_put_right_stays_in_the_dialog(SocialLoginStatus status, string line)
    {
        var g = new AccountGame();
        g.Social.NextLogin = status;
        g.Run("login ann password1");
        // The reason appears in the open dialog, where the player can correct the entry, and the
        // failure popup stays away.
        Assert.Equal(line, g.Dialog!.Error);
        Assert.Null(g.Rt.Find(PopupNames.LoginFailed));
        Assert.Contains("login refused: " + line, g.Output.ToString());
    }

    [Fact]
    public void No_answer_closes_the_dialog_into_the_login_failed_popup_whose_retry_opens_it_again()
    {
        var g = new AccountGame();
        // Failed stands for no answer at all. Nothing typed could put that right, so the dialog
        // gives way to a popup.
        g.Social.NextLogin = SocialLoginStatus.Failed;
        g.Run("login ann password1");
        Assert.Null(g.Dialog);
        Assert.NotNull(g.Rt.Find(PopupNames.LoginFailed));
        g.Social.NextLogin = SocialLoginStatus.LoggedIn;
        g.Run("click BtnRetryLogin");
        g.Frames();
        Assert.Null(g.Rt.Find(PopupNames.LoginFailed));
        // Retrying leads back to the dialog and does not send the old entry again.
        Assert.NotNull(g.Dialog);
        g.Run("click BtnLoginCancel", "login ann password1");
        Assert.True(g.Social.IsLoggedIn);
    }

    [Fact]
    public void Offline_the_log_in_shows_the_connection_popup_whose_retry_waits_for_the_network()
    {
        var g = new AccountGame();
        g.Host.Network.HasNetwork = false;
        g.Run("click BtnSetting", "click BtnLogin");
        Assert.Null(g.Dialog);
        Assert.Equal(ScreenNames.SettingsLoginNoConnection, g.Prefs.Get(Keys.ScreenName));
        // Still offline, so the retry cannot open the dialog and only the screen name moves on.
        g.Run("click BtnConnRetry");
        Assert.Equal(ScreenNames.LoginNotification, g.Prefs.Get(Keys.ScreenName));
        g.Host.Network.HasNetwork = true;
        // The same button works once the network is back: the popup goes and the dialog the player
        // first asked for opens.
        g.Run("click BtnConnRetry");
        g.Frames();
        Assert.Null(g.Rt.Find(PopupNames.ConnectionNotification));
        Assert.NotNull(g.Dialog);
    }

    [Fact]
    public void Each_popup_closes_by_its_own_button_and_only_the_no_connection_one_gives_back_the_screen_it_stood_over()
    {
        var g = new AccountGame();
        g.Host.Network.HasNetwork = false;
        g.Run("click BtnSetting", "click BtnLogin", "click BtnConnClose");
        g.Frames();
        Assert.Null(g.Rt.Find(PopupNames.ConnectionNotification));
        // Closing the connection popup restores the settings screen it stood over.
        Assert.Equal(ScreenNames.Settings, g.Prefs.Get(Keys.ScreenName));

        g.Host.Network.HasNetwork = true;
        g.Social.NextLogin = SocialLoginStatus.Failed;
        g.Run("login ann password1");
        // Taken while the popup is up, because closing this one must leave the screen name as it
        // is.
        var screen = g.Prefs.Get(Keys.ScreenName);
        Assert.Equal("LOG-IN FAILED", g.Rt.Find("FBLoginFailedTitle")!.Text!.Value);
        g.Run("click BtnCloseLoginFailed");
        g.Frames();
        Assert.Null(g.Rt.Find(PopupNames.LoginFailed));
        Assert.Equal(screen, g.Prefs.Get(Keys.ScreenName));
    }

    [Fact]
    public void Log_out_asks_first_and_only_yes_wipes_the_device()
    {
        var g = new AccountGame();
        g.LogIn();
        // A value only a real log-out may remove; it has to survive both ways of saying no.
        g.Prefs.Set(Keys.TotalGems, 99);
        g.Run("click BtnSetting");
        // The back key has to count as a no, exactly like the button.
        foreach (var answer in new[] { "click BtnLogoutNo", "back" })
        {
            g.Run("click BtnLogout");
            // Gives the question time to finish opening before it is read and answered.
            g.Frames(15);
            Assert.Equal(LogoutConfirm.ScreenName, g.Prefs.Get(Keys.ScreenName));
            Assert.Equal(LogoutConfirm.Message, g.Rt.Find("LogoutConfirmText")!.Text!.Value);
            Assert.True(g.Account.IsLoggedIn);
            g.Run(answer);
            g.Frames(15);
            Assert.Null(g.Rt.Find(LogoutConfirm.ObjectName));
            Assert.Equal(ScreenNames.Settings, g.Prefs.Get(Keys.ScreenName));
            Assert.Equal(1f, g.Rt.Find("Setting")!.LocalScale.X); // the back key answered no; the panel stays
            Assert.True(g.Account.IsLoggedIn);
            Assert.Equal(99, g.Prefs.Get(Keys.TotalGems));
        }
        g.Run("click BtnLogout", "click BtnLogoutYes");
        g.Frames();
        Assert.False(g.Social.IsLoggedIn);
        Assert.Equal(0, g.Prefs.Get(Keys.TotalGems));
        Assert.Equal(ScreenNames.Settings, g.Prefs.Get(Keys.ScreenName));
        Assert.True(g.Rt.Find("AccountCard")!.GetBehaviour<AccountSection>()!.LoggedOutGroup.ActiveSelf);
    }

    [Fact]
    public void The_invite_toast_covers_no_button_of_the_settings_panel()
    {
        var g = new AccountGame();
        g.LogIn();
        g.Run("click BtnSetting", "click BtnInviteFriend", "step 0.5");
        // The toast has to be at full size first, or its rectangle would be too small for the
        // comparison.
        Assert.Equal(1f, g.Rt.Find(Toast.ObjectName)!.LocalScale.X);
        var toast = g.Rt.Find(Toast.ObjectName)!.WorldRect;
        foreach (var name in new[] { "BtnCloseSetting", "BtnInviteFriend", "BtnLogout" })
        {
            var b = g.Rt.Find(name)!.WorldRect;
            // Two bands overlap when each starts before the other ends. With a toast from 100 to
            // 150, a button from 140 to 180 fails, while one from 150 to 190 only touches it and
            // passes. Only heights are compared, so a button beside the toast at the same height
            // would fail too.
            Assert.False(b.Y1 > toast.Y0 && b.Y0 < toast.Y1, $"the toast covers {name}");
        }
    }

    [Theory]
    [InlineData("Ann", "Hi, Ann")]
    [InlineData("Alexandrina_Longname_XYZ", "Hi, Alexandrina_Longname_XYZ")]
    public void The_greeting_keeps_the_whole_name_and_is_cut_to_the_account_card_when_drawn(string name, string greeting)
    {
        // The name comes from the profile the service returns, not from the "ann" typed by the
        // log-in helper.
        var g = new AccountGame(social: s => s.Me = new SocialProfile("u1", name));
        g.LogIn();
        g.Run("click BtnSetting");
        g.Frames();
        var text = g.Rt.Find("TextName")!.Text!;
        // The text keeps the full name; the shortening is left to the ellipsis fit and the fixed
        // width checked below.
        Assert.Equal(greeting, text.Value);
        Assert.Equal(TextFit.Ellipsis, text.Fit);
        Assert.Equal(AccountSection.GreetingWidth, g.Rt.Find("TextName")!.Size.X);
    }
}
