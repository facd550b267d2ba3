/*
 * Checks which names the server treats as the same, which it refuses, and how it shows the ones it
 * accepts. Everything goes through sign-up, login and profile requests. The test framework makes a
 * new instance for each test and each data row, so InitializeAsync gives every case a fresh server
 * with no accounts left from another.
 */
using System.Net;
using System.Text.Json;

namespace Tessera.Server.Tests;

public sealed class NameTests : IAsyncLifetime
{
    private LiveServer _server = null!;

    public async Task InitializeAsync() => _server = await LiveServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Returns the reply unchecked, for names that may be refused; LiveServer.SignUpAsync asserts
    /// success and is used where the name must be accepted.
    /// </summary>
    private Task<(HttpStatusCode Status, string Body)> SignUp(string name) =>
        _server.PostAsync("account/signup", ("name", name), ("password", "password1"));

    /// <summary>
    /// Conflict marks a name taken for alice, BadRequest a name refused in itself. Created only
    /// marks a name that may be used: the server answers such a sign-up with OK, and the test
    /// translates it.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> PassingForAlice => new()
    {
        { "\u0430lice", HttpStatusCode.Conflict },        // Cyrillic а
        { "ａｌｉｃｅ", HttpStatusCode.Conflict },           // full width
        { "al\u0131ce", HttpStatusCode.Conflict },        // dotless ı
        { "alice\u0301", HttpStatusCode.Conflict },       // combining acute
        { "ALICE", HttpStatusCode.Conflict },
        { "a l i c e", HttpStatusCode.Created },           // not a look-alike: spaces show
        { "alice\u200B", HttpStatusCode.BadRequest },     // zero-width space
        { "ali\u00ADce", HttpStatusCode.BadRequest },     // soft hyphen
        { "\u202Ealice", HttpStatusCode.BadRequest },     // an override never closed
        { "\u200B", HttpStatusCode.BadRequest },
        { "\u202E", HttpStatusCode.BadRequest },
        { "\u3164", HttpStatusCode.BadRequest },          // Hangul filler
        { "---", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(PassingForAlice))]
    public async Task Once_alice_exists_no_name_that_passes_for_it_is_taken(string name, HttpStatusCode expected)
    {
        // The account must exist first, since a Conflict row such as "ALICE" clashes only with a
        // name already stored.
        await _server.SignUpAsync("alice");
        var (status, body) = await SignUp(name);
        Assert.Equal(expected == HttpStatusCode.Created ? HttpStatusCode.OK : expected, status);
        // The text is checked only for conflicts; for the other rows the status is enough.
        if (expected == HttpStatusCode.Conflict) Assert.Equal("that name is taken", body);
        // The original still logs in by its name, however the look-alike fared.
        Assert.Equal(HttpStatusCode.OK, (await _server.PostAsync("account/login", ("name", "Alice"), ("password", "password1"))).Status);
    }

    /// <summary>
    /// Both orders are run because the name stored first differs. In the first row the stored name
    /// has no sign, so Replace leaves "kelvin" as it is; in the second the expected name is
    /// "Kelvin", with a capital K.
    /// </summary>
    [Theory]
    [InlineData("kelvin", "\u212Aelvin")]
    [InlineData("\u212Aelvin", "kelvin")]
    public async Task The_kelvin_sign_and_the_letter_k_make_one_name_whichever_comes_first(string first, string second)
    {
        var (_, token) = await _server.SignUpAsync(first);
        Assert.Equal((HttpStatusCode.Conflict, "that name is taken"), await SignUp(second));
        // Kept in NFKC: the sign is shown as the letter it stands for.
        Assert.Equal(first.Replace('\u212A', 'K'), JsonDocument.Parse((await _server.GetAsync("me?fields=id,first_name", token)).Body).RootElement.GetProperty("first_name").GetString());
    }

    [Fact]
    public async Task Honest_names_in_any_script_sign_up_and_log_in_as_typed()
    {
        // All these names go to one server, so they must also not clash with each other.
        string[] names = ["Zoë", "Łukasz", "Дима", "דוד", "山田太郎", "محمد", "Nguyễn", "Ann Lee"];
        foreach (var name in names)
        {
            var (id, token) = await _server.SignUpAsync(name);
            // The name must come back character for character, which shows that normalising for
            // comparison does not alter these names.
            Assert.Equal(name, JsonDocument.Parse((await _server.GetAsync("me?fields=id,first_name", token)).Body).RootElement.GetProperty("first_name").GetString());
            var (status, body) = await _server.PostAsync("account/login", ("name", name), ("password", "password1"));
            Assert.Equal(HttpStatusCode.OK, status);
            // The login reply begins with the player's id, which ties it to the account just made.
            Assert.StartsWith(id, body);
        }
        // Typed decomposed, a name is the same name.
        Assert.Equal(HttpStatusCode.OK, (await _server.PostAsync("account/login", ("name", "Zoe\u0308"), ("password", "password1"))).Status);
    }
}
