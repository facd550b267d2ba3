using Tessera.Game.Online.Achievements;
using Tessera.Game.Online.Games;
using Tessera.Game.Session;
using Tessera.Game.Shell;
using Tessera.Game.Shell.MainMenu;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>
/// The player's account in the game, one for the whole run (a later copy removes itself). It owns the log-in
/// and log-out, the pull of profile and achievement counters right after each log-in and their merge with
/// the local values, the push of local changes marked by "SaveToPost", and the share, invite and rate
/// actions. A log-out wipes the local values, and so does a log-in made while logged in, before its pull; a
/// session the server no longer takes ends without a wipe, so the next log-in merges what the device holds. Requests are routines of this object, so they outlive scene loads; their
/// replies arrive in any order.
/// </summary>
public sealed class AccountSync : Behaviour, IAccountActions
{
    private sealed class Shared { public AccountSync? Instance; }

    public const int RatingReward = RatingPage.Reward;

    public SceneObject ConnectionPopupTemplate { get; set; } = null!;
    public SceneObject LoginFailedTemplate { get; set; } = null!;
    public SceneObject LoginDialogTemplate { get; set; } = null!;
    public SceneObject LogoutConfirmTemplate { get; set; } = null!;

    /// <summary>
    /// Raised when the server's achievement counters have been applied after a log-in started from the
    /// achievements panel, so that panel rebuilds its friend row; "loginInAchie" is written 0 right after.
    /// </summary>
    public event Action? CountersAppliedForAchievements;

    // A log-in was begun from the friend track's log-in item and its counters have not come in yet.
    private bool _loginFromAchievements;

    /// <summary>The live account controller of this run, or null before the first scene holding one started.</summary>
    public static AccountSync? Instance(Runtime rt) => rt.ClassState<Shared>().Instance;

    /// <summary>Puts an account controller into the scene being built.</summary>
    public static SceneObject AddTo(Runtime rt)
    {
        var o = rt.Create("FacebookControl");
        o.AddBehaviour(new AccountSync());
        return o;
    }

    /// <summary>A session the server has issued and not refused since (and not being ended).</summary>
    public bool IsLoggedIn => Services.Social.IsLoggedIn && !_loggingOut;

    /// <summary>Whether a player is logged in, for views that may run before the controller exists.</summary>
    public static bool LoggedIn(Runtime rt) => Instance(rt)?.IsLoggedIn ?? rt.Services.Social.IsLoggedIn;

    private bool _loggingOut;

    private GameSettings Settings => GameSettings.Of(Runtime);

    public override void Start()
    {
        if (!LongLived.Claim(this, ref Runtime.ClassState<Shared>().Instance)) return;
        // The achievement panels and the game-over screen reach the account through this seam.
        AccountActions.Use(Runtime, this);
        CountersAppliedForAchievements += RedrawFriendTrackIfShown;
        ConnectionPopupTemplate = AccountPopup.Template(AccountPopup.NoConnection);
        LoginFailedTemplate = AccountPopup.Template(AccountPopup.LoginFailed);
        LoginDialogTemplate = LoginDialog.Template();
        LogoutConfirmTemplate = LogoutConfirm.Template();
        // The start of every game is a push point.
        GameSession.Of(Runtime).GameLoadSteps.Add(_ => PushIfDirty());
        // Games start with the server and go up at their end; every profile write below waits for them.
        GameSends.Of(Runtime).Attach(this);
        if (IsLoggedIn) CheckSavedSession();
    }

    /// <summary>
    /// A session kept from an earlier run counts only while the server still takes it: asking for the
    /// player's profile either confirms it (and its id) or ends it. An ended session means logged out, but
    /// nothing is wiped: the device may hold progress the server never got (earned offline, say), and the
    /// next log-in's merge sends it up. Only the player's own log-out wipes.
    /// </summary>
    private void CheckSavedSession() => Services.Social.GetMe(me =>
    {
        if (me != null)
        {
            Prefs.Set(Keys.UserId, me.Id);
            if (me.Name.Length > 0) Prefs.Set(Keys.UserName, me.Name);
            AccountSection.RequestRedraw(Runtime);
        }
        else if (!Services.Social.IsLoggedIn)
        {
            Prefs.Set(Keys.UserId, "");
            AccountSection.RequestRedraw(Runtime);
        }
    });

