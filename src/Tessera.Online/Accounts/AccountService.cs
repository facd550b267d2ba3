using System.Text.Json.Nodes;
using Tessera.Online.Accounts.Names;
using Tessera.Online.Storage;
using Tessera.Rules.Protocol;

namespace Tessera.Online.Accounts;

/// <summary>
/// The account service the game signs in with: accounts with salted password hashes, session tokens kept
/// only as hashes, names that cannot pass for one another, friends by consent (a request by name that the
/// other accepts, or an invite code given at sign-up), a share link and generated pictures. Each operation
/// takes the request's values and answers a <see cref="ServiceReply"/>; the caller is a transport.
/// Passwords and tokens are never logged or echoed.
/// </summary>
public sealed partial class AccountService
{
    public const int MinPasswordLength = 8, MaxPasswordLength = 128;

    private readonly IGameStore _store;
    private readonly OnlineSettings _settings;
    private readonly TimeProvider _clock;
    private readonly PasswordHasher _hasher;
    private readonly Lazy<string> _decoyHash;

    public AccountService(IGameStore store, OnlineSettings settings, TimeProvider clock)
    {
        _store = store;
        _settings = settings;
        _clock = clock;
        _hasher = new PasswordHasher(settings.PasswordIterations);
        Tokens = new SessionTokens(store, settings, clock);
        // Checked against when no account has the name, so an unknown name takes as long as a wrong password.
        _decoyHash = new Lazy<string>(() => _hasher.Hash(Secrets.NewToken()));
    }

    public SessionTokens Tokens { get; }

    public Avatars Avatars { get; } = new();

    /// <summary>A new account: "USERID&lt;/next&gt;TOKEN"; 409 for a name taken; 400 saying what was refused.</summary>
    public async Task<ServiceReply> SignUpAsync(string? name, string? password, string? invite, CancellationToken ct = default)
    {
        var checkedName = PlayerNames.Check(name ?? "", _settings.MaxNameLength);
        if (checkedName.Problem is { } refused) return ServiceReply.Text(refused, 400);
        if (PasswordProblem(password) is { } problem) return ServiceReply.Text(problem, 400);
        string? inviter = null;
        if (!string.IsNullOrWhiteSpace(invite))
        {
            inviter = await _store.FindInviteAsync(Secrets.HashOf(NormalInviteCode(invite)), _clock.GetUtcNow(), _settings.InviteLifetime, ct);
            if (inviter == null) return ServiceReply.Text("that invite code is not known or has expired", 400);
        }
        var (clean, key, skeleton) = (checkedName.Name, checkedName.Key, checkedName.Skeleton);
        if (await NameTakenAsync(key, skeleton, ct)) return NameTaken;
        var hash = _hasher.Hash(password!);
        for (int attempt = 0; ; attempt++)
        {
            if (await NameTakenAsync(key, skeleton, ct)) return NameTaken;
            var account = new StoredAccount(Secrets.NewUserId(), clean, key, hash, _clock.GetUtcNow());
            if (await _store.CreateAccountAsync(account, skeleton, ct))
            {
                if (inviter != null) await _store.AddFriendsAsync(account.UserId, inviter, ct);
                return await SignedIn(account.UserId, ct);
            }
            // Taken between the look-up and the write, by name or (rarely) by id: look again.
            if (attempt == 3) return NameTaken;
        }
    }

    private static readonly ServiceReply NameTaken = ServiceReply.Text("that name is taken", 409);

    // Taken by the log-in key, or by a name that looks the same.
    private async ValueTask<bool> NameTakenAsync(string key, string skeleton, CancellationToken ct) =>
        await _store.FindAccountByNameAsync(key, ct) != null || await _store.IsNameSkeletonTakenAsync(skeleton, ct);

    /// <summary>The accounts a typed name may stand for: by its key now, then by the key an older account was given.</summary>
    private async ValueTask<List<StoredAccount>> AccountsNamedAsync(string? typed, CancellationToken ct)
    {
        var found = new List<StoredAccount>(1);
        foreach (var key in PlayerNames.LookupKeys(typed ?? "", _settings.MaxNameLength))
            if (await _store.FindAccountByNameAsync(key, ct) is { } account && !found.Exists(a => a.UserId == account.UserId)) found.Add(account);
        return found;
    }

    private static string? PasswordProblem(string? password) => (password?.Length ?? 0) switch
    {
        < MinPasswordLength => $"a password needs at least {MinPasswordLength} characters",
        > MaxPasswordLength => $"a password may have at most {MaxPasswordLength} characters",
        _ => null,
    };

