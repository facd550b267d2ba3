using System.Numerics;
using Tessera.Game.Assets;
using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>
/// "Friend requests" under the settings panel's account section, while logged in: the players asking to be
/// the player's friends, each with an accept and a decline button. The list is asked for each time the panel
/// opens and after every log-in or log-out; an answered request leaves the list once the server has taken the
/// answer, and a failed answer puts its buttons back.
/// </summary>
public sealed class FriendRequestsList : Behaviour
{
    public const string ObjectName = "FriendRequests";
    public const int RowsShown = 1;

    private readonly List<SceneObject> _rows = new();
    private SceneObject _panel = null!, _card = null!, _empty = null!, _more = null!;
    private bool _wasOpen, _wasLoggedIn, _stale;
    private int _asked; // numbers the fetches, so a late reply to an older one is dropped

    /// <summary>Builds the list as a strip under the settings box of <paramref name="panel"/>, clear of the banner: one request at a time, and how many more wait.</summary>
    public static FriendRequestsList Build(SceneObject panel)
    {
        // The behaviour sits on a holder that stays active, so it still sees log-ins while the card is hidden.
        var holder = Ui.Node(panel, ObjectName, new Vector2(0, -478), new Vector2(560, 124));
        var card = Ui.Plate(holder, "FriendRequestsCard", Vector2.Zero, new Vector2(560, 124), Sprites.Panel);
        var list = holder.AddBehaviour(new FriendRequestsList { _panel = panel, _card = card });
        Ui.Label(card, "FriendRequestsTitle", new Vector2(-262, 34), "Friend requests", 26, Ui.Gold, TextAlign.Left);
        list._empty = Ui.Label(card, "FriendRequestsNone", new Vector2(0, -20), "No one is asking right now", 22, Ui.SoftInk);
        list._more = Ui.Label(card, "FriendRequestsMore", new Vector2(262, 34), "", 20, Ui.SoftInk, TextAlign.Right);
        card.ActiveSelf = false;
        return list;
    }

    public override void Update()
    {
        bool open = _panel.LocalScale.X > 0;
        bool loggedIn = AccountSync.LoggedIn(Runtime);
        if (loggedIn != _wasLoggedIn)
        {
            _card.ActiveSelf = loggedIn;
            Show([]);
            _stale = true;
        }
        // Asked for only while the panel is open: a log-in elsewhere costs no request.
        if (open && (!_wasOpen || _stale) && loggedIn)
        {
            _stale = false;
            Fetch();
        }
        _wasOpen = open;
        _wasLoggedIn = loggedIn;
    }

    private void Fetch()
    {
        int ask = ++_asked;
        Services.Social.GetFriendRequests(requests =>
        {
            if (ask == _asked && !Owner.IsDestroyed && requests != null) Show(requests);
        });
    }

    private void Show(IReadOnlyList<SocialProfile> requests)
    {
        foreach (var row in _rows) Runtime.Destroy(row);
        _rows.Clear();
        for (int i = 0; i < Math.Min(RowsShown, requests.Count); i++) _rows.Add(Row(i, requests[i]));
        _empty.ActiveSelf = requests.Count == 0;
        _more.Text!.Value = requests.Count > RowsShown ? $"+{requests.Count - RowsShown} more" : "";
    }

    private SceneObject Row(int index, SocialProfile from)
    {
        var row = Ui.Node(_card, "FriendRequest" + index, new Vector2(0, -20 - index * 62), new Vector2(540, 56));
        var name = Ui.Label(row, "FriendRequestName", new Vector2(-262, 0), from.Name, 28, Ui.Ink, TextAlign.Left);
        name.Size = new Vector2(270, 40);
        var accept = Ui.IconRowButton(row, "BtnAcceptFriend", new Vector2(82, 0), new Vector2(124, 52), Sprites.ButtonGreen, "ACCEPT", captionSize: 21);
        var decline = Ui.IconRowButton(row, "BtnDeclineFriend", new Vector2(212, 0), new Vector2(124, 52), Sprites.ButtonRed, "DECLINE", captionSize: 21);
        accept.Button!.OnClick(() => Answer(from.Id, true, accept, decline));
        decline.Button!.OnClick(() => Answer(from.Id, false, accept, decline));
        return row;
    }

    private void Answer(string userId, bool accept, SceneObject acceptButton, SceneObject declineButton)
    {
        acceptButton.Button!.Interactable = declineButton.Button!.Interactable = false;
        Services.Social.AnswerFriendRequest(userId, accept, ok =>
        {
            if (Owner.IsDestroyed) return;
            if (ok) Fetch();
            else if (!acceptButton.IsDestroyed) acceptButton.Button!.Interactable = declineButton.Button!.Interactable = true;
        });
    }
}
