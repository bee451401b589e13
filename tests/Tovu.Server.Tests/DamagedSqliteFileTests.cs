/*
 * Spoils SQLite files in a temporary directory and checks how the store reacts. One test damages
 * the database in a chosen way, starts the host on it and hands the resulting exception to
 * SqliteGameStore.IsDamagedFile; the other calls MoveAside directly and then starts the host on
 * the vacated path. Both work on DatabasePath, and xunit builds a new instance, hence a new
 * directory, for every case.
 */
using Tovu.Server.Hosting;
using Tovu.Server.Storage;

namespace Tovu.Server.Tests;

/// <summary>
/// The embedded store's file, damaged: which failures to open it are the file's own (a fresh file
/// in its place would start), and moving it aside keeps every byte and lets a fresh one start.
/// </summary>
public sealed class DamagedSqliteFileTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tovu-damaged-sqlite");

    string DatabasePath => Path.Combine(_dir.FullName, "tovu-server.db");

    public void Dispose() => _dir.Delete(true);

    public enum Damage { Text, SchemaPageOverwritten, NewerSchema }

    [Theory]
    [InlineData(Damage.Text, true)]
    [InlineData(Damage.SchemaPageOverwritten, true)]
    // A newer server's database is sound: moving it aside would only hide its progress.
    [InlineData(Damage.NewerSchema, false)]
    public async Task A_failure_to_open_the_file_is_called_damage_only_when_the_file_is_damaged(Damage damage, bool damaged)
    {
        var options = new GameServerOptions { SqlitePath = DatabasePath };
        // Text of 7,200 bytes, longer than the file header, that does not begin with SQLite's
        // signature.
        if (damage == Damage.Text) await File.WriteAllTextAsync(DatabasePath, string.Concat(Enumerable.Repeat("no database here; ", 400)));
        else
        {
            // One full start and stop creates a valid database and lets go of it before it is
            // altered.
            await (await GameServerHost.StartAsync(options)).DisposeAsync();
            if (damage == Damage.NewerSchema) await Execute("INSERT INTO schema_version (version, description, applied_at) VALUES (99, 'from the future', 0)");
            else
            {
                // Past the 100-byte file header, the first page holds the schema.
                await using var file = new FileStream(DatabasePath, FileMode.Open, FileAccess.Write);
                // Bytes 100 to 3099 are overwritten, so the header still identifies the file as
                // SQLite and only the content behind it is bad.
                file.Position = 100;
                file.Write(Enumerable.Repeat((byte)0xA5, 3000).ToArray());
            }
        }

        var failure = await Assert.ThrowsAnyAsync<Exception>(() => GameServerHost.StartAsync(options));

        Assert.Equal(damaged, SqliteGameStore.IsDamagedFile(failure));
    }

    [Fact]
    public async Task A_damaged_file_moved_aside_keeps_its_bytes_and_log_beside_it_and_a_fresh_one_starts()
    {
        var broken = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("no database here; ", 400)));
        await File.WriteAllBytesAsync(DatabasePath, broken);
        await File.WriteAllTextAsync(DatabasePath + "-wal", "its log");
        var at = new DateTime(2027, 1, 2, 14, 3, 16);

        // Both moves get the same time, so the second finds its name taken and must add "-2"
        // instead of overwriting the first copy.
        var kept = SqliteGameStore.MoveAside(DatabasePath, at);
        await File.WriteAllBytesAsync(DatabasePath, broken);
        var second = SqliteGameStore.MoveAside(DatabasePath, at);

        Assert.Equal(DatabasePath + ".broken-20270102-140316", kept);
        Assert.Equal(DatabasePath + ".broken-20270102-140316-2", second);
        Assert.Equal(broken, await File.ReadAllBytesAsync(kept));
        Assert.Equal("its log", await File.ReadAllTextAsync(kept + "-wal"));
        // A log left behind would sit beside the fresh database as if it belonged to it.
        Assert.False(File.Exists(DatabasePath + "-wal"));
        await (await GameServerHost.StartAsync(new GameServerOptions { SqlitePath = DatabasePath })).DisposeAsync();
    }

    async Task Execute(string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle lingers
        // when the host opens it or the directory is deleted.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }
}
