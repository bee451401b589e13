/*
 * Turns a registration or login request into a LoginOutcome. Both paths send their hashing through
 * PasswordWork, which may turn it away, then create a token, give the store its hash and return
 * its text to the caller. Registration makes one store call for the account and its session. Login
 * looks the account up, verifies the password, starts the session (with a new password hash if one
 * was made), calls Forget on the session check and only then loads the saved game.
 */
using Microsoft.AspNetCore.Identity;
using Tovu.Server.Answers;
using Tovu.Server.Sessions;
using Tovu.Server.Storage;

namespace Tovu.Server.Accounts;

/// <summary>Registration and login: password hashing, the session that each one opens.</summary>
public sealed class AccountService(IGameStore store, IPasswordHasher<StoredAccount> hasher, PasswordWork hashing, TimeProvider clock, ILogger<AccountService> logger, BoundedLog refusals, SessionCheck sessions)
{
    // Checked when the account does not exist, so that an unknown and a known account take the same time to refuse.
    readonly Lazy<string> decoyHash = new(() => hasher.HashPassword(Decoy, Guid.NewGuid().ToString()));

    /// <summary>
    /// Fills the hasher's account argument where there is no stored account: at registration,
    /// before the store has given an id, and at login for an unknown name.
    /// </summary>
    static readonly StoredAccount Decoy = new(0, "", "");

    public async Task<LoginOutcome> RegisterAsync(LoginRequest request, CancellationToken cancellationToken)
    {
        (var hashed, var passwordHash) = await hashing.TryRunAsync(() => hasher.HashPassword(Decoy, request.Password), cancellationToken);
        if (!hashed)
            return Busy();
        var token = SessionToken.Create();
        var playerId = await store.RegisterAsync(new NewAccount(request.Account, passwordHash, request.Plat), token.Hash, clock.GetUtcNow(), cancellationToken);
        // The store alone decides whether the name is free, and null means it is not. Nothing is
        // looked up beforehand, so a taken name still costs one hash.
        if (playerId is not { } id)
        {
            refusals.Write(l => l.LogInformation("Registration refused: the account is taken"));
            return LoginOutcome.Refused(AnswerCode.AccountTaken);
        }
        // The lambda ignores the logger it is handed and uses this class's own: the line keeps the
        // AccountService category but still spends the activity budget.
        refusals.Activity(_ => logger.LogInformation("Player {PlayerId} registered", id));
        return LoginOutcome.Success(id, token.Text, document: null);
    }

    public async Task<LoginOutcome> LogInAsync(LoginRequest request, CancellationToken cancellationToken)
    {
        var account = await store.FindAccountAsync(request.Account, cancellationToken);
        (var checkedPassword, var check) = await hashing.TryRunAsync(
            () => hasher.VerifyHashedPassword(account ?? Decoy, account?.PasswordHash ?? decoyHash.Value, request.Password), cancellationToken);
        if (!checkedPassword)
            return Busy();
        // The null test must stay beside the password result, because an unknown account was only
        // verified against the decoy hash. Both cases share one log line and one code, so neither
        // tells which it was.
        if (account is null || check == PasswordVerificationResult.Failed)
        {
            refusals.Write(l => l.LogInformation("Login refused: wrong account or password"));
            return LoginOutcome.Refused(AnswerCode.WrongCredentials);
        }

        string? rehash = null;
        if (check == PasswordVerificationResult.SuccessRehashNeeded)
        {
            // The password is right; without a free turn the old hash serves until the next login.
            (var rehashed, var newHash) = await hashing.TryRunAsync(() => hasher.HashPassword(account, request.Password), cancellationToken);
            rehash = rehashed ? newHash : null;
        }
        var token = SessionToken.Create();
        await store.StartSessionAsync(account.PlayerId, token.Hash, rehash, clock.GetUtcNow(), cancellationToken);
        sessions.Forget(account.PlayerId);
        // Read after the earlier sessions have ended: no upload of theirs can land after this point.
        var document = await store.LoadDocumentAsync(account.PlayerId, cancellationToken);
        refusals.Activity(_ => logger.LogInformation("Player {PlayerId} logged in", account.PlayerId));
        return LoginOutcome.Success(account.PlayerId, token.Text, document);
    }

    /// <summary>
    /// Both callers return this before they have written anything to the store, so a client can
    /// simply repeat the request.
    /// </summary>
    LoginOutcome Busy()
    {
        refusals.Write(l => l.LogWarning("Login or registration answered busy: too many password checks waiting"));
        return LoginOutcome.Refused(AnswerCode.ServerBusy);
    }
}
