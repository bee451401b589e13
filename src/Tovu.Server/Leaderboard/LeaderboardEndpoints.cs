/*
 * Serves two POST routes: one stores the player's display name, the other returns the best players
 * with the asker's own rank. Both take a SessionForm and hand the player id and token hash from
 * its proof to the store, whose reply also decides whether the session is refused. The handlers
 * return refusals as Ok results too, so the outcome is in the answer's code, which CountAnswers
 * reads for the metrics of each path.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Tovu.Server.Answers;
using Tovu.Server.Hosting;
using Tovu.Server.Sessions;
using Tovu.Server.Storage;

namespace Tovu.Server.Leaderboard;

public static class LeaderboardEndpoints
{
    public const string DisplayNamePath = "/user/tovu/displayName";
    public const string TopPath = "/leaderboard/top";

    /// <summary>How many players the leaderboard lists.</summary>
    public const int TopCount = 100;

    public static IServiceCollection AddLeaderboard(this IServiceCollection services) => services;

    public static IEndpointRouteBuilder MapLeaderboard(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(DisplayNamePath, SetDisplayName).WithSessionForm(AnswerCode.MalformedRequest, "Display name").CountAnswers(DisplayNamePath);
        routes.MapPost(TopPath, ReadTop).WithSessionForm(AnswerCode.MalformedRequest, "Leaderboard").CountAnswers(TopPath);
        return routes;
    }

    /// <summary>Gives the player the name "name"; the session is checked before the name is.</summary>
    static async Task<Ok<ServerAnswer>> SetDisplayName(SessionForm session, IGameStore store, CancellationToken cancellationToken)
    {
        (var form, var proof) = session;
        var text = form.Text("name", whenInvalid: AnswerCode.NameNotAllowed);
        string name = "", key = "";
        // TryRead runs only while the form has no refusal, so an earlier one is kept and the empty
        // name and key never reach the store.
        if (form.Refusal is null && !DisplayName.TryRead(text, out name, out key))
            form.Refuse(AnswerCode.NameNotAllowed);
        if (form.Refusal is { } refusal)
            return TypedResults.Ok(new ServerAnswer(refusal));

        // The key decides sameness: "Anna" and "ANNA" are stored as typed but share the key
        // "anna". Any outcome but Set and Taken becomes SessionRefused, so a new NameOutcome needs
        // its own arm.
        var answer = await store.SetDisplayNameAsync(proof.PlayerId, proof.TokenHash, name, key, cancellationToken) switch
        {
            NameOutcome.Set => AnswerCode.Ok,
            NameOutcome.Taken => AnswerCode.NameTaken,
            _ => AnswerCode.SessionRefused,
        };
        return TypedResults.Ok(new ServerAnswer(answer));
    }

    static async Task<Results<Ok<LeaderboardAnswer>, Ok<ServerAnswer>>> ReadTop(
        SessionForm session, IGameStore store, CancellationToken cancellationToken)
    {
        var proof = session.Proof;
        // A null board means a refused session, not an empty leaderboard.
        if (await store.ReadLeaderboardAsync(proof.PlayerId, proof.TokenHash, TopCount, cancellationToken) is not { } board)
            return TypedResults.Ok(new ServerAnswer(AnswerCode.SessionRefused));
        return TypedResults.Ok(new LeaderboardAnswer(
            AnswerCode.Ok.Code, AnswerCode.Ok.Message,
            board.Top.Select(e => new LeaderboardRow(e.Name, Shown(e.RecordLevel))).ToList(),
            board.Name, board.Rank));
    }

    /// <summary>The level as the game shows it; a long, because a forged record of int.MaxValue is shown as 2147483648.</summary>
    static long Shown(int recordLevel) => (long)recordLevel + 1;
}
