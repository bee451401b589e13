using Tovu.Server.Answers;
using Tovu.Server.Forms;

namespace Tovu.Server.Sessions;

public static class SessionFormFilter
{
    /// <summary>
    /// Reads the endpoint's form (a body over the form limits is refused with
    /// <paramref name="whenTooLarge"/>) and checks its "playerId" and "token" before the endpoint
    /// parses a field of its own, so a request without an open session costs a lookup and nothing
    /// more: it is answered here. Every refused answer, here or the endpoint's, is logged as a
    /// refused <paramref name="request"/> for the player.
    /// </summary>
    public static RouteHandlerBuilder WithSessionForm(this RouteHandlerBuilder endpoint, AnswerCode whenTooLarge, string request) =>
        endpoint.AddEndpointFilterFactory((factory, next) =>
        {
            var formAt = Array.FindIndex(factory.MethodInfo.GetParameters(), p => p.ParameterType == typeof(SessionForm));
            if (formAt < 0)
                throw new InvalidOperationException($"{factory.MethodInfo.Name} takes no {nameof(SessionForm)} for its session-form filter to read.");
            var sessions = factory.ApplicationServices.GetRequiredService<SessionCheck>();
            var log = factory.ApplicationServices.GetRequiredService<BoundedLog>();
            return async context =>
            {
                var httpRequest = context.HttpContext.Request;
                var cancellationToken = context.HttpContext.RequestAborted;
                var form = await FormFields.ReadAsync(httpRequest, whenTooLarge, cancellationToken);
                var proof = SessionProof.Read(form);
                if (form.Refusal is null && !await sessions.IsOpenAsync(proof, cancellationToken))
                    form.Refuse(AnswerCode.SessionRefused);
                context.GetArgument<SessionForm>(formAt).Read(form, proof);
                var result = form.Refusal is { } refusal ? TypedResults.Ok(new ServerAnswer(refusal)) : await next(context);
                if (AnswerResult.CodeOf(result) is { } code && code != AnswerCode.Ok.Code)
                    log.Refused(request, proof.PlayerId, code);
                return result;
            };
        });
}
