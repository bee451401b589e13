/*
 * Turns SQL text and name/value pairs into a command on the caller's connection, left to the
 * caller to run and dispose.
 */
using System.Data.Common;

namespace Tovu.Server.Storage;

/// <summary>Builds parameterised commands; values never become part of the SQL text.</summary>
public static class Sql
{
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach ((var name, var value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            // ADO.NET expresses SQL NULL as DBNull; a plain null can count as a parameter never
            // set.
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>
    /// The offset is folded in: 01:00 at +01:00 on 1 January 1970 gives 0.
    /// </summary>
    public static long UnixMilliseconds(DateTimeOffset time) => time.ToUnixTimeMilliseconds();
}
