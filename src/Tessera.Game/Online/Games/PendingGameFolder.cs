using System.Globalization;
using System.Text;
using Tessera.Platform;

namespace Tessera.Game.Online.Games;

/// <summary>
/// "pending-games" in the data folder, one small file per finished game, named by the UTC time it ended so
/// the names sort oldest first. Each is written whole to a temporary file and renamed, so a crash leaves the
/// game or nothing. A file that is not a pending game is moved aside as NAME.corrupt-&lt;UTC time&gt; (the
/// player's game may be in it), and the others are read on.
/// </summary>
public sealed class PendingGameFolder : IPendingGameStore
{
    public const string FolderName = "pending-games";
    public const string Extension = ".game";
    /// <summary>A record of a very long game is a few hundred kilobytes; the server takes no more than this either.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly string _folder;
    private readonly ILog _log;
    private readonly DataFiles _files;
    private readonly Func<DateTime> _now;
    private int _sequence;

    public PendingGameFolder(string dataFolder, ILog log, DataFiles? files = null, Func<DateTime>? utcNow = null)
    {
        _folder = Path.Combine(dataFolder, FolderName);
        _log = log;
        _files = files ?? new DataFiles();
        _now = utcNow ?? (() => DateTime.UtcNow);
    }

    public IReadOnlyList<PendingGame> Load()
    {
        string[] names;
        try
        {
            if (!Directory.Exists(_folder)) return [];
            names = Directory.GetFiles(_folder, "*" + Extension);
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            _log.Warn($"The games waiting to be sent in {_folder} could not be listed ({e.Message}); they stay where they are.");
            return [];
        }
        Array.Sort(names, StringComparer.Ordinal);
        var games = new List<PendingGame>(names.Length);
        foreach (var path in names)
            if (Read(path) is { } game) games.Add(game);
        return games;
    }

    private PendingGame? Read(string path)
    {
        try
        {
            var (kind, length) = _files.Inspect(path);
            if (kind != DataFiles.Kind.Regular) return SetAside(path, "is not a regular file");
            if (length > MaxFileBytes) return SetAside(path, $"is {length} bytes, more than a game's record");
            var bytes = _files.Read(path, MaxFileBytes);
            if (bytes == null) return SetAside(path, "grew while it was read");
            var game = PendingGame.Parse(new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes), out var problem);
            return game == null ? SetAside(path, problem) : game with { Key = path };
        }
        catch (DecoderFallbackException)
        {
            return SetAside(path, "is not text");
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            _log.Warn($"The game waiting to be sent in {path} could not be read ({e.Message}); it is left as it is.");
            return null;
        }
    }

    private PendingGame? SetAside(string path, string reason)
    {
        try
        {
            var aside = _files.MoveAside(path);
            _log.Warn($"The game waiting to be sent in {path} {reason}; it was kept as {aside} and is not sent.");
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            _log.Warn($"The game waiting to be sent in {path} {reason} and could not be moved aside ({e.Message}).");
        }
        return null;
    }

    public PendingGame Add(PendingGame game, out bool kept)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"{_now():yyyyMMdd'T'HHmmssfffffff'Z'}-{_sequence++:D4}{Extension}");
        var stored = game with { Key = Path.Combine(_folder, name) };
        try
        {
            _files.CreateFolder(_folder);
            _files.WriteReplacing(stored.Key, Encoding.UTF8.GetBytes(game.ToText()));
            kept = true;
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            _log.Error($"A finished game could not be kept in {_folder} ({e.Message}); it is sent from memory if the server can be reached in this run.");
            kept = false;
        }
        return stored;
    }

    public void Remove(PendingGame game)
    {
        try
        {
            if (_files.Inspect(game.Key).Kind != DataFiles.Kind.Missing) _files.Delete(game.Key);
        }
        catch (Exception e) when (DataFiles.IsFileError(e))
        {
            _log.Warn($"A game already sent could not be removed from {game.Key} ({e.Message}); the server refuses it if it is sent again.");
        }
    }
}
