using System.Globalization;
using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Board;
using Tessera.Game.Board.Control;
using Tessera.Game.Shell;
using Tessera.Game.Shell.InGame;
using Tessera.Platform;
using Tessera.Rules.Board;

namespace Tessera.Game.Modes.Revive;

/// <summary>
/// The buttons of the revive panel that every game over opens: pay 5 × the offers of this game in diamonds,
/// watch a rewarded video (once a game), or decline. A revive empties rows 7 to 9, brings the music and the
/// tray back and undoes the mode's threat (bombs defused, clock refilled). The choices go to the session's
/// <see cref="ReviveOffer"/>, whose countdown reads them.
/// </summary>
public sealed class RevivePanelController : Behaviour
{
    public const string VideoPlacement = "rewardedVideo";
    public const double CloseTime = 1.0;

    public required BoardView View { get; init; }
    public SceneObject Panel { get; set; } = null!;
    public SceneObject ShopTemplate { get; set; } = null!;
    // Set once the offer is settled (revived or declined): the panel may still be on screen for its 1-s close,
    // and nothing pressed then may charge, revive or end anything.
    private bool _settled;

    /// <summary>Panel opening: no video offer when none is ready or one was already watched in this game.</summary>
    public override void Start()
    {
        if (!Services.RewardedVideo.IsReady(VideoPlacement) || Prefs.Get(Keys.VideoReviveUsed) == 1)
        {
            if (Part("ViewAdsBtn") is { } ads) ads.ActiveSelf = false;
            // The diamond revive then stands alone in the middle of its row.
            if (Part("BtnReviveDiamond") is { } diamond) diamond.LocalPosition = diamond.LocalPosition with { X = 0 };
        }
    }

    /// <summary>Revive with diamonds.</summary>
    public void ReviveWithDiamonds()
    {
        if (_settled) return;
        ScreenState.Apply(Runtime, ClockChange.Run);
        Offer.PressRevive(Prefs);
        var mode = GameMode.ById(Prefs.Get(Keys.GameMode));
        if (mode == null) return;

        int price = Tessera.Rules.Modes.ReviveRules.Price(View.Session.ReviveOffers);
        if (Prefs.Get(Keys.TotalGems) >= price)
        {
            Settle(revived: true);
            ClosePanel();
            // The balance is the player's, kept in the preferences (the shop adds to it): the game pays from it.
            View.Session.Game?.SetDiamonds(Prefs.Get(Keys.TotalGems));
            Prefs.Add(Keys.TotalGems, -price);
            var (emptied, defused) = Revive(Tessera.Rules.Play.ReviveChoice.Diamonds);
            ShowThreeRows(emptied);
            Controller?.Policy.UndoThreat(ReviveKind.Diamonds, defused);
            DiamondText();
            MusicBack();
            ScreenState.Enter(Runtime, ScreenNames.Playing, tray: TrayChange.Undim);
            EventLog.Log(Runtime, mode.ContinueEvent);
            CheckBoard();
        }
        else
        {
            Runtime.Instantiate(ShopTemplate, Find("Canvas"));
            ScreenState.Enter(Runtime, ScreenNames.ReviveShop);
            EventLog.Log(Runtime, mode.ShopEvent);
        }
    }

    /// <summary>Revive with a rewarded video.</summary>
    public void ReviveWithVideo()
    {
        if (_settled) return;
        Offer.SetVideoPending(Prefs, true);
        if (Part("Countdown")?.Text?.Value == "0")
        {
            Offer.SetVideoPending(Prefs, false); // the offer has run out
            return;
        }
        Services.RewardedVideo.Show(VideoPlacement, OnVideoResult);
    }

    public void OnVideoResult(AdResult result)
    {
        switch (result)
        {
            case AdResult.Failed:
                Services.Log.Error("The ad failed to be shown.");
                return;
            case AdResult.Skipped:
                Services.Log.Warn("The ad was skipped before reaching the end.");
                return;
        }
        // A video that ends after the offer was settled some other way grants nothing more.
        if (_settled || Owner.IsDestroyed || Owner.IsDestroyPending) return;
        Settle(revived: true);
        // Play goes on: should the clock still stand where the revive shop's back key left it, it must run
        // again, or the revived game would stay frozen.
        ScreenState.Apply(Runtime, ClockChange.Run);
        ClosePanel();
        var (emptied, defused) = Revive(Tessera.Rules.Play.ReviveChoice.Video);
        ShowThreeRows(emptied);
        MusicBack();
        ScreenState.Apply(Runtime, ClockChange.Keep, TrayChange.Undim);
        if (GameMode.ById(Prefs.Get(Keys.GameMode)) != null) Controller?.Policy.UndoThreat(ReviveKind.Video, defused);
        Prefs.Set(Keys.VideoReviveUsed, 1);
        EventLog.Log(Runtime, "continue_with_Ads");
        Offer.SetVideoPending(Prefs, false);
        ScreenState.Enter(Runtime, ScreenNames.Playing);
        CheckBoard();
    }

