/*
 * Runs the server standalone, migrating the database before requests arrive.
 */
using Tovu.Server;

var builder = WebApplication.CreateBuilder(args);
builder.AddGameServer();

await using var app = builder.Build();
app.MapGameServer();
await app.MigrateStorageAsync();
await app.RunAsync();