    // ------------------------------------------------------------------ log-in and log-out

    /// <summary>
    /// Opens the log-in dialog (after logging out, when logged in). Without a network the no-connection
    /// popup shows instead, in the screen state of the panel it was tried from.
    /// </summary>
    public void LogIn()
    {
        if (!Services.Network.HasNetwork)
        {
            ShowConnectionPopup();
            Remap((ScreenNames.Settings, ScreenNames.SettingsLoginNoConnection), (ScreenNames.Achievements, ScreenNames.AchievementsLoginNoConnection),
                (ScreenNames.GameOverAchievements, ScreenNames.GameOverAchievementsLoginNoConnection),
                (ScreenNames.GameOverShare, ScreenNames.GameOverShareLoginNoConnection));
            return;
        }
        if (IsLoggedIn) LogOut();
        LoginDialog.Open(Runtime, LoginDialogTemplate);
    }

    /// <summary>
    /// Ends the session and wipes the account's local values; the name, friend count and pending push stay.
    /// The wipe would lose what the server does not have yet (a best score a push sent as "no new value",
    /// say), so with a network the account's values go up first, every board's best included (the server
    /// keeps the higher), and the session ends when that write has been answered.
    /// </summary>
    public void LogOut()
    {
        if (_loggingOut) return;
        if (Services.Social.IsLoggedIn && Services.Network.HasNetwork && Prefs.Get(Keys.UserId).Length > 0)
        {
            _loggingOut = true;
            var hash = Settings.HashString;
            Send(ProfileRequests.PushCounters(Prefs, hash), null);
            // The values go as they are now, before the wipe; the account's finished games go up before them.
            var profile = ProfileRequests.WriteProfile(Prefs, hash, true, true, true, Prefs.Get(Keys.Rated) == 1);
            GameSends.Of(Runtime).SendThen(() => Send(profile, _ => FinishLogOut()), Prefs.Get(Keys.UserId));
        }
        else Services.Social.LogOut();
        ProfileMerge.WipeAccountValues(Prefs);
        AccountSection.RequestRedraw(Runtime);
    }

    private void FinishLogOut()
    {
        if (!_loggingOut) return;
        _loggingOut = false;
        Services.Social.LogOut();
        AccountSection.RequestRedraw(Runtime);
    }

    /// <summary>Sends the dialog's name and password; the dialog hears back about what the player can put right.</summary>
    internal void Submit(string name, string password, string? invite, bool signUp, Action<SocialLogin> fixable)
    {
        // A log-out still waiting for its last write ends now, before the new session starts.
        FinishLogOut();
        void Done(SocialLogin result)
        {
            if (result.Ok) OnAuthResult(LoginOutcome.LoggedIn);
            else if (result.Status == SocialLoginStatus.Failed) OnAuthResult(LoginOutcome.Failed);
            fixable(result);
        }
        if (signUp) Services.Social.SignUp(name, password, invite, Done);
        else Services.Social.LogIn(name, password, Done);
    }

    /// <summary>How the log-in dialog ended.</summary>
    public enum LoginOutcome { LoggedIn, Cancelled, Failed }

    /// <summary>The end of a log-in: cancelled is silent, a failure shows the login-failed popup, success starts the pull.</summary>
    public void OnAuthResult(LoginOutcome outcome)
    {
        if (outcome == LoginOutcome.Cancelled) return;
        if (outcome == LoginOutcome.Failed)
        {
            AccountPopup.Show(Runtime, LoginFailedTemplate, Find("Canvas"));
            return;
        }
        var social = Services.Social;
        social.GetMe(me =>
        {
            if (me == null) return;
            Prefs.Set(Keys.UserName, me.Name);
            // The greeting was drawn before the name arrived on a first log-in; it shows the name now.
            AccountSection.RequestRedraw(Runtime);
        });
        social.GetMe(OnIdReply);
        social.GetFriends(friends =>
        {
            if (friends == null) return;
            Prefs.Set(Keys.FriendCount, friends.Count);
            if (FriendLevel.Of(friends.Count) is { } level) Prefs.Set(Keys.FriendAchievementLevel, level);
        });
        AccountSection.RequestRedraw(Runtime);
        if (Prefs.Get(Keys.ScoreShared) == 1) ShareLink();
        if (Prefs.Get(Keys.FriendInvited) == 1)
        {
            SendInvitation();
            Prefs.Set(Keys.FriendInvited, 0);
        }
    }

