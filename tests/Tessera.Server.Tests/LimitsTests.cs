/*
 * Sends HTTP requests to a live server to check its reply headers, its body size limit and its
 * rate limit. Each test starts its own server, so the request allowance used up in one cannot
 * affect the other. The header check is shared, and it is applied to refusals as well as to
 * successes.
 */
using System.Net;

namespace Tessera.Server.Tests;

public sealed class LimitsTests
{
    /// <summary>
    /// GetValues throws when the header is missing and Single throws when it appears twice, so
    /// exactly one value passes.
    /// </summary>
    private static void AssertPlainAndNosniff(HttpResponseMessage reply)
    {
        Assert.Equal("text/plain", reply.Content.Headers.ContentType?.MediaType);
        Assert.Equal("nosniff", reply.Headers.GetValues("X-Content-Type-Options").Single());
    }

    [Fact]
    public async Task Every_kind_of_reply_is_plain_text_with_nosniff_and_an_oversized_body_gets_413()
    {
        await using var server = await LiveServer.StartAsync();
        using (var ok = await server.Http.PostAsync("", new FormUrlEncodedContent([new("action", "get_updateSignal")])))
        {
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
            AssertPlainAndNosniff(ok);
        }
        using (var missing = await server.Http.GetAsync("no/such/page"))
        {
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
            AssertPlainAndNosniff(missing);
        }
        // StringContent is sent as text/plain, so the refusal is for the content type, whatever
        // the body holds.
        using (var notForm = await server.Http.PostAsync("", new StringContent("<html>")))
        {
            Assert.Equal(HttpStatusCode.UnsupportedMediaType, notForm.StatusCode);
            AssertPlainAndNosniff(notForm);
        }
        using (var big = await server.Http.PostAsync("account/signup", new FormUrlEncodedContent([new("name", new string('a', 20_000)), new("password", "password1")])))
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, big.StatusCode);
            AssertPlainAndNosniff(big);
        }
        // Looks under the first 24 letters of the oversized name, so a server that cut the name
        // short and stored it would fail here.
        Assert.Null(await server.Core.Store.FindAccountByNameAsync(new string('a', 24)));
    }

    [Fact]
    public async Task A_burst_past_the_clients_allowance_gets_429()
    {
        await using var server = await LiveServer.StartAsync("--Tessera:RatePermitsPerSecond=1", "--Tessera:RateBurst=5");
        var statuses = new List<HttpStatusCode>();
        // With a burst of 5 and one permit a second, 30 requests could all pass only if the loop
        // took about 25 seconds.
        for (int i = 0; i < 30; i++)
        {
            using var reply = await server.Http.GetAsync("health");
            statuses.Add(reply.StatusCode);
            if (reply.StatusCode == HttpStatusCode.TooManyRequests) AssertPlainAndNosniff(reply);
        }
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
    }
}
