/*
 * Names the database engine that a test runs against.
 */
namespace Tovu.Server.Tests.Infrastructure;

public enum StoreKind
{
    Sqlite,
    Postgres,
}
