using System.Globalization;
using System.Text.Json;
using Tessera.Rules.Modes;
using Tessera.Rules.Protocol;

namespace Tessera.Game.History;

/// <summary>
/// A finished game as one line of JSON, e.g.
/// {"v":1,"mode":"Classic","score":3400,"lines":41,"seconds":512.3,"ended":"2026-12-25T03:22:58Z","daily":"2026-12-25"}.
/// "daily" is null for a game that was not a daily challenge. A line is read only when every field is there
/// and sensible; anything else (a cut line, another version, a negative score) is not a game.
/// </summary>
public static class HistoryLine
{
    public const int Version = 1;
    /// <summary>A line is under 200 characters; a longer one is not ours.</summary>
    public const int MaxChars = 1024;

    public static string Write(FinishedGame game)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("v", Version);
            json.WriteString("mode", game.Mode.ToString());
            json.WriteNumber("score", game.Score);
            json.WriteNumber("lines", game.Lines);
            json.WriteNumber("seconds", Math.Round(game.Seconds, 2));
            json.WriteString("ended", game.EndedUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            if (game.DailyDate is { } day) json.WriteString("daily", BoardNames.DateText(day));
            else json.WriteNull("daily");
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The game on this line, or null with the reason.</summary>
    public static FinishedGame? Read(string line, out string? why)
    {
        why = null;
        if (line.Length > MaxChars) return Fail("too long", out why);
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) return Fail("not an object", out why);
            if (!Int(o, "v", out var v) || v != Version) return Fail("not version " + Version, out why);
            if (!o.TryGetProperty("mode", out var m) || m.ValueKind != JsonValueKind.String || !TryMode(m.GetString(), out var mode))
                return Fail("no known mode", out why);
            if (!Int(o, "score", out var score) || score < 0) return Fail("no score", out why);
            if (!Int(o, "lines", out var lines) || lines < 0) return Fail("no line count", out why);
            if (!o.TryGetProperty("seconds", out var s) || !s.TryGetDouble(out var seconds) || !double.IsFinite(seconds) || seconds < 0)
                return Fail("no game time", out why);
            if (!o.TryGetProperty("ended", out var e) || e.ValueKind != JsonValueKind.String
                || !DateTime.TryParseExact(e.GetString(), "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var ended))
                return Fail("no end time", out why);
            DateOnly? daily = null;
            if (o.TryGetProperty("daily", out var d) && d.ValueKind != JsonValueKind.Null)
            {
                if (d.ValueKind != JsonValueKind.String || !BoardNames.TryDate(d.GetString(), out var day)) return Fail("a daily date that is no date", out why);
                daily = day;
            }
            return new FinishedGame(mode, score, lines, seconds, ended, daily);
        }
        catch (JsonException)
        {
            return Fail("not JSON", out why);
        }
    }

    private static bool TryMode(string? word, out GameMode mode)
    {
        // Only the names themselves: Enum.TryParse would also take "0" or "classic".
        foreach (var m in Enum.GetValues<GameMode>())
            if (m.ToString() == word) { mode = m; return true; }
        mode = default;
        return false;
    }

    private static bool Int(JsonElement o, string name, out int value)
    {
        value = 0;
        return o.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }

    private static FinishedGame? Fail(string reason, out string? why)
    {
        why = reason;
        return null;
    }
}
