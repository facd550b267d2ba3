/*
 * Turns a GameRecord into lines of text and back, with Write and Read as mirror images: a change
 * to a key, an entry letter or a choice word in one needs the same change in the other. Reading
 * starts at Parse, which throws, or TryParse, which reports; both end in Read, which takes five
 * header lines in fixed order and then loops over the entries. Read pulls its lines from NextLine,
 * sharing a position and a line number with it by reference. Each step answers a failure with an
 * error text, and the first one ends the reading.
 */
using System.Globalization;
using System.Text;
using Tessera.Rules.Modes;
using Tessera.Rules.Play;

namespace Tessera.Rules.Records;

/// <summary>
/// The text form of a <see cref="GameRecord"/>: a header of five lines, then one line per entry.
/// <code>
/// tessera-game 1
/// mode Classic
/// seed 42
/// diamonds 0
/// start 0
/// m 1.25 1 44      a drop: time, slot, anchor cell
/// t 2.2666666666   a clock tick: time
/// r 9.5 diamonds   a revive choice: time, diamonds | video | decline | expire
/// p 9.5            a tap that woke a clock held while nothing fitted: time
/// </code>
/// Times are invariant round-trip decimals. The reader is meant for text from anyone: it is bounded (size,
/// line length, entries), takes nothing it does not know, and says on which line and why it stopped.
/// Whether the entries make a legal game is the replay's question, not the reader's.
/// </summary>
public static class GameRecordText
{
    public const string Magic = "tessera-game";
    /// <summary>
    /// Compared with the text's length before any line is cut from it, so an oversized text costs
    /// no parsing.
    /// </summary>
    public const int MaxChars = 4_000_000;
    public const int MaxLineLength = 64;
    public const int MaxEntries = 200_000;

