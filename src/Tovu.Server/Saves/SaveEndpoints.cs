using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;
using Tovu.Server.Answers;
using Tovu.Server.Hosting;
using Tovu.Server.Sessions;
using Tovu.Server.Storage;

namespace Tovu.Server.Saves;

public static class SaveEndpoints
{
    public const string UploadPath = "/user/tovu/uploadData";

    /// <summary>The only document type the game uploads: the whole save store.</summary>
    public const string MainDocumentType = "1";

    /// <summary>
    /// The highest seq accepted, 2^53 - 1: every seq then also survives a trip through a JSON tool
    /// that reads numbers as doubles, and a session that counts up from 0, an upload a millisecond,
    /// would need 285,000 years to reach it. A seq at the top of the 64-bit range would leave the
    /// session no higher seq to store with.
    /// </summary>
    public const long MaxSeq = (1L << 53) - 1;

    public static IServiceCollection AddSaves(this IServiceCollection services)
    {
        // ValidateOnStart makes a limit of 0 or less stop the server at startup instead of
        // surfacing at a later upload.
        services.AddOptions<SaveOptions>()
            .BindConfiguration(SaveOptions.Section)
            .Validate(o => o.MaxContentBytes > 0, "Saves:MaxContentBytes must be positive.")
            .ValidateOnStart();
        return services;
    }

    public static IEndpointRouteBuilder MapSaves(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(UploadPath, UploadData).WithSessionForm(AnswerCode.ContentTooLarge, "Upload").CountAnswers(UploadPath);
        return routes;
    }

    /// <summary>
    /// Stores "content" as the player's document when the session proves the player and "seq" is
    /// new. The session is checked before the document is parsed.
    /// </summary>
    static async Task<Ok<ServerAnswer>> UploadData(
        SessionForm session, IGameStore store, IOptions<SaveOptions> options, TimeProvider clock, GameMetrics metrics,
        CancellationToken cancellationToken)
    {
        (var form, var proof) = session;
        var type = form.Text("type");
        var content = form.Text("content", whenInvalid: AnswerCode.ContentMalformed);
        var seq = form.Int64("seq", minimum: 0, maximum: MaxSeq);
        if (form.Refusal is null && type != MainDocumentType)
            form.Refuse(AnswerCode.MalformedRequest);
        if (form.Refusal is null && SaveDocument.Check(content, options.Value.MaxContentBytes) is { } contentRefusal)
            form.Refuse(contentRefusal);
        if (form.Refusal is { } refusal)
            return TypedResults.Ok(new ServerAnswer(refusal));

        var outcome = await store.SaveDocumentAsync(
            new DocumentWrite(proof.PlayerId, proof.TokenHash, seq, type, content, clock.GetUtcNow()), cancellationToken);
        var answer = outcome switch
        {
            SaveOutcome.Saved => AnswerCode.Ok,
            SaveOutcome.StaleSeq => AnswerCode.StaleSeq,
            _ => AnswerCode.SessionRefused,
        };
        if (answer == AnswerCode.Ok)
            metrics.UploadStored(content);
        return TypedResults.Ok(new ServerAnswer(answer));
    }
}
