using Tessera.Desktop.Drawing;

namespace Tessera.Desktop.Tests.Text;

/// <summary>Which font draws a character: the game's font first, then fallbacks in use, then the system's candidates.</summary>
public sealed class FontChainTests
{
    private const int Alef = 0x05D0, Han = 0x4E2D, Smile = 0x1F600;

    private readonly Dictionary<string, FontFile> _files = new()
    {
        ["hebrew.ttf"] = TinyFont.Of("hebrew.ttf", Alef, 0x05D1),
        ["cjk.ttf"] = TinyFont.Of("cjk.ttf", Han, 'A'),
    };
    private readonly List<string> _opened = new();
    private readonly List<int> _asked = new();

    private FontChain Chain(params string[] candidates) => new(TinyFont.Of("game.ttf", 'A', 'b', 0x141), cp =>
    {
        _asked.Add(cp);
        return candidates;
    }, path =>
    {
        _opened.Add(path);
        return _files.GetValueOrDefault(path);
    });

    [Fact]
    public void A_character_the_game_font_lacks_comes_from_the_first_candidate_that_has_it_and_stays_with_it()
    {
        var chain = Chain("missing.ttf", "cjk.ttf", "hebrew.ttf");
        Assert.Same(chain.Primary, chain.FaceFor('A'));
        Assert.Same(chain.Primary, chain.FaceFor(0x141)); // Ł
        Assert.Empty(_asked);

        Assert.Equal("hebrew.ttf", chain.FaceFor(Alef)!.Source);
        Assert.Equal(["missing.ttf", "cjk.ttf", "hebrew.ttf"], _opened);
        // The next Hebrew letter is found in the font already taken: the system is not asked again.
        Assert.Equal("hebrew.ttf", chain.FaceFor(0x05D1)!.Source);
        Assert.Equal([Alef], _asked);
        Assert.Equal("cjk.ttf", chain.FaceFor(Han)!.Source);
        Assert.Equal(["hebrew.ttf", "cjk.ttf"], chain.Fallbacks.Select(f => f.Source));
        // Files looked at once are not read again for the next character.
        Assert.Equal(["missing.ttf", "cjk.ttf", "hebrew.ttf"], _opened);
    }

    [Fact]
    public void A_character_no_font_has_is_searched_for_once()
    {
        var chain = Chain("cjk.ttf", "hebrew.ttf");
        Assert.Null(chain.FaceFor(Smile));
        Assert.Null(chain.FaceFor(Smile));
        Assert.Equal([Smile], _asked);
        Assert.Empty(chain.Fallbacks);
    }

    [Fact]
    public void The_search_for_one_character_reads_a_bounded_number_of_files()
    {
        var many = Enumerable.Range(0, 40).Select(i => $"other{i}.ttf").ToArray();
        var chain = Chain(many);
        Assert.Null(chain.FaceFor(Han));
        Assert.True(_opened.Count <= FontChain.MaxCandidatesPerCharacter, $"{_opened.Count} files read");
    }
}
