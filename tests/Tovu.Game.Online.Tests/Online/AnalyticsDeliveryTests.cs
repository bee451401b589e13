/*
 * Follows analytics events from AppMetEvents through the client's sink to the server's events
 * endpoint. Three tests script the server's answers and read back the form fields it received,
 * while the last runs a real server and judges by the sink's counters. A delivery is provoked by
 * stepping one UploadPeriod and then waiting, because the answer arrives on its own time. Count is
 * what still waits in the sink and Dropped what it has given up, so the two together tell a stored
 * batch from a discarded one.
 */
using System.Net;
using System.Text.Json;
using Tovu.Engine.Core;
using Tovu.Game.Online;
using Tovu.Game.State;

namespace Tovu.Game.Tests.Online;

/// <summary>Analytics events reach the server in batches, wait for a login, and are bounded while the server is away.</summary>
[Collection("app")]
public class AnalyticsDeliveryTests
{
    const string Events = HTTPClient.EventsPath;

    /// <summary>
    /// Puts the component on a fresh object, so a test can report events without entering the
    /// battle first.
    /// </summary>
    static AppMetEvents Reporter() => new GameObject("Reporter").AddComponent<AppMetEvents>();

    [Fact]
    public void Events_before_the_login_wait_for_it_and_then_go_as_one_batch_of_the_player_with_the_token()
    {
        var server = new ScriptedServer();
        server.Answer(HTTPClient.LoginPath, ScriptedServer.LoginAnswer(31, token: "tok-31"));
        var recorded = new RecordingAnalytics();
        using var host = OnlineHost.Start(server, analytics: recorded);
        var reporter = Reporter();
        reporter.VideoAdsWatch("rewarded", "watched", "continue", 1);
        reporter.LevelStartEvent("normal", 3, 2);
        // Seven seconds span more than two upload periods, so an empty list shows that the login
        // is missing and not that too little time passed.
        host.Step(7f);
        Assert.Empty(server.To(Events));

        host.EnterBattle("kim@tovu.kr", "pw");
        host.Step(HTTPClient.UploadPeriod);
        host.WaitFor(() => server.To(Events).Length >= 1, "the first batch");

        var batch = server.To(Events)[0];
        Assert.Equal("31", batch.Form["playerId"]);
        Assert.Equal("tok-31", batch.Form["token"]);
        using var doc = JsonDocument.Parse(batch.Form["events"]);
        var events = doc.RootElement.EnumerateArray().ToArray();
        // The test reported one level_start; the second comes from the battle that the login
        // opened. Its last place shows that events queued before the login keep their position.
        Assert.Equal(new[] { "video_ads_watch", "level_start", "level_start" }, events.Select(e => e.GetProperty("name").GetString()));
        // The first two events were reported before a player was known, yet they carry id 31, so
        // the id cannot be the one that held at the time of the report.
        Assert.All(events, e => Assert.Equal(31, e.GetProperty("playerId").GetInt64()));
        Assert.Equal(1, events[0].GetProperty("parameters").GetProperty("connection").GetInt32());
        Assert.True(recorded.Events.Count >= 3); // the wrapped sink still hears every event
        // The server sees the request before the client has handled the answer, so the emptied
        // sink needs a wait of its own.
        host.WaitFor(() => HTTPClient.Instance!.analytics!.Count == 0, "the batch to be settled");
    }

    [Fact]
    public void While_the_server_is_away_at_most_a_thousand_events_wait_and_the_oldest_go_first()
    {
        var server = new ScriptedServer();
        server.Answer(Events, "", HttpStatusCode.ServiceUnavailable);
        using var host = OnlineHost.Start(server);
        Session.Begin("tok");
        Constant.userId = 5;
        var reporter = Reporter();
        // The loop index becomes the level number, which makes each event recognisable: 1200
        // reported less 1000 kept leaves 200 dropped, numbers 0 to 199.
        for (var i = 0; i < 1200; i++) reporter.LevelStartEvent("normal", i, 1);
        var sink = HTTPClient.Instance!.analytics!;
        Assert.Equal(ServerAnalyticsSink.MaxKept, sink.Count);
        Assert.Equal(200, sink.Dropped);

        host.Step(HTTPClient.UploadPeriod);
        host.WaitFor(() => server.To(Events).Length == 1, "the refused delivery");
        host.Step(HTTPClient.UploadPeriod);
        host.WaitFor(() => server.To(Events).Length == 2, "the next try");
        // Two refusals with a 503 cost nothing: the events stay queued and Count has not moved.
        Assert.Equal(ServerAnalyticsSink.MaxKept, sink.Count);

        server.Answer(Events, "{\"code\":\"0000\",\"msg\":\"\"}");
        var firstNumber = () =>
        {
            using var doc = JsonDocument.Parse(server.To(Events)[^1].Form["events"]);
            return doc.RootElement[0].GetProperty("parameters").GetProperty("level_number").GetString();
        };
        // No time has passed since the answer was changed, so this reads the second refused
        // request. It starts at 200, the oldest event that survived.
        Assert.Equal("200", firstNumber());
        while (sink.Count > 0)
        {
            // Waiting for Count to fall before the next step keeps one batch under way at a time,
            // which makes the request total below exact.
            var before = sink.Count;
            host.Step(HTTPClient.UploadPeriod);
            host.WaitFor(() => sink.Count < before, "a delivery");
        }
        // Two refused requests plus one for each full batch. The integer division holds as long as
        // MaxKept is a whole multiple of MaxPerBatch; a partial last batch would add one more
        // request.
        Assert.Equal(2 + ServerAnalyticsSink.MaxKept / ServerAnalyticsSink.MaxPerBatch, server.To(Events).Length);
        Assert.Equal(0, sink.Count);
    }

    [Fact]
    public void A_batch_the_server_calls_malformed_is_dropped_rather_than_sent_for_ever()
    {
        var server = new ScriptedServer();
        // The refusal sits in the code of the body, unlike the 503 above, which leaves the events
        // queued for another try.
        server.Answer(Events, "{\"code\":\"5000\",\"msg\":\"분석 이벤트 형식 오류\"}");
        using var host = OnlineHost.Start(server);
        Session.Begin("tok");
        Constant.userId = 5;
        Reporter().LevelStartEvent("normal", 1, 1);
        host.Step(HTTPClient.UploadPeriod);
        host.WaitFor(() => HTTPClient.Instance!.analytics!.Count == 0, "the refusal");
        // An empty sink alone would also fit an accepted batch; the drop count shows that the
        // event was given up.
        Assert.Equal(1, HTTPClient.Instance!.analytics!.Dropped);
    }

    [Fact]
    public void The_real_server_takes_the_batches_the_client_writes()
    {
        using var server = RealServer.Start();
        using var host = OnlineHost.Start(server.Url);
        var reporter = Reporter();
        reporter.VideoAdsWatch("rewarded", "watched", "gold x3", 1);
        reporter.LevelFinishEvent(7, "lose", 3, 83.6f);
        host.EnterBattle("events@tovu.kr", "pw");
        host.Step(HTTPClient.UploadPeriod);
        host.WaitFor(() => HTTPClient.Instance!.analytics!.Count == 0, "the events to be stored");
        // Zero drops with an empty sink means that the server accepted the format, since a batch
        // called malformed would have been counted here.
        Assert.Equal(0, HTTPClient.Instance!.analytics!.Dropped);
    }
}