    public static string Write(GameRecord record)
    {
        // Only a starting capacity: 64 characters for the header and 16 an entry, where "m 1.25 1
        // 44" and its line end take 12. Longer times just make the builder grow.
        var sb = new StringBuilder(64 + record.Entries.Count * 16);
        var inv = CultureInfo.InvariantCulture;
        // Line ends are written as '\n' rather than the platform's own, so one record gives the
        // same text everywhere.
        sb.Append(Magic).Append(' ').Append(record.RulesVersion.ToString(inv)).Append('\n');
        sb.Append("mode ").Append(record.Mode.ToString()).Append('\n');
        sb.Append("seed ").Append(record.Seed.ToString(inv)).Append('\n');
        sb.Append("diamonds ").Append(record.StartDiamonds.ToString(inv)).Append('\n');
        // "R" keeps every bit of a double, so a replay of the parsed text compares the same times
        // with the clock as the game did.
        sb.Append("start ").Append(record.StartTime.ToString("R", inv)).Append('\n');
        foreach (var e in record.Entries)
        {
            switch (e.Kind)
            {
                case EntryKind.Move:
                    sb.Append("m ").Append(e.Time.ToString("R", inv)).Append(' ').Append(e.Move.Slot.ToString(inv))
                        .Append(' ').Append(e.Move.Anchor.ToString(inv)).Append('\n');
                    break;
                case EntryKind.Tap:
                    sb.Append("p ").Append(e.Time.ToString("R", inv)).Append('\n');
                    break;
                case EntryKind.Tick:
                    sb.Append("t ").Append(e.Time.ToString("R", inv)).Append('\n');
                    break;
                // Revive entries land here, and so would a kind added later without its own case.
                default:
                    sb.Append("r ").Append(e.Time.ToString("R", inv)).Append(' ').Append(ChoiceWord(e.Choice)).Append('\n');
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Reads a record; a text that is not one gives a <see cref="FormatException"/> saying where and why.</summary>
    public static GameRecord Parse(string text) =>
        TryParse(text, out var record, out var error) ? record! : throw new FormatException(error);

    /// <summary>
    /// Exactly one of record and error is non-null afterwards, since Read sets the record only as
    /// its last step.
    /// </summary>
    public static bool TryParse(string? text, out GameRecord? record, out string? error)
    {
        record = null;
        error = Read(text, ref record);
        return error == null;
    }

    /// <summary>
    /// Answers null on success, otherwise the message for the caller.
    /// </summary>
    private static string? Read(string? text, ref GameRecord? record)
    {
        if (text == null) return "no record";
        if (text.Length > MaxChars) return $"the record is longer than {MaxChars} characters";
        int lineNo = 0, pos = 0;
        var header = new string[5];
        string[] keys = { Magic, "mode", "seed", "diamonds", "start" };
        for (int h = 0; h < 5; h++)
        {
            if (!NextLine(text, ref pos, ref lineNo, out var line, out var err)) return err ?? $"line {lineNo + 1}: the header ends early";
            int space = line.IndexOf(' ');
            if (space < 0 || line.AsSpan(0, space).ToString() != keys[h])
                return $"line {lineNo}: expected \"{keys[h]} …\", found {Quote(line)}";
            header[h] = line[(space + 1)..];
        }
        // NumberStyles.None takes digits only, so a sign, a space or an empty value is refused.
        // The version is not compared here; Replayer does that.
        if (!int.TryParse(header[0], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
            return $"line 1: the rules version {Quote(header[0])} is not a number";
        if (ParseMode(header[1]) is not { } mode)
            return $"line 2: {Quote(header[1])} is not a mode (Classic, Survival, TimeAttack)";
        if (!ulong.TryParse(header[2], NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
            return $"line 3: the seed {Quote(header[2])} is not a whole number from 0 to {ulong.MaxValue}";
        if (!int.TryParse(header[3], NumberStyles.None, CultureInfo.InvariantCulture, out int diamonds))
            return $"line 4: the diamonds {Quote(header[3])} are not a whole number from 0 to {int.MaxValue}";
        if (!TryTime(header[4], out double start)) return $"line 5: the start time {Quote(header[4])} is not a time";

        var result = new GameRecord(mode, seed, diamonds, start, version);
        // Starting from the start time means the first entry cannot come before the game began.
        double last = start;
        // NextLine answers false both at the end and for a bad line. Without the second condition
        // a bad line would pass for the end, and a cut-off record would be accepted.
        while (NextLine(text, ref pos, ref lineNo, out var line, out var err) || err != null)
        {
            if (err != null) return err;
            // Blank lines between entries are allowed, yet still counted, so later messages name
            // the right line.
            if (line.Length == 0) continue;
            if (result.Entries.Count >= MaxEntries) return $"line {lineNo}: more than {MaxEntries} entries";
            // Two spaces in a row give an empty part, which then fails as a time or shifts the
            // part count, so "t  5" is refused.
            var parts = line.Split(' ');
            if (parts.Length < 2 || !TryTime(parts[1], out double time))
                return $"line {lineNo}: expected an entry (\"m TIME SLOT CELL\", \"t TIME\", \"p TIME\" or \"r TIME CHOICE\"), found {Quote(line)}";
            // Equal times pass: a tick and a tap may both stand at 9.5.
            if (time < last) return $"line {lineNo}: the time {Quote(parts[1])} is earlier than the entry before";
            last = time;
            switch (parts[0])
            {
                // The part count belongs to the match, so "t 5 1" falls through to the default and
                // is refused instead of losing its last part.
                case "m" when parts.Length == 4:
                    if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int slot) || slot is < 1 or > 3)
                        return $"line {lineNo}: the slot {Quote(parts[2])} is not 1, 2 or 3";
                    // No lower bound is needed, as the digits-only style already rules out a minus
                    // sign.
                    if (!int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int cell) || cell > 99)
                        return $"line {lineNo}: the cell {Quote(parts[3])} is not a board cell (0 to 99)";
                    result.AddMove(time, new Move(slot, cell));
                    break;
                case "t" when parts.Length == 2:
                    result.AddTick(time);
                    break;
                case "p" when parts.Length == 2:
                    result.AddTap(time);
                    break;
                case "r" when parts.Length == 3:
                    if (ParseChoice(parts[2]) is not { } choice)
                        return $"line {lineNo}: {Quote(parts[2])} is not a revive choice (diamonds, video, decline, expire)";
                    result.AddRevive(time, choice);
                    break;
                default:
                    return $"line {lineNo}: expected an entry (\"m TIME SLOT CELL\", \"t TIME\", \"p TIME\" or \"r TIME CHOICE\"), found {Quote(line)}";
            }
        }
        record = result;
        return null;
    }

    /// <summary>The next line without its end; false at the end of the text or with <paramref name="error"/> for a line too long.</summary>
    private static bool NextLine(string text, ref int pos, ref int lineNo, out string line, out string? error)
    {
        line = "";
        error = null;
        if (pos >= text.Length) return false;
        int end = text.IndexOf('\n', pos);
        if (end < 0) end = text.Length;
        // Counted before the checks below, so their messages name the line being read.
        lineNo++;
        int length = end - pos;
        // Accepts Windows line ends. Just one '\r' is dropped; any other is refused by the
        // character check.
        if (length > 0 && text[end - 1] == '\r') length--;
        // Checked before Substring, so an overlong line is never copied. The line end does not
        // count towards the limit.
        if (length > MaxLineLength)
        {
            error = $"line {lineNo}: longer than {MaxLineLength} characters";
            return false;
        }
        line = text.Substring(pos, length);
        // After a last line without '\n' this is one past the text's length, which is why the end
        // test uses >=.
        pos = end + 1;
        foreach (char ch in line)
            if (ch < ' ' || ch > '~')
            {
                error = $"line {lineNo}: holds a character that no record has (\\x{(int)ch:X2})";
                return false;
            }
        return true;
    }

    /// <summary>
    /// Exponents are allowed because "R" writes small values that way, such as 1E-05. The finite
    /// check stops "NaN", which the parser accepts under any style.
    /// </summary>
    private static bool TryTime(string s, out double time) =>
        double.TryParse(s, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out time)
        && double.IsFinite(time) && time >= 0 && time <= 1e9;

    /// <summary>
    /// Exact, case-sensitive words; Enum.TryParse would also let through numbers such as "7".
    /// </summary>
    private static GameMode? ParseMode(string word) => word switch
    {
        "Classic" => GameMode.Classic,
        "Survival" => GameMode.Survival,
        "TimeAttack" => GameMode.TimeAttack,
        _ => null,
    };

    private static string ChoiceWord(ReviveChoice choice) => choice switch
    {
        ReviveChoice.Diamonds => "diamonds",
        ReviveChoice.Video => "video",
        ReviveChoice.Decline => "decline",
        _ => "expire",
    };

    /// <summary>
    /// The inverse of ChoiceWord: a choice added to one needs its word in the other.
    /// </summary>
    private static ReviveChoice? ParseChoice(string word) => word switch
    {
        "diamonds" => ReviveChoice.Diamonds,
        "video" => ReviveChoice.Video,
        "decline" => ReviveChoice.Decline,
        "expire" => ReviveChoice.Expire,
        _ => null,
    };

    /// <summary>
    /// Keeps messages short: a 64-character line is shown as its first 40 and an ellipsis.
    /// </summary>
    private static string Quote(string s) => "\"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"";
}
