/*
 * Calls the store's attempt counters directly, without a server, and hands each call the moment it
 * is to take as now. The test moves a 60-second and a one-hour bucket along one timeline from
 * Start, collects the results in order, and only then checks them. StoreHandle opens the store
 * that fits the database and migrates it before use.
 */
using Tovu.Server.Storage;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>The counts of failed attempts in the database: fixed windows, taking back, and the clean-up of ended windows, on a clock the test sets.</summary>
public abstract class LoginAttemptStoreTests(StoreKind kind)
{
    static readonly DateTimeOffset Start = new(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The first byte alone sets the keys apart, so buckets made with different bytes count
    /// separately.
    /// </summary>
    static AttemptBucket Bucket(byte key, int windowSeconds) => new([key, 1, 2, 3], TimeSpan.FromSeconds(windowSeconds));

    [SkippableFact]
    public async Task Counts_grow_within_a_window_start_afresh_after_it_and_only_ended_windows_are_deleted()
    {
        await using var database = await TestDatabase.CreateAsync(kind);
        await using var store = await StoreHandle.OpenAsync(database);
        AttemptBucket shortWindow = Bucket(1, 60), longWindow = Bucket(2, 3600);
        AttemptBucket[] both = [shortWindow, longWindow];

        var first = await store.Store.CountAttemptAsync(both, _ => true, Start, default);
        var second = await store.Store.CountAttemptAsync(both, _ => true, Start.AddSeconds(59), default);
        // Both buckets stand at 2 and this condition fails, so it is given the counts with the new
        // attempt already added: 3 <= 2 is false, and the result is null.
        var refused = await store.Store.CountAttemptAsync(both, counts => counts[1].Failures <= 2, Start.AddSeconds(59), default);
        // Read at the same moment as the refusal: both counts are still 2, also that of the short
        // bucket, which the condition does not look at.
        var afterRefusal = await store.Store.ReadAttemptsAsync(both, Start.AddSeconds(59), default);
        var afresh = await store.Store.CountAttemptAsync(both, _ => true, Start.AddSeconds(60), default);
        // Mixes two results on purpose: second[0] belongs to the short bucket's ended window,
        // afresh[1] to the long bucket's current one. Only the long count drops, from 3 to 2.
        await store.Store.UncountAttemptAsync(both, [second![0], afresh![1]], default);
        var afterUncount = await store.Store.ReadAttemptsAsync(both, Start.AddSeconds(61), default);
        // The short bucket's second window runs from 60 s to 120 s. At 119 s nothing has ended; at
        // 120 s exactly it has, and its row goes.
        var deletedEarly = await store.Store.DeleteExpiredAttemptsAsync(Start.AddSeconds(119), 10, default);
        var deleted = await store.Store.DeleteExpiredAttemptsAsync(Start.AddSeconds(120), 10, default);

        Assert.Equal([1, 1], first!.Select(c => c.Failures));
        Assert.Equal([2, 2], second.Select(c => c.Failures));
        Assert.Null(refused);
        Assert.Equal([2, 2], afterRefusal.Select(c => c.Failures));
        // The short window ended at 60 s: its count starts afresh, the long one goes on.
        Assert.Equal([1, 3], afresh.Select(c => c.Failures));
        Assert.Equal(Start.AddSeconds(120).ToUnixTimeMilliseconds(), afresh[0].ExpiresAt);
        // Taking back names the window it counted in: the short bucket's old window is gone, so it keeps its count.
        Assert.Equal([1, 2], afterUncount.Select(c => c.Failures));
        Assert.Equal(0, deletedEarly);
        Assert.Equal(1, deleted);
        // A bucket whose row was deleted reads as 0 instead of being left out, so results keep the
        // order of the buckets asked for.
        Assert.Equal([0, 2], (await store.Store.ReadAttemptsAsync(both, Start.AddSeconds(120), default)).Select(c => c.Failures));
    }

    sealed class StoreHandle(IGameStore store) : IAsyncDisposable
    {
        public IGameStore Store { get; } = store;

        public static async Task<StoreHandle> OpenAsync(TestDatabase database)
        {
            var options = database.ServerOptions(new Dictionary<string, string?>());
            IGameStore store = options.Provider == StorageProvider.Sqlite
                ? new SqliteGameStore(options.SqlitePath!)
                : new PostgresGameStore(options.PostgresConnectionString!);
            // No server starts here to prepare the schema, so the tables must be made before the
            // first count.
            await store.MigrateAsync(default);
            return new StoreHandle(store);
        }

        public ValueTask DisposeAsync() => ((IAsyncDisposable)Store).DisposeAsync();
    }
}

public sealed class SqliteLoginAttemptStoreTests() : LoginAttemptStoreTests(StoreKind.Sqlite);

public sealed class PostgresLoginAttemptStoreTests() : LoginAttemptStoreTests(StoreKind.Postgres);
