using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Tessera.Online.Storage;
using Tessera.Rules.Protocol;

namespace Tessera.Online.Games;

/// <summary>
/// The day's deal, the same for every player: its seed is an HMAC of the UTC date under a server secret, so
/// nobody can work out a day's seed before the server gives it out. The secret is the "DailySecret" setting,
/// or, when that is empty, a random one made the first time and kept in the store (so a restart keeps the
/// day's deal). It is never written to a log or a reply.
/// </summary>
public sealed class DailyChallenge(IGameStore store, OnlineSettings settings, TimeProvider clock)
{
    /// <summary>Days a day's board is kept: today and the 29 before.</summary>
    public const int KeptDays = 30;

    private const string SecretName = "daily-seed";
    private byte[]? _secret;

    public DateOnly Today => Day(clock.GetUtcNow());

    public static DateOnly Day(DateTimeOffset at) => DateOnly.FromDateTime(at.UtcDateTime);

    public static DateTimeOffset Start(DateOnly day) => new(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero);

    /// <summary>Whole seconds until the next day's challenge, at least 1.</summary>
    public int SecondsLeft()
    {
        var now = clock.GetUtcNow();
        return (int)Math.Max(1, Math.Ceiling((Start(Day(now).AddDays(1)) - now).TotalSeconds));
    }

    /// <summary>A day whose board is still kept (today or one of the days before), as the boards' reads take them.</summary>
    public bool Kept(DateOnly day) => day <= Today && day > Today.AddDays(-KeptDays);

    /// <summary>A day's games are taken until this time: the day's end, plus the late allowance for games running at midnight.</summary>
    public DateTimeOffset Closes(DateOnly day) => Start(day.AddDays(1)) + settings.DailyLateSubmission;

    /// <summary>No game of the day can be submitted any more, so its records can be shown without being copied onto its board.</summary>
    public bool Closed(DateOnly day) => clock.GetUtcNow() >= Closes(day);

    public async ValueTask<ulong> SeedAsync(DateOnly day, CancellationToken ct)
    {
        var key = await SecretAsync(ct);
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(key, Encoding.UTF8.GetBytes("tessera-daily " + BoardNames.DateText(day)), mac);
        return BinaryPrimitives.ReadUInt64LittleEndian(mac);
    }

    private async ValueTask<byte[]> SecretAsync(CancellationToken ct)
    {
        if (Volatile.Read(ref _secret) is { } known) return known;
        var secret = settings.DailySecret.Length > 0
            ? Encoding.UTF8.GetBytes(settings.DailySecret)
            : await store.KeepSecretAsync(SecretName, RandomNumberGenerator.GetBytes(32), ct);
        Volatile.Write(ref _secret, secret);
        return secret;
    }
}
