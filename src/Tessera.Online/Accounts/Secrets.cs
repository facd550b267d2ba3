using System.Security.Cryptography;
using System.Text;

namespace Tessera.Online.Accounts;

/// <summary>Random secrets, the hashes under which they are stored, and a comparison that takes the same time whatever the input.</summary>
public static class Secrets
{
    private const string CodeAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>A session token: 32 random bytes, URL-safe base64.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>An invite code of ten letters and digits, none that can be mistaken for another.</summary>
    public static string NewInviteCode() => RandomNumberGenerator.GetString(CodeAlphabet, 10);

    /// <summary>A player id: fifteen decimal digits, the first not zero.</summary>
    public static string NewUserId() =>
        RandomNumberGenerator.GetString("123456789", 1) + RandomNumberGenerator.GetString("0123456789", 14);

    /// <summary>The stored form of a token or code: its SHA-256, in hex. Tokens are long and random, so no salt is needed.</summary>
    public static string HashOf(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>Equal texts, compared through their hashes so that neither the length nor a common prefix shows in the time taken.</summary>
    public static bool SameSecret(string? given, string expected) =>
        given != null && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
