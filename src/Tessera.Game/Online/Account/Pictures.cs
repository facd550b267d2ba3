using Tessera.Platform;

namespace Tessera.Game.Online.Account;

/// <summary>Players' pictures as sprites: one name per player and size, carrying the PNG the server sent.</summary>
public static class Pictures
{
    public static Sprite Of(string userId, int side, byte[] png) => new($"picture:{userId}:{side}") { Png = png };
}
