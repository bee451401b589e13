namespace Tovu.Server.Answers;

public static class ServerErrorAnswer
{
    /// <summary>Turns an unhandled fault into HTTP 500 with the JSON server-error code, so no stack trace leaves the server.</summary>
    public static WebApplication UseServerErrorAnswer(this WebApplication app)
    {
        app.UseExceptionHandler(failed => failed.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return context.Response.WriteAsJsonAsync(new ServerAnswer(AnswerCode.ServerError));
        }));
        return app;
    }
}
