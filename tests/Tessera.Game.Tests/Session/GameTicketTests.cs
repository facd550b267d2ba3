/*
 * Feeds raw replies to a GameTicket and checks its verdict: an id, a seed and, for the daily
 * board, a date must all be well formed, or the ticket fails.
 */
using Tessera.Game.Session;
using Tessera.Rules.Protocol;

namespace Tessera.Game.Tests.Session;

/// <summary>Which "start_game" answers the game deals from; anything else leaves the game on a local seed.</summary>
public sealed class GameTicketTests
{
    /// <summary>
    /// The seed is an unsigned 64-bit number: 18446744073709551615 is the largest that fits and one
    /// more is refused, as are a sign and a leading space. An empty id or one with a path in it
    /// fails too, and the daily date must be written year first.
    /// </summary>
    [Theory]
    [InlineData(BoardName.Classic, "0191a2b3c4d5e6f7-x</next>18446744073709551615", true)]
    [InlineData(BoardName.Daily, "d1</next>42</next>2026-12-25", true)]
    [InlineData(BoardName.Classic, "", false)]
    [InlineData(BoardName.Classic, "g1", false)]
    [InlineData(BoardName.Classic, "g1</next>-42", false)]
    [InlineData(BoardName.Classic, "g1</next> 42", false)]
    [InlineData(BoardName.Classic, "g1</next>18446744073709551616", false)]
    [InlineData(BoardName.Classic, "../x</next>42", false)]
    [InlineData(BoardName.Classic, "</next>42", false)]
    [InlineData(BoardName.Daily, "d1</next>42", false)]
    [InlineData(BoardName.Daily, "d1</next>42</next>25.12.2026", false)]
    public void An_answer_is_taken_whole_or_not_at_all(BoardName board, string reply, bool taken)
    {
        var ticket = new GameTicket(board);
        Assert.Equal(taken, ticket.Answer(reply));
        Assert.Equal((taken, !taken), (ticket.Answered, ticket.Failed));
        // The first answer stands: a second one changes nothing.
        Assert.Equal(taken, ticket.Answer("other</next>1</next>2026-01-01"));
    }
}
