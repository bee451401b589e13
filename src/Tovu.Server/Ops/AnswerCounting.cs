/*
 * Adds a filter to a route group that runs each request's handler, reads the code of its result
 * and adds one to AnswerCounter under a short request name. Exceptions are counted on their way
 * through and rethrown, so the code outside the filter still handles them. The counts stay in
 * memory until AnswerCountFlusher takes them.
 */
using Tovu.Server.Accounts;
using Tovu.Server.Analytics;
using Tovu.Server.Answers;
using Tovu.Server.Leaderboard;
using Tovu.Server.Saves;

namespace Tovu.Server.Ops;

/// <summary>Counts every game request's answer code, faults and busy answers included, for the operator's page.</summary>
public static class AnswerCounting
{
    public const string Login = "login";
    public const string Upload = "upload";
    public const string Analytics = "analytics";
    public const string DisplayName = "displayName";
    public const string Leaderboard = "leaderboard";

    /// <summary>Counts the answers of the endpoints of <paramref name="game"/>; does nothing while the page is off.</summary>
    public static RouteGroupBuilder CountAnswers(this RouteGroupBuilder game, WebApplication app)
    {
        // AddOps registers the counter only when an operator token is configured; otherwise no
        // filter is added.
        if (app.Services.GetService<AnswerCounter>() is not { } counter)
            return game;
        game.AddEndpointFilter(async (context, next) =>
        {
            // An endpoint added to the group is counted as "other" until its path has an arm here.
            var request = context.HttpContext.Request.Path.Value switch
            {
                AccountEndpoints.LoginPath => Login,
                SaveEndpoints.UploadPath => Upload,
                AnalyticsEndpoints.EventsPath => Analytics,
                LeaderboardEndpoints.DisplayNamePath => DisplayName,
                LeaderboardEndpoints.TopPath => Leaderboard,
                _ => "other",
            };
            object? result;
            try
            {
                result = await next(context);
            }
            catch (StoreBusyException)
            {
                // This catch must stay above the general one, which would count a busy store as
                // ServerError.
                counter.Count(request, AnswerCode.ServerBusy.Code);
                throw;
            }
            catch (Exception) when (!context.HttpContext.RequestAborted.IsCancellationRequested)
            {
                // The filter above lets exceptions pass uncounted once the client has aborted the
                // request.
                counter.Count(request, AnswerCode.ServerError.Code);
                throw;
            }
            // A result without an answer code is not counted.
            if (AnswerResult.CodeOf(result) is { } code)
                counter.Count(request, code);
            return result;
        });
        return game;
    }
}