    /// <summary>Decline: the game ends at once.</summary>
    public void Decline()
    {
        if (_settled) return;
        Settle(revived: false);
        ScreenState.Apply(Runtime, ClockChange.Run);
        Offer.Decline(Prefs);
        View.Session.Game?.Revive(Tessera.Rules.Play.ReviveChoice.Decline, View.Session.GameTime(Runtime));
        if (GameMode.ById(Prefs.Get(Keys.GameMode)) is { } mode)
        {
            if (mode == GameMode.TimeAttack) Prefs.Set(Keys.ShareScorePending, 1);
            int score = View.Session.Score;
            if (score > Prefs.Get(mode.HighScore))
            {
                Prefs.Set(mode.HighScore, score);
                Prefs.Set(Keys.ShareScorePending, 1);
                Prefs.Set(mode.UpdateFlag, 1);
            }
            LogEndEvent(mode.EndCounter.Name, Prefs.Get(mode.HighScore));
        }
        View.Session.NotifyGameEnded(Runtime);
        ScreenState.Enter(Runtime, ScreenNames.GameOver);
        Runtime.LoadScene(SceneNames.GameOver);
    }

    public void LogEndEvent(string eventName, int highscore)
    {
        int n = Prefs.GetInt(eventName) + 1;
        Prefs.SetInt(eventName, n);
        Services.Analytics.LogEvent(eventName + "_" + n.ToString(CultureInfo.InvariantCulture), highscore);
    }

    // ------------------------------------------------------------------ shared steps

    /// <summary>A control or text of this panel (by name, also while hidden).</summary>
    private SceneObject? Part(string name) => ReviveOffer.PartOf(Panel, name);

    private void Settle(bool revived)
    {
        _settled = true;
        foreach (var o in Panel.SelfAndDescendants())
            if (o.Button != null && o != Panel) o.Button.Interactable = false;
        if (revived) Offer.Close();
    }

    /// <summary>The board's no-fit check on the revived board: nothing may fit even now.</summary>
    private void CheckBoard() => Controller?.CheckAfterRevive();

    private ReviveOffer Offer => View.Session.Revive;

    /// <summary>The board this offer revives.</summary>
    private BoardController? Controller => Offer.Board;

    private void ClosePanel() =>
        Runtime.Tweens.ScaleTo(Panel, new Vector3(0, 0, 1), CloseTime).OnComplete(() => Runtime.Destroy(Panel));

    /// <summary>
    /// The game's revive: it empties every filled cell of rows 7 to 9 (no points, no sound, and gems found
    /// there pay nothing), defuses the bombs and refills the clock. Returns the cells it emptied and the bombs
    /// it defused, for the view.
    /// </summary>
    private (CellMask Emptied, CellMask Defused) Revive(Tessera.Rules.Play.ReviveChoice choice)
    {
        var board = View.Board;
        var rows = ~board.EmptyMask & RevivedRows;
        var bombs = board.BombMask;
        if (View.Session.Game is { } game)
        {
            var result = game.Revive(choice, View.Session.GameTime(Runtime));
            if (!result.Revived) Services.Log.Error("the game refused the revive: " + Tessera.Rules.Play.RefusalText.Describe(result.Refusal));
        }
        else
            for (int n = Tessera.Rules.Modes.ReviveRules.FirstClearedCell; n < BoardState.CellCount; n++) board.EmptyForRevive(n);
        return (rows & board.EmptyMask, bombs & ~board.BombMask);
    }

    private static readonly CellMask RevivedRows = PieceMasks.AllCells & ~CellMask.Below(Tessera.Rules.Modes.ReviveRules.FirstClearedCell);

    /// <summary>The cells the revive emptied fade out.</summary>
    private void ShowThreeRows(CellMask emptied)
    {
        for (int n = 70; n <= 99; n++)
        {
            if ((emptied & PieceMasks.Bit(n)) == CellMask.Zero) continue;
            // The fade belongs to the cell, not to this panel, which may go before the fade is over.
            var cell = View[n];
            var owner = (Behaviour?)cell.GetBehaviour<PlacementPreview>() ?? this;
            owner.StartRoutine(View.Flash(n, 0.5, 0.2));
            View.ShowKind(n);
        }
    }

    private void MusicBack()
    {
        Prefs.Set(Keys.MusicStoppedAtGameEnd, 0);
        if (Prefs.Get(Keys.MusicOn) == 1) SoundManager.Instance(Runtime)?.PlayMusic();
    }


    private void DiamondText()
    {
        if (Find("TotalGems") is { Text: { } t }) t.Value = Prefs.Get(Keys.TotalGems).ToString(CultureInfo.InvariantCulture);
        Prefs.Set(Keys.ProfileUploadPending, 1);
    }
}
