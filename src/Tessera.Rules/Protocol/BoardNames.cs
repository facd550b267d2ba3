using System.Globalization;
using Tessera.Rules.Modes;

namespace Tessera.Rules.Protocol;

/// <summary>The boards a player can stand on, as the protocol names them.</summary>
public enum BoardName { Classic, Survival, TimeAttack, Daily }

/// <summary>
/// The words the protocol uses for modes and boards ("mode" of a started game, "board" of a read), and the
/// daily challenge's date form. The daily challenge is played on Classic rules; its word only says which
/// board the game stands on.
/// </summary>
public static class BoardNames
{
    public const string Classic = "Classic", Survival = "Survival", TimeAttack = "TimeAttack", Daily = "Daily";

    /// <summary>The date form of the daily challenge: the UTC day, year first.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    public static string Word(BoardName board) => board switch
    {
        BoardName.Classic => Classic,
        BoardName.Survival => Survival,
        BoardName.TimeAttack => TimeAttack,
        BoardName.Daily => Daily,
        _ => throw new ArgumentOutOfRangeException(nameof(board)),
    };

    public static string Word(GameMode mode) => Word(Of(mode));

    public static BoardName Of(GameMode mode) => mode switch
    {
        GameMode.Classic => BoardName.Classic,
        GameMode.Survival => BoardName.Survival,
        GameMode.TimeAttack => BoardName.TimeAttack,
        _ => throw new ArgumentOutOfRangeException(nameof(mode)),
    };

    /// <summary>The board a word names; exact spelling only, as the server matches every protocol word.</summary>
    public static BoardName? Parse(string? word) => word switch
    {
        Classic => BoardName.Classic,
        Survival => BoardName.Survival,
        TimeAttack => BoardName.TimeAttack,
        Daily => BoardName.Daily,
        _ => null,
    };

    /// <summary>The rules a board's games are played on.</summary>
    public static GameMode Rules(BoardName board) => board switch
    {
        BoardName.Survival => GameMode.Survival,
        BoardName.TimeAttack => GameMode.TimeAttack,
        _ => GameMode.Classic,
    };

    public static string DateText(DateOnly day) => day.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static bool TryDate(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}
