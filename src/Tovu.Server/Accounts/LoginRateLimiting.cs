using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Tovu.Server.Answers;
using Tovu.Server.Storage;

namespace Tovu.Server.Accounts;

public static class LoginRateLimiting
{
    public static IServiceCollection AddLoginRateLimiting(this IServiceCollection services)
    {
        services.AddOptions<LoginRateLimitOptions>()
            .BindConfiguration(LoginRateLimitOptions.Section)
            .Configure<IConfiguration>((o, configuration) =>
                configuration.GetSection(LoginRateLimitOptions.RegisterSection + ":PerAddress").Bind(o.RegistrationsPerAddress))
            .Validate(o => o.PerAccountAndAddress.IsValid && o.PerAccount.IsValid && o.PerAddress.IsValid && o.RegistrationsPerAddress.IsValid,
                "Login and registration rate limits need a positive PermitLimit and WindowSeconds.")
            .Validate(o => o.RefusalDelayMilliseconds >= 0, "RateLimits:Login:RefusalDelayMilliseconds cannot be negative.")
            .ValidateOnStart();
        services.AddSingleton<LoginFailureLimiter>();
        services.AddHostedService<LoginAttemptCleanup>();
        return services;
    }
}

/// <summary>
/// Counts failed logins and registrations in fixed windows, per account and address together,
/// per account, and per address, and every registration per address. The counts live in the
/// database, so every server over it sees the same ones.
/// An attempt is counted before it is checked and the count is taken back if it succeeds (or the
/// server could not check it): so parallel guesses, on any number of servers, cannot slip past the
/// limit before the first of them has failed, and a success never counts.
/// The per-account ceiling refuses only addresses that have failed on the account themselves in
/// the window: guessers from many addresses cannot lock out the owner, who logs in from an address
/// of their own, and past the ceiling every further address gets at most one guess.
/// </summary>
public sealed class LoginFailureLimiter(IGameStore store, IOptions<LoginRateLimitOptions> options, TimeProvider clock, BoundedLog log)
{
    const int PerAccountAndAddress = 0, PerAccount = 1, PerAddress = 2, Registrations = 3;

    /// <summary>An attempt that may go ahead, or one that is refused with <see cref="Attempt.Refusal"/>.</summary>
    public async Task<Attempt> BeginAsync(string account, IPAddress? address, bool isRegistration, CancellationToken cancellationToken)
    {
        var limits = options.Value;
        var from = address is null ? "unknown" : (address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address).ToString();
        var buckets = new List<AttemptBucket>(4)
        {
            Bucket(limits.PerAccountAndAddress, "account+address", account, from),
            Bucket(limits.PerAccount, "account", account),
            Bucket(limits.PerAddress, "address", from),
        };
        if (isRegistration)
            buckets.Add(Bucket(limits.RegistrationsPerAddress, "registration", from));

        // A plain read first: an address or account already over its limit is refused without a write.
        var now = clock.GetUtcNow();
        var before = await store.ReadAttemptsAsync(buckets, now, cancellationToken);
        if (RefusalOf(limits, before, added: 1) is { } early)
            return new Attempt(early);
        AnswerCode? refusal = null;
        var counted = await store.CountAttemptAsync(buckets, counts => (refusal = RefusalOf(limits, counts, added: 0)) is null, now, cancellationToken);
        return counted is null ? new Attempt(refusal ?? AnswerCode.TooManyAttempts) : new Attempt(this, buckets, counted);
    }

    /// <summary>Why an attempt is refused when the buckets hold <paramref name="counts"/> plus <paramref name="added"/>; null when it may go ahead.</summary>
    static AnswerCode? RefusalOf(LoginRateLimitOptions limits, AttemptCount[] counts, int added)
    {
        var pair = counts[PerAccountAndAddress].Failures + added;
        var firstFromThisAddress = pair == 1;
        if (pair > limits.PerAccountAndAddress.PermitLimit
            || counts[PerAddress].Failures + added > limits.PerAddress.PermitLimit
            || (counts[PerAccount].Failures + added > limits.PerAccount.PermitLimit && !firstFromThisAddress))
            return AnswerCode.TooManyAttempts;
        if (counts.Length > Registrations && counts[Registrations].Failures + added > limits.RegistrationsPerAddress.PermitLimit)
            return AnswerCode.TooManyRegistrations;
        return null;
    }

    // The key is a hash: fixed in size, and the table holds no account names of its own.
    static AttemptBucket Bucket(LoginRateLimitOptions.WindowLimit limit, params string[] parts) =>
        new(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join('\n', parts))), limit.Window);

    async Task UncountAsync(IReadOnlyList<AttemptBucket> buckets, IReadOnlyList<AttemptCount> counted)
    {
        try
        {
            await store.UncountAttemptAsync(buckets, counted, CancellationToken.None);
        }
        catch (Exception failure)
        {
            // The attempt then stays counted until its window ends: stricter, never looser.
            log.Write(l => l.LogWarning("A login attempt could not be taken back from the limits ({Message})", failure.Message));
        }
    }

    /// <summary>
    /// One attempt. Unless refused, it is counted as a failure until it ends: <see cref="Succeeded"/>
    /// takes it back (a registration stays counted against the address's registrations), and ending it
    /// without either call (a fault of the server's own, a busy answer) takes it back whole.
    /// </summary>
    public sealed class Attempt : IAsyncDisposable
    {
        readonly LoginFailureLimiter? limiter;
        readonly List<AttemptBucket> buckets = [];
        readonly AttemptCount[] counted = [];
        bool ended;

        internal Attempt(AnswerCode refusal)
        {
            Refusal = refusal;
            ended = true;
        }

        internal Attempt(LoginFailureLimiter limiter, List<AttemptBucket> buckets, AttemptCount[] counted)
        {
            this.limiter = limiter;
            this.buckets = buckets;
            this.counted = counted;
        }

        /// <summary>Why the attempt may not go ahead (<c>2002</c> or <c>2003</c>); null when it may.</summary>
        public AnswerCode? Refusal { get; }

        /// <summary>Leaves the attempt counted as a failure.</summary>
        public void Failed() => ended = true;

        public Task Succeeded()
        {
            if (ended)
                return Task.CompletedTask;
            ended = true;
            // The failure counts come first; a registration stays counted against its address.
            return limiter!.UncountAsync(buckets[..Registrations], counted[..Registrations]);
        }

        public async ValueTask DisposeAsync()
        {
            if (ended)
                return;
            ended = true;
            await limiter!.UncountAsync(buckets, counted);
        }
    }
}

/// <summary>Deletes the counts of failed attempts whose window has ended, once a minute.</summary>
sealed class LoginAttemptCleanup(IGameStore store, TimeProvider clock, BoundedLog log) : BatchedCleanup(clock)
{
    public const int Batch = 10_000;

    protected override TimeSpan Interval => TimeSpan.FromMinutes(1);

    protected override int BatchSize => Batch;

    protected override Task<int> DeleteBatchAsync(DateTimeOffset now, CancellationToken cancellationToken) =>
        store.DeleteExpiredAttemptsAsync(now, Batch, cancellationToken);

    protected override void Failed(Exception failure) =>
        log.Write(l => l.LogWarning("Expired login attempt counts could not be deleted ({Message})", failure.Message));
}
