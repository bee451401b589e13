using Microsoft.AspNetCore.Http.HttpResults;
using Tovu.Server.Answers;
using Tovu.Server.Forms;

namespace Tovu.Server.Bench;

/// <summary>
/// "/bench/noop", mapped only when the setting "Bench:NoOpEndpoint" is true: it reads a form
/// and answers like an upload without touching storage, so a benchmark can tell the cost of
/// HTTP and form handling from the cost of the database.
/// </summary>
public static class BenchEndpoints
{
    public const string NoOpPath = "/bench/noop";

    public static WebApplication MapBenchEndpoints(this WebApplication app)
    {
        if (app.Configuration.GetValue<bool>("Bench:NoOpEndpoint"))
            app.MapPost(NoOpPath, NoOp);
        return app;
    }

    static async Task<Ok<ServerAnswer>> NoOp(HttpRequest request, CancellationToken cancellationToken)
    {
        var form = await FormFields.ReadAsync(request, AnswerCode.ContentTooLarge, cancellationToken);
        return TypedResults.Ok(new ServerAnswer(form.Refusal ?? AnswerCode.Ok));
    }
}