    /// <summary>The id reply: the account's id, then the four pulls, started together.</summary>
    private void OnIdReply(SocialProfile? me)
    {
        if (me == null || me.Id.Length == 0) return;
        Prefs.Set(Keys.UserId, me.Id);
        var hash = Settings.HashString;
        Send(ProfileRequests.InsertInfo(Prefs, hash), null);
        Send(ProfileRequests.AchievementLogin(Prefs, hash), null);
        Send(ProfileRequests.GetProfile(Prefs), OnProfileReply);
        Send(ProfileRequests.GetCounters(Prefs), OnCountersReply);
    }

    private void OnProfileReply(string reply)
    {
        if (ProfileMerge.Profile(Prefs, reply) is { Any: true } m)
            GameSends.Of(Runtime).SendThen(() => Send(ProfileRequests.WriteProfile(Prefs, Settings.HashString, m.Survival, m.Classic, m.TimeAttack, m.Rated), null));
    }

    private void OnCountersReply(string reply)
    {
        if (!ProfileMerge.Counters(Prefs, reply)) return;
        if (Prefs.Get(Keys.ProfileUploadPending) == 1) PushAchievements();
        if (_loginFromAchievements)
        {
            _loginFromAchievements = false;
            CountersAppliedForAchievements?.Invoke();
            Prefs.Set(Keys.LoginFromAchievements, 0);
        }
    }

    // ------------------------------------------------------------------ push

    /// <summary>
    /// A push point (the main menu's every frame, the start of a game, closing an achievements panel): with
    /// local changes, a network and an account, the profile and the counters go up and "SaveToPost" is 0 at once.
    /// </summary>
    public void PushIfDirty()
    {
        if (!Services.Network.HasNetwork || !IsLoggedIn) return;
        var sends = GameSends.Of(Runtime);
        sends.AskAhead();
        if (!HasUnsentProgress())
        {
            // Games finished offline go up by themselves; the profile write follows their verification.
            if (sends.Due) sends.SendThen(null);
            return;
        }
        PushProfile();
        PushAchievements();
        Prefs.Set(Keys.ProfileUploadPending, 0);
    }

    /// <summary>
    /// "SaveToPost", or a board's flag that its new best is to go with the next push: a best raised by
    /// declining the revive offer sets only the flag, and would otherwise wait for the next log-in.
    /// </summary>
    private bool HasUnsentProgress() => Prefs.Get(Keys.ProfileUploadPending) == 1 || (_profilePushes == 0 && (Prefs.Get(Keys.ClassicBestChanged) == 1
        || Prefs.Get(Keys.SurvivalBestChanged) == 1 || Prefs.Get(Keys.TimeAttackBestChanged) == 1));

    // Profile pushes not yet answered: the board flags they carry are cleared only by their reply.
    private int _profilePushes;

    /// <summary>
    /// The profile push, after the finished games waiting to be sent (the server caps a best at the verified
    /// games); its reply, whatever it holds, clears the dirty flag and the three board flags.
    /// </summary>
    public void PushProfile()
    {
        _profilePushes++;
        GameSends.Of(Runtime).SendThen(() => Send(ProfileRequests.PushProfile(Prefs, Settings.HashString), ProfilePushed));
    }

    private void ProfilePushed(string reply)
    {
        _profilePushes--;
        Prefs.Set(Keys.ProfileUploadPending, 0);
        Prefs.Set(Keys.SurvivalBestChanged, 0);
        Prefs.Set(Keys.ClassicBestChanged, 0);
        Prefs.Set(Keys.TimeAttackBestChanged, 0);
    }

