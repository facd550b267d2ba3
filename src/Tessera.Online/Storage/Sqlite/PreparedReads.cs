using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Tessera.Online.Storage.Sqlite;

/// <summary>
/// Read statements compiled once per reader connection and run again with new values: for the short reads a
/// board makes many of, compiling the statement cost more than running it. A connection is used by one reader
/// at a time, so its statements are too; they go with the connection when it closes.
/// </summary>
internal sealed class PreparedReads
{
    private readonly ConditionalWeakTable<SqliteSession, Dictionary<string, SqliteCommand>> _bySession = new();

    public SqliteDataReader Query(SqliteSession session, string sql, (string Name, object? Value)[] values)
    {
        var commands = _bySession.GetValue(session, _ => new Dictionary<string, SqliteCommand>(StringComparer.Ordinal));
        if (!commands.TryGetValue(sql, out var command))
        {
            command = session.Connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, _) in values) command.Parameters.Add(new SqliteParameter { ParameterName = name });
            commands[sql] = command;
        }
        foreach (var (name, value) in values) command.Parameters[name].Value = value ?? DBNull.Value;
        return command.ExecuteReader();
    }
}
