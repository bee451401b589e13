using Microsoft.Extensions.Options;

namespace Tovu.Server.Accounts;

/// <summary>
/// Bounds the password hashing, the one costly piece of work that anyone can ask for: a few
/// hashes run at once, a bounded number wait their turn, and the rest are turned away at once.
/// So a flood of logins or registrations takes a fixed share of the processors, and uploads
/// keep the rest.
/// </summary>
public sealed class PasswordWork(IOptions<PasswordHashingOptions> options) : IDisposable
{
    readonly SemaphoreSlim turns = new(options.Value.ConcurrencyOrDefault, options.Value.ConcurrencyOrDefault);
    readonly int maxQueued = options.Value.MaxQueued;
    int queued;

    /// <summary>Runs <paramref name="work"/> in its turn; false (and nothing run) when too many already wait.</summary>
    public async ValueTask<(bool Ran, T Result)> TryRunAsync<T>(Func<T> work, CancellationToken cancellationToken)
    {
        if (!turns.Wait(0))
        {
            if (Interlocked.Increment(ref queued) > maxQueued)
            {
                Interlocked.Decrement(ref queued);
                return (false, default!);
            }
            try
            {
                await turns.WaitAsync(cancellationToken);
            }
            finally
            {
                Interlocked.Decrement(ref queued);
            }
        }
        try
        {
            return (true, work());
        }
        finally
        {
            turns.Release();
        }
    }

    public void Dispose() => turns.Dispose();
}
