using Tessera.Game.Shell;
using Tessera.Platform;

namespace Tessera.Game.Online;

/// <summary>
/// The game's one way to ask its server: post a form to the configured server, wait for the reply text
/// (empty on any failure) as a routine of the asking behaviour, then hand the text on. The routine ends with
/// its behaviour's object, so a reply that comes after its screen has gone touches nothing.
/// </summary>
public static class ServerRequest
{
    public static Routine Send(Behaviour owner, IReadOnlyList<KeyValuePair<string, string>> fields, Action<string>? onReply = null) =>
        owner.StartRoutine(Exchange(owner.Runtime, fields, onReply));

    private static IEnumerator<Wait?> Exchange(Runtime rt, IReadOnlyList<KeyValuePair<string, string>> fields, Action<string>? onReply)
    {
        var reply = new Pending<string>();
        rt.Services.FormPoster.Post(GameSettings.Of(rt).ServerUrl, fields, text => reply.Complete(text ?? ""));
        yield return reply.Wait();
        onReply?.Invoke(reply.Value ?? "");
    }
}
