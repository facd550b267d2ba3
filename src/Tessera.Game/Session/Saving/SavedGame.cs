using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tessera.Game.Board;
using Tessera.Game.Modes;

namespace Tessera.Game.Session.Saving;

/// <summary>
/// A game in progress as plain data, enough to go on exactly where it stopped: the record of the game so far,
/// and where it stands: the board (what every cell holds, its colour, gem and bomb countdown), the tray, the
/// score, the revives and the open offer, the mode's clock and the drop count the next gem or bomb waits for.
///
/// Rules: the text form carries a version; a text of another version, or one whose values could not have come
/// from a game (a cell code, a piece name, a count out of range), is refused as a whole with the reason, so
/// a broken save is never half applied.
/// </summary>
public sealed record SavedGame
{
    public const int CurrentVersion = 1;

    public int Version { get; init; } = CurrentVersion;
    /// <summary>The mode's id ("Classic", "Survival", "TimeAttack").</summary>
    public string Mode { get; init; } = "";
    public int Score { get; init; }
    public int ReviveOffers { get; init; }
    /// <summary>Accepted drops in the board scene: every tenth brings a gem, every fifth a bomb.</summary>
    public int AcceptedDrops { get; init; }
    /// <summary>Ten rows, row 9 first, each ten cell codes apart by spaces: see <see cref="CellCode"/>.</summary>
    public string[] Rows { get; init; } = Array.Empty<string>();
    /// <summary>The pieces of tray slots 1 to 3 ("" for an empty slot).</summary>
    public string[] Tray { get; init; } = Array.Empty<string>();
    /// <summary>The revive offer was open: it opens again on continue.</summary>
    public bool OfferOpen { get; init; }
    public bool VideoRevivePending { get; init; }
    public bool VideoReviveUsed { get; init; }
    /// <summary>Time Attack's clock as it showed, and how far into its current second it was.</summary>
    public string Clock { get; init; } = "";
    public double SecondsSinceTick { get; init; }
    public bool LineClearedSinceTick { get; init; }
    public int PiecesFittingNowhere { get; init; }
    /// <summary>
    /// The record of the game so far (its rules version, seed and every move, tick and revive with its game
    /// time), from which the game is rebuilt on continue; the values above show it in the menu, and carry a
    /// game whose record cannot be replayed (a save from before records, a laid-out board).
    /// </summary>
    public string? Record { get; init; }

    [JsonIgnore] public GameMode? GameMode => Modes.GameMode.ById(Mode);

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>
    /// The game one shelf entry (or one file of the first, single-game format) holds, or null with the reason
    /// it cannot be used.
    /// </summary>
    public static SavedGame? Parse(JsonElement element, out string problem)
    {
        if (element.ValueKind != JsonValueKind.Object) { problem = "is not a JSON object"; return null; }
        if (!element.TryGetProperty(nameof(Version), out var v) || !v.TryGetInt32(out var version))
        { problem = "carries no version"; return null; }
        if (version != CurrentVersion) { problem = $"is of version {version}, and this game reads version {CurrentVersion}"; return null; }
        SavedGame? game;
        try
        {
            game = element.Deserialize<SavedGame>(Json);
        }
        catch (JsonException e)
        {
            problem = $"does not parse ({e.Message})";
            return null;
        }
        problem = game == null ? "is empty" : game.Problem() ?? "";
        return problem.Length == 0 ? game : null;
    }

