/*
 * Records each form post as it is sent and passes its answer back through the runtime's queue,
 * either at once or when a test releases it.
 */
using Tessera.Platform;

namespace Tessera.Game.Tests.Online.Account;

/// <summary>Form posts answered by a test's function, on the next frame or held until the test releases them.</summary>
public sealed class HeldPoster(Func<Runtime> runtime) : IFormPoster
{
    private readonly List<(string Action, Action Reply)> _held = new();

    public Func<IReadOnlyList<KeyValuePair<string, string>>, string> Reply { get; set; } = _ => "";
    public bool Hold { get; set; }
    public List<IReadOnlyList<KeyValuePair<string, string>>> Posts { get; } = new();

    public IEnumerable<string> Actions => Posts.Select(p => p[0].Value);

    /// <summary>
    /// Throws when no such post was made, so a missing push fails the test.
    /// </summary>
    public Dictionary<string, string> Last(string action) =>
        Posts.Last(p => p[0].Value == action).ToDictionary(f => f.Key, f => f.Value);

    public void Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, Action<string> onReply)
    {
        Posts.Add(fields);
        // The answer is worked out when the post is made, even if it is held, so changing Reply
        // later does not affect it.
        var text = Reply(fields);
        if (Hold) _held.Add((fields[0].Value, () => onReply(text)));
        else runtime().Post(() => onReply(text));
    }

    public void Release(string action)
    {
        // Takes the oldest held reply with that action.
        int i = _held.FindIndex(h => h.Action == action);
        Assert.True(i >= 0, $"no held {action} reply");
        var reply = _held[i].Reply;
        _held.RemoveAt(i);
        runtime().Post(reply);
    }
}
