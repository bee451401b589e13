using System.Diagnostics;
using System.Diagnostics.Metrics;
using Tovu.Server.Answers;
using Tovu.Server.Storage;

namespace Tovu.Server.Hosting;

/// <summary>
/// The game's own meters, named "tovu.*" ("tovu_*" in a Prometheus scrape). Every instrument is
/// a no-op until a listener subscribes, so the server records them whether or not metrics are
/// exported; nothing here allocates per call.
/// </summary>
public sealed class GameMetrics
{
    public const string MeterName = "Tovu.Server";

    /// <summary>How long a count of live sessions is reused before the next scrape counts again.</summary>
    public static readonly TimeSpan LiveSessionsReused = TimeSpan.FromSeconds(5);

    /// <summary>How long a scrape waits for a fresh count of live sessions before it shows the last one.</summary>
    static readonly TimeSpan LiveSessionsWait = TimeSpan.FromSeconds(1);

    readonly Counter<long> answers;
    readonly Counter<long> uploads;
    readonly Histogram<long> uploadSize;
    readonly Counter<long> logins;
    readonly Counter<long> registrations;
    readonly Histogram<int> groupCommitSize;
    readonly Histogram<double> groupCommitWait;
    readonly Counter<long> storeBusy;
    readonly Counter<long> analyticsEvents;

    readonly IServiceProvider services;
    readonly Lock liveSessionsGate = new();
    Task? liveSessionsCount;
    long liveSessionsCountedAt;
    long? liveSessions;

    public GameMetrics(IMeterFactory meterFactory, IServiceProvider services)
    {
        this.services = services;
        var meter = meterFactory.Create(MeterName);
        answers = meter.CreateCounter<long>("tovu.answers", "{answer}", "Answers sent, by route and answer code.");
        uploads = meter.CreateCounter<long>("tovu.uploads", "{upload}", "Save documents stored.");
        uploadSize = meter.CreateHistogram("tovu.upload.size", "By", "UTF-8 size of the save documents stored.",
            advice: new InstrumentAdvice<long> { HistogramBucketBoundaries = [256, 1024, 4096, 16384, 65536, 131072, 262144] });
        logins = meter.CreateCounter<long>("tovu.logins", "{login}", "Logins, by outcome: success, failure (wrong account or password), limited (too many failed attempts).");
        registrations = meter.CreateCounter<long>("tovu.registrations", "{registration}", "Registrations, by outcome: success, failure (account taken), limited.");
        groupCommitSize = meter.CreateHistogram("tovu.store.group_commit.size", "{upload}", "Uploads written by one transaction of the group writer.",
            advice: new InstrumentAdvice<int> { HistogramBucketBoundaries = [1, 2, 4, 8, 16, 32, 64, 128, 256, 512, 1024] });
        groupCommitWait = meter.CreateHistogram("tovu.store.group_commit.wait", "s", "Time from an upload's arrival at the group writer to the commit that holds it.",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.002, 0.005, 0.01, 0.02, 0.05, 0.1, 0.2, 0.5, 1, 2, 5] });
        storeBusy = meter.CreateCounter<long>("tovu.store.busy", "{answer}", "Requests answered 503 because the database had no connection free in time.");
        analyticsEvents = meter.CreateCounter<long>("tovu.analytics.events", "{event}", "Analytics events stored.");
        meter.CreateObservableGauge("tovu.sessions.live", ObserveLiveSessions, "{session}",
            "Sessions open in the database, counted over all nodes that share it.");
    }

    public void Answered(string route, string code) =>
        answers.Add(1, new KeyValuePair<string, object?>("route", route), new KeyValuePair<string, object?>("code", code));

    public void UploadStored(string content)
    {
        uploads.Add(1);
        // Counting the bytes walks the document; only when someone listens.
        if (uploadSize.Enabled)
            uploadSize.Record(System.Text.Encoding.UTF8.GetByteCount(content));
    }

    public void LoginAnswered(bool isRegistration, AnswerCode code)
    {
        var outcome = new KeyValuePair<string, object?>("outcome",
            code == AnswerCode.Ok ? "success" : code == AnswerCode.TooManyAttempts ? "limited" : "failure");
        (isRegistration ? registrations : logins).Add(1, outcome);
    }

    public void GroupCommitted(int size) => groupCommitSize.Record(size);

    /// <summary>Records how long an upload queued at <paramref name="arrivedAt"/> (a <see cref="Stopwatch"/> timestamp) waited for its commit.</summary>
    public void GroupCommitWaited(long arrivedAt, long committedAt) =>
        groupCommitWait.Record((double)(committedAt - arrivedAt) / Stopwatch.Frequency);

    /// <summary>False while nobody listens: the group writer then skips its per-upload loop.</summary>
    public bool GroupCommitWaitEnabled => groupCommitWait.Enabled;

    public void StoreBusy() => storeBusy.Add(1);

    public void AnalyticsStored(int count) => analyticsEvents.Add(count);

    /// <summary>
    /// The gauge is read on every scrape, and counting the sessions table is a query: a count is
    /// reused for <see cref="LiveSessionsReused"/>, and a database that does not answer within a
    /// second delays the scrape no longer; the scrape then shows the last count (none before the first).
    /// </summary>
    IEnumerable<Measurement<long>> ObserveLiveSessions()
    {
        Task? counting;
        lock (liveSessionsGate)
        {
            if (liveSessionsCount is null && Stopwatch.GetElapsedTime(liveSessionsCountedAt) >= LiveSessionsReused)
            {
                liveSessionsCountedAt = Stopwatch.GetTimestamp();
                // Run elsewhere, so the count's own end, which takes the gate, cannot come before this assignment.
                liveSessionsCount = Task.Run(CountLiveSessionsAsync);
            }
            counting = liveSessionsCount;
        }
        counting?.Wait(LiveSessionsWait);
        long? value;
        lock (liveSessionsGate)
            value = liveSessions;
        return value is { } count ? [new Measurement<long>(count)] : [];
    }

    async Task CountLiveSessionsAsync()
    {
        try
        {
            var count = await services.GetRequiredService<IGameStore>().CountSessionsAsync(CancellationToken.None);
            lock (liveSessionsGate)
                liveSessions = count;
        }
        catch (Exception)
        {
            // A database that does not answer shows in the health check and the store's own
            // errors; the gauge keeps its last count.
        }
        finally
        {
            lock (liveSessionsGate)
                liveSessionsCount = null;
        }
    }
}
