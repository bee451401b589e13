using System.Collections.Concurrent;
using Tovu.Server.Storage;

namespace Tovu.Server.Sessions;

public static class SessionRegistration
{
    public static IServiceCollection AddSessions(this IServiceCollection services)
    {
        services.AddOptions<SessionOptions>()
            .BindConfiguration(SessionOptions.Section)
            .Validate(o => o.IdleLifetime > TimeSpan.Zero, "Sessions:IdleLifetime must be positive.")
            .ValidateOnStart();
        services.AddSingleton<SessionCheck>();
        services.AddHostedService<SessionCleanup>();
        return services;
    }
}

/// <summary>
/// The session check that runs before a request's body is parsed. A session found open is
/// remembered for a short while, so a player's steady uploads cost no extra lookup; that memory
/// only decides whether the body is worth parsing, because every write checks its session again
/// in its own transaction. A login on this server forgets the player's earlier session at once.
/// </summary>
public sealed class SessionCheck(IGameStore store, TimeProvider clock)
{

    public static readonly TimeSpan Remembered = TimeSpan.FromSeconds(30);

    const int MaxRemembered = 200_000;

    readonly ConcurrentDictionary<long, (byte[] TokenHash, long Until)> open = new();

    public async ValueTask<bool> IsOpenAsync(SessionProof proof, CancellationToken cancellationToken)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        if (open.TryGetValue(proof.PlayerId, out var known) && known.Until > now && known.TokenHash.AsSpan().SequenceEqual(proof.TokenHash))
            return true;
        if (!await store.HasSessionAsync(proof.PlayerId, proof.TokenHash, clock.GetUtcNow(), cancellationToken))
            return false;
        if (open.Count >= MaxRemembered)
            open.Clear();
        open[proof.PlayerId] = (proof.TokenHash, now + (long)Remembered.TotalMilliseconds);
        return true;
    }

    public void Forget(long playerId) => open.TryRemove(playerId, out _);
}
