using System.Net;
using Microsoft.Extensions.Options;

namespace Tovu.Server.Accounts;

public static class LoginRateLimiting
{
    public static IServiceCollection AddLoginRateLimiting(this IServiceCollection services)
    {
        services.AddOptions<LoginRateLimitOptions>()
            .BindConfiguration(LoginRateLimitOptions.Section)
            .Validate(o => o.PerAccountAndAddress.IsValid && o.PerAccount.IsValid && o.PerAddress.IsValid,
                "Login rate limits need a positive PermitLimit and WindowSeconds.")
            .ValidateOnStart();
        services.AddSingleton<LoginFailureLimiter>();
        return services;
    }
}

/// <summary>
/// Counts failed logins and registrations in fixed windows, per account and address together,
/// per account, and per address. An attempt is refused while any of its counts, with the attempts
/// still being checked, has reached its limit: so a burst of parallel guesses cannot slip past
/// before the first of them has failed. A success only gives back its place; it never counts.
/// </summary>
public sealed class LoginFailureLimiter(IOptions<LoginRateLimitOptions> options, TimeProvider clock)
{
    private const int PruneAbove = 10_000;

    private readonly Lock gate = new();
    private readonly Dictionary<string, Counter> counters = new(StringComparer.Ordinal);

    internal sealed class Counter(LoginRateLimitOptions.WindowLimit limit)
    {
        public readonly LoginRateLimitOptions.WindowLimit Limit = limit;
        public long WindowStart;
        public int Failures;
        public int Pending;
    }

    /// <summary>A place for one attempt, or null when the account or the address has failed too often.</summary>
    public Attempt? TryBegin(string account, IPAddress? address)
    {
        LoginRateLimitOptions limits = options.Value;
        string from = address?.ToString() ?? "unknown";
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        lock (gate)
        {
            if (counters.Count > PruneAbove)
                Prune(now);
            Counter[] counted =
            [
                CounterOf("account+address:" + account + "|" + from, limits.PerAccountAndAddress, now),
                CounterOf("account:" + account, limits.PerAccount, now),
                CounterOf("address:" + from, limits.PerAddress, now),
            ];
            foreach (Counter counter in counted)
                if (counter.Failures + counter.Pending >= counter.Limit.PermitLimit)
                    return null;
            foreach (Counter counter in counted)
                counter.Pending++;
            return new Attempt(this, counted);
        }
    }

    private Counter CounterOf(string key, LoginRateLimitOptions.WindowLimit limit, long now)
    {
        if (!counters.TryGetValue(key, out Counter? counter))
            counters[key] = counter = new Counter(limit) { WindowStart = now };
        if (now - counter.WindowStart >= limit.WindowSeconds * 1000L)
        {
            counter.WindowStart = now;
            counter.Failures = 0;
        }
        return counter;
    }

    private void Prune(long now)
    {
        foreach ((string key, Counter counter) in counters)
            if (counter.Pending == 0 && now - counter.WindowStart >= counter.Limit.WindowSeconds * 1000L)
                counters.Remove(key);
    }

    private void End(Counter[] counted, bool failed)
    {
        lock (gate)
        {
            foreach (Counter counter in counted)
            {
                counter.Pending--;
                if (failed)
                    counter.Failures++;
            }
        }
    }

    /// <summary>One attempt under way. Disposing it without <see cref="Failed"/> gives its place back uncounted (a success, or a fault of the server's own).</summary>
    public sealed class Attempt : IDisposable
    {
        private readonly LoginFailureLimiter limiter;
        private readonly Counter[] counted;
        private bool ended;

        internal Attempt(LoginFailureLimiter limiter, Counter[] counted)
        {
            this.limiter = limiter;
            this.counted = counted;
        }

        public void Failed() => EndOnce(failed: true);

        public void Dispose() => EndOnce(failed: false);

        private void EndOnce(bool failed)
        {
            if (ended)
                return;
            ended = true;
            limiter.End(counted, failed);
        }
    }
}
