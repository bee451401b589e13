using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Tovu.Server.Answers;
using Tovu.Server.Storage;

namespace Tovu.Server.Ops;

/// <summary>
/// The operator's page at /ops, served only when "Ops:Token" is set: without the token a
/// request gets 401 and the sign-in form. The token never travels in a URL and is never logged.
/// </summary>
public static class OpsEndpoints
{
    public const string PagePath = "/ops";
    public const string SignInPath = "/ops/sign-in";
    public const string SignOutPath = "/ops/sign-out";

    /// <summary>A sign-in form holds one short field; anything larger is refused unread.</summary>
    const long MaxSignInBytes = 4096;

    static readonly TimeSpan SignInLifetime = TimeSpan.FromHours(12);

    public static IServiceCollection AddOps(this IServiceCollection services, IConfiguration configuration)
    {
        services.AddOptions<OpsOptions>()
            .BindConfiguration(OpsOptions.Section)
            .Validate(o => !o.Enabled || o.Token!.Trim().Length >= OpsOptions.MinTokenLength,
                $"Ops:Token must be at least {OpsOptions.MinTokenLength} characters (a long random text), or empty to leave the operator's page off.")
            .Validate(o => o.AnswerCountFlushSeconds > 0, "Ops:AnswerCountFlushSeconds must be positive.")
            .ValidateOnStart();
        if (!string.IsNullOrEmpty(configuration[$"{OpsOptions.Section}:{nameof(OpsOptions.Token)}"]))
        {
            services.AddSingleton<OpsAuthorization>();
            services.AddSingleton<AnswerCounter>();
            services.AddSingleton<AnswerCountFlusher>();
            services.AddHostedService(provider => provider.GetRequiredService<AnswerCountFlusher>());
        }
        return services;
    }

    public static IEndpointRouteBuilder MapOps(this IEndpointRouteBuilder routes)
    {
        if (routes.ServiceProvider.GetService<OpsAuthorization>() is null)
            return routes;
        routes.MapGet(PagePath, ShowPage);
        routes.MapPost(SignInPath, SignIn);
        routes.MapPost(SignOutPath, SignOut);
        return routes;
    }

    static async Task<IResult> ShowPage(
        HttpContext context, OpsAuthorization authorization, IGameStore store, IOptions<StorageOptions> storage,
        AnswerCountFlusher flusher, TimeProvider clock, CancellationToken cancellationToken)
    {
        Private(context.Response);
        if (!authorization.IsSignedIn(context.Request))
            return Unauthorized(context.Response, null);
        if (OpsPeriod.Find(context.Request.Query["period"]) is not { } period)
            return Results.Text("period must be hour, day or week", statusCode: StatusCodes.Status400BadRequest);
        var report = await OpsReport.ReadAsync(store, period, clock.GetUtcNow(), cancellationToken);
        var storeName = storage.Value.Provider == StorageProvider.Postgres ? "PostgreSQL" : "SQLite";
        return Results.Content(OpsPage.Render(report, storeName, flusher), "text/html; charset=utf-8");
    }

    /// <summary>
    /// Sets the sign-in cookie when the form's token is right. The form itself needs no cookie; the
    /// cookie is SameSite=Strict, so no other site can make a browser use it, and a form posted
    /// from another origin is refused.
    /// </summary>
    static async Task<IResult> SignIn(HttpContext context, OpsAuthorization authorization, BoundedLog log, CancellationToken cancellationToken)
    {
        Private(context.Response);
        if (!IsSameOrigin(context.Request))
            return Results.Text("sign-in from another site refused", statusCode: StatusCodes.Status403Forbidden);
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = MaxSignInBytes;
        if (context.Request.ContentLength > MaxSignInBytes || !context.Request.HasFormContentType)
            return Results.Text("a sign-in is a short form", statusCode: StatusCodes.Status400BadRequest);
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(cancellationToken);
        }
        catch (Exception unreadable) when (unreadable is InvalidDataException or BadHttpRequestException or IOException)
        {
            return Results.Text("a sign-in is a short form", statusCode: StatusCodes.Status400BadRequest);
        }
        if (form["token"] is not { Count: 1 } token || !authorization.IsToken(token[0]?.Trim()))
        {
            log.Write(l => l.LogWarning("Operator sign-in refused from {Address}", context.Connection.RemoteIpAddress));
            return Unauthorized(context.Response, "That is not the operator token.");
        }
        context.Response.Cookies.Append(OpsAuthorization.CookieName, authorization.CookieValue, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = PagePath,
            MaxAge = SignInLifetime,
        });
        return SeeOther(context);
    }

    static IResult SignOut(HttpContext context)
    {
        Private(context.Response);
        context.Response.Cookies.Delete(OpsAuthorization.CookieName, new CookieOptions { Path = PagePath, Secure = context.Request.IsHttps, SameSite = SameSiteMode.Strict, HttpOnly = true });
        return SeeOther(context);
    }

    static IResult SeeOther(HttpContext context)
    {
        context.Response.Headers.Location = PagePath;
        return Results.StatusCode(StatusCodes.Status303SeeOther);
    }

    static IResult Unauthorized(HttpResponse response, string? error)
    {
        response.Headers.WWWAuthenticate = "Bearer realm=\"tovu-ops\"";
        return Results.Content(OpsPage.SignIn(error), "text/html; charset=utf-8", statusCode: StatusCodes.Status401Unauthorized);
    }

    /// <summary>A browser sends Origin with a form POST; when it names another site, the post did not come from our form.</summary>
    static bool IsSameOrigin(HttpRequest request)
    {
        string? origin = request.Headers.Origin;
        if (string.IsNullOrEmpty(origin))
            return true;
        return string.Equals(origin, $"{request.Scheme}://{request.Host}", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The page holds what only operators may see: no cache keeps it, no other page frames it, no script runs in it.</summary>
    static void Private(HttpResponse response)
    {
        response.Headers.CacheControl = "no-store";
        response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; img-src data:; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        response.Headers.XContentTypeOptions = "nosniff";
        // Not no-referrer: under it a browser posts the sign-in form with "Origin: null", which the origin check must refuse.
        response.Headers["Referrer-Policy"] = "same-origin";
    }
}