    /// <summary>"USERID&lt;/next&gt;TOKEN", or 401 for an unknown name or a wrong password alike.</summary>
    public async Task<ServiceReply> LogInAsync(string? name, string? password, CancellationToken ct = default)
    {
        // Almost always one account or none; two only when an older account's name now folds to another's.
        var candidates = await AccountsNamedAsync(name, ct);
        StoredAccount? account = null;
        if (candidates.Count == 0) PasswordHasher.Verify(password ?? "", _decoyHash.Value);
        else account = candidates.Find(a => PasswordHasher.Verify(password ?? "", a.PasswordHash));
        if (account == null) return ServiceReply.Text("wrong name or password", 401);
        return await SignedIn(account.UserId, ct);
    }

    private async Task<ServiceReply> SignedIn(string userId, CancellationToken ct) =>
        ServiceReply.Text(userId + WireText.Separator + await Tokens.IssueAsync(userId, ct));

    /// <summary>Revokes the token; answers the same whether or not it was live.</summary>
    public async Task<ServiceReply> LogOutAsync(string? token, CancellationToken ct = default)
    {
        await Tokens.RevokeAsync(token ?? "", ct);
        return ServiceReply.Text("");
    }

    /// <summary>{"id":…} and, when the fields ask for it, "first_name".</summary>
    public async Task<ServiceReply> MeAsync(string? token, string? fields, CancellationToken ct = default)
    {
        if (await AccountOf(token, ct) is not { } account) return Unauthorized;
        var json = new JsonObject { ["id"] = account.UserId };
        var asked = (fields ?? "id,first_name").Split(',', StringSplitOptions.TrimEntries);
        if (asked.Contains("first_name") || asked.Contains("name")) json["first_name"] = account.Name;
        return ServiceReply.Json(json.ToJsonString());
    }

    /// <summary>{"data":[{"id":…,"name":…},…]}: the player's friends.</summary>
    public async Task<ServiceReply> FriendsAsync(string? token, CancellationToken ct = default)
    {
        if (await Tokens.UserOfAsync(token, ct) is not { } userId) return Unauthorized;
        var data = new JsonArray();
        foreach (var f in await _store.FriendsAsync(userId, ct)) data.Add(new JsonObject { ["id"] = f.UserId, ["name"] = f.Name });
        return ServiceReply.Json(new JsonObject { ["data"] = data }.ToJsonString());
    }

    /// <summary>
    /// With a name, asks that player to be a friend (answered the same whether or not the name exists, so the
    /// reply tells nothing about other players); without one, answers an invite code for a newcomer's sign-up.
    /// </summary>
    public async Task<ServiceReply> InviteAsync(string? token, string? name, CancellationToken ct = default)
    {
        if (await Tokens.UserOfAsync(token, ct) is not { } userId) return ServiceReply.Text("not logged in", 401);
        if (string.IsNullOrWhiteSpace(name))
        {
            var code = Secrets.NewInviteCode();
            await _store.AddInviteAsync(Secrets.HashOf(code), userId, _clock.GetUtcNow(), ct);
            return ServiceReply.Text(code);
        }
        var named = await AccountsNamedAsync(name, ct);
        if (named.Count > 0 && named[0].UserId != userId)
            await _store.RequestFriendAsync(userId, named[0].UserId, _clock.GetUtcNow(), FriendRequestLimits.Default, ct);
        return ServiceReply.Text("");
    }

    /// <summary>The game's page link, to share.</summary>
    public async Task<ServiceReply> ShareAsync(string? token, CancellationToken ct = default)
    {
        if (await Tokens.UserOfAsync(token, ct) == null) return ServiceReply.Text("not logged in", 401);
        return ServiceReply.Text(_settings.ShareLink);
    }

    /// <summary>The id's generated picture as a PNG; 404 for text that cannot be an id.</summary>
    public ServiceReply Picture(string? userId, int? width, int? height)
    {
        if (string.IsNullOrEmpty(userId) || userId.Length > 64 || !userId.All(char.IsAsciiLetterOrDigit)) return ServiceReply.Text("no such picture", 404);
        return ServiceReply.Png(Avatars.Picture(userId, width ?? Avatars.DefaultSize, height ?? Avatars.DefaultSize));
    }

    private async ValueTask<StoredAccount?> AccountOf(string? token, CancellationToken ct) =>
        await Tokens.UserOfAsync(token, ct) is { } id ? await _store.FindAccountAsync(id, ct) : null;

    private static readonly ServiceReply Unauthorized =
        ServiceReply.Json(new JsonObject { ["error"] = new JsonObject { ["message"] = "not logged in" } }.ToJsonString(), 401);

    private static string NormalInviteCode(string code) => code.Trim().ToUpperInvariant();
}
