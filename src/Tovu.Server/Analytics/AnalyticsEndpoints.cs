/*
 * Sets up analytics and serves the endpoint that takes event batches. AddAnalytics binds and
 * checks the settings and starts the retention job; MapAnalytics adds the route with its session
 * form and answer counting. A posted batch then goes from form text through AnalyticsBatch to the
 * store, and the store's outcome is translated into an answer code.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;
using Tovu.Server.Answers;
using Tovu.Server.Hosting;
using Tovu.Server.Sessions;
using Tovu.Server.Storage;

namespace Tovu.Server.Analytics;

public static class AnalyticsEndpoints
{
    public const string EventsPath = "/analytics/events";

    public static IServiceCollection AddAnalytics(this IServiceCollection services)
    {
        // ValidateOnStart makes a bad setting fail at startup, not at the first batch. Equal
        // limits pass: with 1,000 events per batch, 1,000 per minute is the lowest value accepted.
        services.AddOptions<AnalyticsOptions>()
            .BindConfiguration(AnalyticsOptions.Section)
            .Validate(o => o.MaxEventsPerBatch > 0 && o.MaxBatchBytes > 0, "Analytics limits must be positive.")
            .Validate(o => o.MaxEventsPerPlayerPerMinute >= o.MaxEventsPerBatch,
                "Analytics:MaxEventsPerPlayerPerMinute must be at least Analytics:MaxEventsPerBatch, or a full batch could never be stored.")
            .Validate(o => o.RetentionDays >= 0, "Analytics:RetentionDays must be 0 (keep for ever) or more.")
            .ValidateOnStart();
        services.AddHostedService<AnalyticsRetention>();
        return services;
    }

    public static IEndpointRouteBuilder MapAnalytics(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(EventsPath, PostEvents).WithSessionForm(AnswerCode.EventsTooLarge, "Analytics batch").CountAnswers(EventsPath);
        return routes;
    }

    /// <summary>Stores a batch of the player's analytics events, all of them or none; the session is checked before the batch is parsed.</summary>
    static async Task<Ok<ServerAnswer>> PostEvents(
        SessionForm session, IGameStore store, IOptions<AnalyticsOptions> options, TimeProvider clock, GameMetrics metrics,
        CancellationToken cancellationToken)
    {
        (var form, var proof) = session;
        var eventsJson = form.Text("events", whenInvalid: AnswerCode.EventsMalformed);
        // Needs a value here because TryRead, which sets it, is skipped when the form is already
        // refused.
        IReadOnlyList<AnalyticsEvent> events = [];
        if (form.Refusal is null && AnalyticsBatch.TryRead(eventsJson, proof.PlayerId, options.Value, out events) is { } batchRefusal)
            form.Refuse(batchRefusal);
        // The refusal travels in the body of an HTTP 200 answer, so clients must read the code,
        // not the status.
        if (form.Refusal is { } refusal)
            return TypedResults.Ok(new ServerAnswer(refusal));

        // An empty JSON array parses as a valid batch and reaches this call with no events. The
        // token hash goes along, so the store can still refuse the session here, which the last
        // arm of the switch reports.
        var outcome = await store.AddEventsAsync(
            proof.PlayerId, proof.TokenHash, events, clock.GetUtcNow(), options.Value.MaxEventsPerPlayerPerMinute, cancellationToken);
        var answer = outcome switch
        {
            EventsOutcome.Stored => AnswerCode.Ok,
            EventsOutcome.TooMany => AnswerCode.EventsTooOften,
            _ => AnswerCode.SessionRefused,
        };
        // Counted only once stored, so a refused batch does not raise the metric.
        if (answer == AnswerCode.Ok)
            metrics.AnalyticsStored(events.Count);
        return TypedResults.Ok(new ServerAnswer(answer));
    }
}
