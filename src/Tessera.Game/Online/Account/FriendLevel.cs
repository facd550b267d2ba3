namespace Tessera.Game.Online.Account;

/// <summary>The friend track's level from the number of friends who play: 1 for one to four, then one more per five.</summary>
public static class FriendLevel
{
    /// <summary>The level, or null for no friends (the stored level is then left alone).</summary>
    public static int? Of(int friends) => friends switch
    {
        <= 0 => null,
        < 5 => 1,
        _ => friends / 5 + 1,
    };
}
