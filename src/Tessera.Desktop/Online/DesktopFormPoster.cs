using Tessera.Online;
using Tessera.Platform;
using Tessera.Rules.Protocol;

namespace Tessera.Desktop.Online;

/// <summary>
/// The game's form posts to the game server. A request naming a "userId" gets the session's "token" right
/// after it, so the server can tell the player is who the id says. Any failure or refusal replies "", except
/// a finished game the server refused (422, "refused: REASON"): that body is handed on, so the game can tell
/// a record that will never pass from a network that failed.
/// </summary>
public sealed class DesktopFormPoster(IOnlineBackend backend, Session session, FrameDelivery delivery) : IFormPoster
{
    public void Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, Action<string> onReply)
    {
        var sent = WithToken(fields, session.Current?.Token);
        delivery.Deliver(async () =>
        {
            var reply = await backend.ProtocolAsync(url, sent);
            if (reply.Status is >= 200 and < 300) return reply.BodyText;
            return reply.Status == RefusedStatus && reply.BodyText.StartsWith(RefusedPrefix, StringComparison.Ordinal) ? reply.BodyText : "";
        }, "", onReply);
    }

    public const int RefusedStatus = 422;
    public const string RefusedPrefix = "refused:";

    public static IReadOnlyList<KeyValuePair<string, string>> WithToken(IReadOnlyList<KeyValuePair<string, string>> fields, string? token)
    {
        if (token == null || fields.Any(f => f.Key == ProtocolFields.Token)) return fields;
        int at = -1;
        for (int i = 0; i < fields.Count && at < 0; i++)
            if (fields[i].Key == ProtocolFields.UserId) at = i;
        if (at < 0) return fields;
        var list = fields.ToList();
        list.Insert(at + 1, new(ProtocolFields.Token, token));
        return list;
    }
}
