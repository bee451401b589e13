namespace Tovu.Server.Storage;

/// <summary>
/// One numbered step of the schema; steps run in order, each once, recorded in schema_version.
/// <paramref name="Then"/>, when given, runs after the SQL in the same transaction, for data that
/// only the server's own code can derive.
/// </summary>
public sealed record Migration(int Version, string Description, string Sql, Func<StoreTransaction, CancellationToken, Task>? Then = null);
