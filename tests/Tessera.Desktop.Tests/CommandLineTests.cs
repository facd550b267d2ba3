/*
 * Pins down the command-line grammar through two tables: lines that must parse to an exact set of
 * options, and lines that must be refused with a given message. Both go through the same splitter
 * into CommandLine.Parse, whose result carries either options or an error, with the other one
 * null.
 */
using Tessera.Desktop.Cli;

namespace Tessera.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each expected value names just the options its line sets; the rest stay at their defaults,
    /// so an option switched on by mistake fails the comparison too. The rows cover both spellings,
    /// "--name value" and "--name=value", and the largest seed, 2^64 - 1.
    /// </summary>
    public static TheoryData<string, Options> Good => new()
    {
        { "", new Options() },
        { "--data-dir /tmp/x --seed 42", new Options { DataDir = "/tmp/x", Seed = 42 } },
        { "--seed=18446744073709551615", new Options { Seed = ulong.MaxValue } },
        { "--headless --script -", new Options { Headless = true, Script = "-" } },
        { "--script s.txt --size 540x960", new Options { Script = "s.txt", Size = (540, 960) } },
        { "--size=1080X1920", new Options { Size = (1080, 1920) } },
        { "--help", new Options { Help = true } },
        { "--stats --msaa", new Options { Stats = true, Msaa = true } },
        { "--headless --help", new Options { Headless = true, Help = true } },
        { "--server http://127.0.0.1:8080", new Options { Server = new Uri("http://127.0.0.1:8080") } },
        { "--server=https://play.example/tessera/", new Options { Server = new Uri("https://play.example/tessera/") } },
        { "--replay game.txt", new Options { Replay = "game.txt" } },
        { "--headless --replay game.txt", new Options { Headless = true, Replay = "game.txt" } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Accepts(string line, Options expected)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.Null(r.Error);
        Assert.Equal(expected, r.Options);
    }

    /// <summary>
    /// The rows mark boundaries with the accepted table: a seed of 2^64 is one too many, and
    /// --headless alone is refused though --headless --help is not. A following word that starts
    /// with "--" is not taken as a value, whereas "-1" is taken and then fails as a number.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--headless needs --script")]
    [InlineData("--frobnicate", "unknown option \"--frobnicate\"")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed --headless", "--seed needs a value")]
    [InlineData("--seed -1", "--seed takes a whole number")]
    [InlineData("--seed 1.5", "--seed takes a whole number")]
    [InlineData("--seed 18446744073709551616", "--seed takes a whole number")]
    [InlineData("--seed 1 --seed 2", "--seed is given more than once")]
    [InlineData("--size 540", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size 0x960", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size 540x-960", "--size takes WIDTHxHEIGHT")]
    [InlineData("--size 99999x960", "--size takes WIDTHxHEIGHT")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--headless=yes --script -", "--headless takes no value")]
    [InlineData("--server", "--server needs a value")]
    [InlineData("--replay", "--replay needs a value")]
    [InlineData("--replay a.txt --script b.txt", "--replay and --script cannot be used together")]
    [InlineData("--server 127.0.0.1:8080", "--server takes the server's http:// or https:// address")]
    [InlineData("--server file:///etc/passwd", "--server takes the server's http:// or https:// address")]
    public void Refuses(string line, string message)
    {
        var r = CommandLine.Parse(Split(line));
        Assert.Null(r.Options);
        // A fragment is enough, so the full message may say more than the table does.
        Assert.Contains(message, r.Error);
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments at all rather than one empty argument.
    /// Quotes are not understood, so a value in the tables cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
