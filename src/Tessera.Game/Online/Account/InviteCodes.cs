using System.Text.RegularExpressions;

namespace Tessera.Game.Online.Account;

/// <summary>
/// Invite codes as the game server makes them: ten capital letters and digits, without the ones that are
/// easily mistaken for another (I, O, 0, 1). A friend pastes the whole message the game copied ("… my invite
/// code K7TQ2MZ9HX: https://…"), so the code is found inside what was pasted.
/// </summary>
public static partial class InviteCodes
{
    public const int Length = 10;

    [GeneratedRegex("(?<![A-Za-z0-9])[A-HJ-NP-Z2-9]{10}(?![A-Za-z0-9])")]
    private static partial Regex Exact();

    // The same code typed in small letters: the server reads codes without case.
    [GeneratedRegex("(?<![A-Za-z0-9])[A-HJ-NP-Za-hj-np-z2-9]{10}(?![A-Za-z0-9])")]
    private static partial Regex AnyCase();

    /// <summary>The invite code inside a pasted text, or the text itself when it holds none.</summary>
    public static string FindIn(string pasted)
    {
        if (Exact().Match(pasted) is { Success: true } m) return m.Value;
        if (AnyCase().Match(pasted) is { Success: true } lower) return lower.Value.ToUpperInvariant();
        return pasted;
    }
}
