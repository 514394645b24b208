using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Balldrop.Server;

/// <summary>Prepared statements of the store's tables, and how their values are kept.</summary>
internal static class StoreCommand
{
    /// <summary>A statement with its parameters in the order <see cref="Bind"/> takes their values.</summary>
    public static SqliteCommand Prepare(SqliteConnection conn, string sql, params string[] names)
    {
        var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        foreach (string n in names) cmd.Parameters.Add(new SqliteParameter(n, null));
        return cmd;
    }

    public static SqliteCommand Bind(SqliteCommand cmd, SqliteTransaction tx, params ReadOnlySpan<object?> values)
    {
        cmd.Transaction = tx;
        for (int i = 0; i < values.Length; i++) cmd.Parameters[i].Value = values[i] ?? DBNull.Value;
        return cmd;
    }

    /// <summary>Amounts are stored as decimal text, never as floating point.</summary>
    public static string Text(decimal d) => d.ToString(CultureInfo.InvariantCulture);

    public static decimal Dec(string s) => decimal.Parse(s, NumberStyles.Number, CultureInfo.InvariantCulture);
}