    /// <summary>The save in <paramref name="json"/>, or null with the reason it cannot be used.</summary>
    public static SavedGame? Parse(string json, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return Parse(doc.RootElement, out problem);
        }
        catch (JsonException e)
        {
            problem = $"does not parse ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// A game in which no drop was made has nothing to go back to: it is neither kept nor offered. Every
    /// accepted drop scores, so a score of 0 with no drop counted is a game that never started.
    /// </summary>
    [JsonIgnore] public bool HasDrops => AcceptedDrops > 0 || Score > 0;

    private string? Problem()
    {
        if (GameMode == null) return $"names no mode that is played (\"{Mode}\")";
        if (Score < 0 || ReviveOffers < 0 || AcceptedDrops < 0) return "holds a negative count";
        if (Rows is not { Length: BoardState.Size } || Rows.Any(r => r == null || Codes(r).Length != BoardState.Size))
            return "does not hold a 10 × 10 board";
        foreach (var row in Rows)
            foreach (var code in Codes(row))
                if (!TryReadCell(code, out _)) return $"holds a cell it cannot read (\"{code}\")";
        if (Tray is not { Length: 3 } || Tray.Any(p => p == null || (p.Length > 0 && PieceCatalog.Lookup(p) == null)))
            return "does not hold a tray of three known pieces";
        if (Clock == null || Clock.Length > 0 && !int.TryParse(Clock, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            return "holds a clock that is not a number";
        if (!double.IsFinite(SecondsSinceTick) || SecondsSinceTick < 0 || SecondsSinceTick > 1.5) return "holds a clock tick out of range";
        if (PiecesFittingNowhere is < 0 or > 3) return "holds a no-fit count out of range";
        if (Record is { Length: > Tessera.Rules.Records.GameRecordText.MaxChars }) return "holds a record too long";
        return null;
    }

    // ------------------------------------------------------------------ cells

    /// <summary>One cell as saved.</summary>
    public readonly record struct Cell(CellKind Kind, int Colour, bool Gem, int BombCountdown);

    /// <summary>
    /// "." empty; "F3" filled in colour 3; "G3" the same with a gem on it; "D3" a diamond cell; "B3:7" a bomb
    /// showing 7.
    /// </summary>
    public static string CellCode(Cell c) => c.Kind switch
    {
        CellKind.Empty => ".",
        CellKind.Filled => (c.Gem ? "G" : "F") + c.Colour.ToString(CultureInfo.InvariantCulture),
        CellKind.Diamond => "D" + c.Colour.ToString(CultureInfo.InvariantCulture),
        _ => "B" + c.Colour.ToString(CultureInfo.InvariantCulture) + ":" + c.BombCountdown.ToString(CultureInfo.InvariantCulture),
    };

    public static bool TryReadCell(string? code, out Cell cell)
    {
        cell = default;
        if (code == ".") { cell = new Cell(CellKind.Empty, 0, false, 0); return true; }
        if (code is not { Length: >= 2 } || !char.IsAsciiDigit(code[1])) return false;
        int colour = code[1] - '0';
        if (colour > 7) return false;
        switch (code[0])
        {
            case 'F' or 'G' when code.Length == 2:
                cell = new Cell(CellKind.Filled, colour, code[0] == 'G', 0);
                return true;
            case 'D' when code.Length == 2:
                cell = new Cell(CellKind.Diamond, colour, true, 0);
                return true;
            case 'B' when code.Length > 3 && code[2] == ':'
                          && int.TryParse(code.AsSpan(3), NumberStyles.None, CultureInfo.InvariantCulture, out var left) && left is >= 1 and <= 99:
                cell = new Cell(CellKind.Bomb, colour, false, left);
                return true;
        }
        return false;
    }

    /// <summary>Cell n (row n ÷ 10 from the bottom) of a save that passed <see cref="Parse"/>.</summary>
    public Cell CellAt(int n)
    {
        TryReadCell(Codes(Rows[BoardState.Size - 1 - n / BoardState.Size])[n % BoardState.Size], out var cell);
        return cell;
    }

    private static string[] Codes(string row) => row.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    public static string[] RowsOf(BoardState board)
    {
        var rows = new string[BoardState.Size];
        var codes = new string[BoardState.Size];
        for (int r = 0; r < BoardState.Size; r++)
        {
            for (int c = 0; c < BoardState.Size; c++)
            {
                int n = r * BoardState.Size + c;
                codes[c] = CellCode(new Cell(board.KindAt(n), board.ColourAt(n), board.HasGem(n), board.BombCountdownAt(n)));
            }
            rows[BoardState.Size - 1 - r] = string.Join(' ', codes);
        }
        return rows;
    }
}
