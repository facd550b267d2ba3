namespace Tessera.Rules.Protocol;

/// <summary>The names of a request's form fields. Case matters; several keep the spelling the boards' data was first stored under.</summary>
public static class ProtocolFields
{
    public const string Action = "action";
    public const string UserId = "userId";
    /// <summary>The player's session token, carried right after "userId" so the server can tell the id is the sender's.</summary>
    public const string Token = "token";
    /// <summary>A shared request token: the account's for the login notices and writes, the boards' own for board reads.</summary>
    public const string Hash = "hash";
    public const string Name = "name";

    public const string Diamonds = "diamondAmount";
    public const string SurvivalScore = "bombScore";
    public const string ClassicScore = "classicScore";
    public const string TimeAttackScore = "rushScore";
    public const string Rated = "isRate";

    public const string FriendClaimed = "friendGotten";
    public const string FriendLevel = "friendAchie";
    public const string SurvivalClaimed = "BombGotten";
    public const string SurvivalLevel = "BombAchie";
    public const string ClassicClaimed = "ClassicGotten";
    public const string ClassicLevel = "ClassicAchie";
    public const string TimeAttackClaimed = "RushGotten";
    public const string TimeAttackLevel = "RushAchie";

    // A verified game: the mode asked for at its start, the id the server issued, the record sent at its end.
    public const string Mode = "mode";
    public const string GameId = "gameId";
    public const string Record = "record";

    // Which board a read means (a <see cref="BoardNames"/> word), the day of a daily board (yyyy-MM-dd, UTC;
    // today when left out), and whose game a record read asks for.
    public const string Board = "board";
    public const string Date = "date";
    public const string Player = "player";

    /// <summary>The form field that carries a profile value in the profile write.</summary>
    public static string Of(ProfileField field) => field switch
    {
        ProfileField.Diamonds => Diamonds,
        ProfileField.SurvivalScore => SurvivalScore,
        ProfileField.ClassicScore => ClassicScore,
        ProfileField.TimeAttackScore => TimeAttackScore,
        ProfileField.Rated => Rated,
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };

    /// <summary>The form field that carries a counter in the counters write.</summary>
    public static string Of(CounterField field) => field switch
    {
        CounterField.FriendClaimed => FriendClaimed,
        CounterField.FriendLevel => FriendLevel,
        CounterField.SurvivalClaimed => SurvivalClaimed,
        CounterField.SurvivalLevel => SurvivalLevel,
        CounterField.ClassicClaimed => ClassicClaimed,
        CounterField.ClassicLevel => ClassicLevel,
        CounterField.TimeAttackClaimed => TimeAttackClaimed,
        CounterField.TimeAttackLevel => TimeAttackLevel,
        _ => throw new ArgumentOutOfRangeException(nameof(field)),
    };
}
