using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
using Tovu.Server.Analytics;
using Tovu.Server.Saves;

namespace Tovu.Server.Forms;

public static class FormLimits
{
    const int DefaultValueLengthLimit = 4 * 1024 * 1024;
    const long DefaultMaxRequestBodySize = 30_000_000;

    /// <summary>
    /// Raises the framework's form and body limits when the configured document or batch bound
    /// needs it; a URL-encoded value can be up to three times the size of its text.
    /// </summary>
    public static IServiceCollection AddGameForms(this IServiceCollection services)
    {
        services.AddOptions<FormOptions>()
            .Configure<IOptions<SaveOptions>, IOptions<AnalyticsOptions>>((form, saves, analytics) =>
                form.ValueLengthLimit = (int)Math.Min(int.MaxValue, Math.Max(DefaultValueLengthLimit, EncodedBound(saves.Value, analytics.Value))));
        services.AddOptions<KestrelServerOptions>()
            .Configure<IOptions<SaveOptions>, IOptions<AnalyticsOptions>>((kestrel, saves, analytics) =>
                kestrel.Limits.MaxRequestBodySize = Math.Max(DefaultMaxRequestBodySize, EncodedBound(saves.Value, analytics.Value) + 64 * 1024));
        return services;
    }

    static long EncodedBound(SaveOptions saves, AnalyticsOptions analytics) =>
        3L * Math.Max(saves.MaxContentBytes, analytics.MaxBatchBytes) + 1024;
}
