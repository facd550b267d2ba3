/*
 * Checks how a server request ties its reply to the behaviour that asked. The poster keeps the
 * reply callbacks, so the test can destroy one asker first and answer afterwards, then run frames
 * and see which callbacks were heard.
 */
using Tessera.Game.Online;
using Tessera.Platform;
using Tessera.Platform.Headless;

namespace Tessera.Game.Tests.Online;

public class ServerRequestTests
{
    /// <summary>
    /// Does nothing itself; it gives a request an owner that can be destroyed.
    /// </summary>
    private sealed class Asker : Behaviour;

    /// <summary>Holds every reply until the test lets it go.</summary>
    private sealed class HeldPoster : IFormPoster
    {
        /// <summary>
        /// In the order of sending, so an index below names one request: 0 and 1 belong to "Kept",
        /// 2 to "Gone".
        /// </summary>
        public List<(string Action, Action<string> Answer)> Held { get; } = new();
        public void Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, Action<string> onReply) => Held.Add((fields[0].Value, onReply));
    }

    [Fact]
    public void A_reply_reaches_its_asker_even_empty_and_one_that_comes_after_the_asker_has_gone_is_dropped()
    {
        var poster = new HeldPoster();
        var services = new Services
        {
            Audio = new RecordingAudio(), Analytics = new RecordingAnalytics(), Log = new ListLog(), Random = new SplitMixRandom(1),
            Application = new ManualApplication(), FormPoster = poster,
        };
        var rt = new Runtime(services, new Preferences(new MemoryPreferenceStorage()));
        void Frame() => rt.Step(HeadlessHost.FrameTime, new InputState.Sample(default, false, false, false, false));
        var kept = rt.Create("Kept").AddBehaviour(new Asker());
        var gone = rt.Create("Gone").AddBehaviour(new Asker());
        var heard = new List<string>();

        ServerRequest.Send(kept, [new("action", "ping")], r => heard.Add("kept:" + r));
        ServerRequest.Send(kept, [new("action", "failed")], r => heard.Add("failed:" + r));
        ServerRequest.Send(gone, [new("action", "ping")], r => heard.Add("gone:" + r));
        // The frame after this lets the destruction finish before any answer is given.
        rt.Destroy(gone.Owner);
        Frame();
        Assert.Empty(heard);

        poster.Held[0].Answer("pong");
        // A null answer must reach the asker as an empty string, hence "failed:" with nothing
        // after it.
        poster.Held[1].Answer(null!);
        poster.Held[2].Answer("pong");
        Frame();
        Frame();
        Assert.Equal(["kept:pong", "failed:"], heard);
    }
}
