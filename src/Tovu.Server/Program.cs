using Tovu.Server;

// The settings beside the program, wherever it is started from (the default would be the working folder).
var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
builder.AddGameServer();

await using var app = builder.Build();
app.MapGameServer();
await app.MigrateStorageAsync();
await app.RunAsync();
