using System.Text.Json;
using Tessera.Game.Modes;

namespace Tessera.Game.Session.Saving;

/// <summary>
/// The games in progress kept between runs: at most one per mode, the most recently saved first, so that a
/// game of one mode never takes the place of another's.
///
/// Rules: the text form is <c>{"Version": 2, "Games": [game, …]}</c>, each game in the single-game form of
/// <see cref="SavedGame"/>. A file in that single-game form (what the game wrote before it kept one game per
/// mode) reads as a shelf of that one game, and is written in the shelf form at the next save. A game with no
/// drop made is neither kept nor offered. A game that cannot be used is left out with the reason; the others
/// stay usable.
/// </summary>
public sealed class SavedGameShelf
{
    public const int CurrentVersion = 2;

    public static SavedGameShelf Empty { get; } = new(Array.Empty<SavedGame>());

    private SavedGameShelf(IReadOnlyList<SavedGame> games) => Games = games;

    /// <summary>The games, the most recently saved first.</summary>
    public IReadOnlyList<SavedGame> Games { get; }

    public bool IsEmpty => Games.Count == 0;

    /// <summary>The game saved last: the one the menu offers first.</summary>
    public SavedGame? MostRecent => Games.Count > 0 ? Games[0] : null;

    public SavedGame? Of(GameMode mode) => Games.FirstOrDefault(g => g.Mode == mode.Id);

    /// <summary>This shelf with <paramref name="game"/> in place of its mode's game, first.</summary>
    public SavedGameShelf With(SavedGame game) =>
        new(Games.Where(g => g.Mode != game.Mode).Prepend(game).ToArray());

    /// <summary>This shelf without the game of that mode.</summary>
    public SavedGameShelf Without(string mode) => new(Games.Where(g => g.Mode != mode).ToArray());

    private sealed record Document(int Version, IReadOnlyList<SavedGame> Games);

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public string ToJson() => JsonSerializer.Serialize(new Document(CurrentVersion, Games), Json);

    /// <summary>
    /// The usable games of a saved text. <paramref name="problem"/> is empty when everything in it was used;
    /// otherwise it says what was not (the whole text, or which games), and the shelf holds what could be.
    /// </summary>
    public static SavedGameShelf Parse(string text, out string problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "is not a JSON object"; return Empty; }
            if (!root.TryGetProperty("Version", out var v) || !v.TryGetInt32(out var version))
            { problem = "carries no version"; return Empty; }
            if (version == SavedGame.CurrentVersion) return OneGame(root, out problem);
            if (version != CurrentVersion)
            {
                problem = $"is of version {version}, and this game reads versions {SavedGame.CurrentVersion} and {CurrentVersion}";
                return Empty;
            }
            if (!root.TryGetProperty("Games", out var list) || list.ValueKind != JsonValueKind.Array)
            { problem = "holds no list of games"; return Empty; }
            return Entries(list, out problem);
        }
        catch (JsonException e)
        {
            problem = $"does not parse ({e.Message})";
            return Empty;
        }
    }

    private static SavedGameShelf OneGame(JsonElement root, out string problem)
    {
        var game = SavedGame.Parse(root, out problem);
        return game is { HasDrops: true } ? new SavedGameShelf(new[] { game }) : Empty;
    }

    private static SavedGameShelf Entries(JsonElement list, out string problem)
    {
        var games = new List<SavedGame>();
        var problems = new List<string>();
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            index++;
            var game = SavedGame.Parse(entry, out var why);
            if (game == null) problems.Add($"game {index} {why}");
            else if (!game.HasDrops) continue;
            // Two games of one mode cannot both be continued: the first (the later saved) is kept.
            else if (games.Any(g => g.Mode == game.Mode)) problems.Add($"game {index} is a second game of {game.Mode}");
            else games.Add(game);
        }
        problem = problems.Count == 0 ? "" : "holds games it cannot use: " + string.Join("; ", problems);
        return new SavedGameShelf(games);
    }
}
