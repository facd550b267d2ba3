using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.WebUtilities;
using Tessera.Server.Http;

namespace Tessera.Server.Tests;

/// <summary>
/// Short forms are split by the server itself; whatever a client sends must come out as the framework's own
/// reader gives it (first value of each name, in order), or be refused where that reader refuses it.
/// </summary>
public sealed class FormBodyTests
{
    public static TheoryData<string> Bodies => new()
    {
        "action=get_lbClassic&userId=12&token=abc&hash=x",
        "", "&", "&&", "=", "==", "a", "a=", "=b", "a&b=1", "a=1&a=2&A=3", "a=1&&b=2&", "&a=1",
        "a=b=c", "a+b=c+d", "%61=%62", "a=%2B%26%3D", "a=%", "a=%4", "a=%zz", "a=%%41", "%=%",
        "name=%C3%A9l%C3%A8ve", "a=%E2%82%AC", "a=%E2%82", "a=%FF%FE%C3%28", "a=%C0%AF", "a=%ED%A0%80", "a=%F4%90%80%80",
        "a=%00b", "a=\u00e9", "na%20me=va%20lue", "a=+%20+", "%F0%9F%98%80=%F0%9F%98%80",
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_short_form_splits_as_the_framework_reads_it(string body) =>
        Assert.Equal(await FrameworkAsync(Encoding.UTF8.GetBytes(body)), Fields(FormBody.ParseUrlEncoded(Encoding.UTF8.GetBytes(body))));

    [Fact]
    public async Task Raw_bytes_that_are_not_UTF8_and_forms_over_the_limits_are_treated_alike()
    {
        List<byte[]> bodies =
        [
            [.. "a="u8, 0xFF, 0xFE, 0xC3, 0x28, .. "&b=1"u8],
            [0xC3, .. "=1"u8],
            [.. "a="u8, 0x00, .. "b"u8],
            [.. "a"u8, 0x00, .. "=b"u8],
            Encoding.ASCII.GetBytes(string.Join('&', Enumerable.Range(0, 1024).Select(i => $"f{i}=1"))),
            Encoding.ASCII.GetBytes(string.Join('&', Enumerable.Range(0, 20).Select(i => $"f{i}={i}")) + "&F3=x&f19=y&F20=z&f20=w&f0"),
            Encoding.ASCII.GetBytes(string.Join('&', Enumerable.Range(0, 1025).Select(i => $"f{i}=1"))),
            Encoding.ASCII.GetBytes("a" + string.Concat(Enumerable.Repeat("&a", 1100))),
            Encoding.ASCII.GetBytes(new string('k', 2048) + "=1"),
            Encoding.ASCII.GetBytes(new string('k', 2049) + "=1"),
            Encoding.ASCII.GetBytes(new string('k', 2049)),
        ];
        // Random forms over the characters that matter to the split and the decoding, from a fixed seed.
        var random = new Random(20261225);
        var alphabet = "ab=&%+2BFfC3A9E0D8"u8.ToArray();
        for (int i = 0; i < 5000; i++)
            bodies.Add(Enumerable.Range(0, random.Next(0, 24)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());

        var differ = new List<string>();
        foreach (var body in bodies)
            if (!Equal(await FrameworkAsync(body), Fields(FormBody.ParseUrlEncoded(body)))) differ.Add(Encoding.Latin1.GetString(body));
        Assert.Empty(differ);
    }

    private static string[]? Fields(List<KeyValuePair<string, string>>? fields) => fields?.Select(f => f.Key + "\n" + f.Value).ToArray();

    private static bool Equal(string[]? a, string[]? b) => a == null ? b == null : b != null && a.SequenceEqual(b);

    private static async Task<string[]?> FrameworkAsync(byte[] body)
    {
        try
        {
            // A copy: the framework's reader decodes in place, in the buffer it is given.
            var form = await new FormPipeReader(PipeReader.Create(new ReadOnlySequence<byte>(body.ToArray()))).ReadFormAsync();
            return form.Select(f => f.Key + "\n" + FormBody.First(f.Value)).ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }
}