    void IAccountActions.PushProfileAndCounters()
    {
        PushProfile();
        PushAchievements();
    }

    void IAccountActions.PushCounters() => PushAchievements();

    void IAccountActions.LogInFromAchievements()
    {
        _loginFromAchievements = true;
        LogIn();
    }

    private void RedrawFriendTrackIfShown()
    {
        // The friend container may be hidden (a finished track); it comes back when its counts change.
        if (AchievementBoard.InScene(Runtime) is { } board) AchievementFill.RedrawFriendTrack(board);
    }

    /// <summary>The achievement-counters push (also after a friend level rose); its reply clears the dirty flag.</summary>
    public void PushAchievements() =>
        Send(ProfileRequests.PushCounters(Prefs, Settings.HashString), _ => Prefs.Set(Keys.ProfileUploadPending, 0));

    /// <summary>The level a high score has reached, written to its track.</summary>
    public void SaveNumAchie(IntKey highScore, IntKey level) => AchievementLevel.Derive(Runtime, highScore, level);

    private void Send(KeyValuePair<string, string>[] fields, Action<string>? onReply) => ServerRequest.Send(this, fields, onReply);

    // ------------------------------------------------------------------ share, invite, rate

    /// <summary>Copies the game's link to share; logged out, the share waits for the next successful log-in.</summary>
    public void Share()
    {
        if (!Services.Network.HasNetwork)
        {
            ShowConnectionPopup();
            Remap((ScreenNames.MainMenu, ScreenNames.MenuShareLoginNoConnection), (ScreenNames.GameOverShare, ScreenNames.GameOverShareLoginNoConnection));
            return;
        }
        if (IsLoggedIn) ShareLink();
        else
        {
            Prefs.Set(Keys.ScoreShared, 1);
            LogIn();
        }
    }

    private void ShareLink() => Services.Social.Share(link =>
    {
        Prefs.Set(Keys.ScoreShared, 0);
        if (link == null)
        {
            Toast.Show(Runtime, "The server did not answer", "Try sharing again in a moment.");
            return;
        }
        Services.Clipboard.Text = link;
        Toast.Show(Runtime, "Link copied to the clipboard", "Paste it anywhere to share the game.");
    });

    /// <summary>Copies an invite code and the game's link; logged out, the invitation waits for the next successful log-in.</summary>
    public void InviteFriends()
    {
        if (!Services.Network.HasNetwork)
        {
            ShowConnectionPopup();
            return;
        }
        if (!IsLoggedIn)
        {
            Prefs.Set(Keys.FriendInvited, 1);
            LogIn();
            return;
        }
        SendInvitation();
    }

    private void SendInvitation() => Services.Social.CreateInviteCode(code =>
    {
        if (code == null)
        {
            Toast.Show(Runtime, "The server did not answer", "Try inviting again in a moment.");
            return;
        }
        Services.Clipboard.Text = $"Come and play Tessera with me! Create an account with my invite code {code}: {Settings.StorePageUrl}";
        Toast.Show(Runtime, $"Invite code {code} copied", "Send it: a friend enters it when creating an account.");
    });

    /// <summary>Opens the game's page to rate it (or copies its link); the first rating pays its diamonds once.</summary>
    public void OpenRating()
    {
        if (!Services.Network.HasNetwork)
        {
            ShowConnectionPopup();
            Remap((ScreenNames.MainMenu, ScreenNames.MenuRateLoginNoConnection), (ScreenNames.Achievements, ScreenNames.AchievementsLoginNoConnection),
                (ScreenNames.GameOverAchievements, ScreenNames.GameOverAchievementsLoginNoConnection));
            return;
        }
        RatingPage.Open(Runtime);
    }

    /// <summary>The no-connection popup for an account action, with its retry-the-log-in button.</summary>
    public void ShowConnectionPopup() => Shell.MainMenu.ConnectionPopup.Show(Runtime, ConnectionPopupTemplate);

    private void Remap(params (string From, string To)[] pairs)
    {
        var now = ScreenState.Current(Runtime);
        foreach (var (from, to) in pairs)
            if (now == from)
            {
                ScreenState.Enter(Runtime, to);
                return;
            }
    }
}
