/*
 * Fills an empty store in stages that depend on each other: players are registered first, because
 * saved games and events need their ids and tokens, and the per-minute answer counts come last.
 * All times are counted back from one moment taken at the start, so the data ends at the same
 * point however long seeding takes.
 */
using System.Security.Cryptography;
using Tovu.Server.Storage;

namespace Tovu.Bench.Ops;

/// <summary>
/// Players whose runs climb to a level of their own, each sending its events in batches spread
/// over the last seven days; a saved game per player, and a week of per-minute answer counts.
/// </summary>
public static class Seeder
{
    static readonly string[] Placements = ["gold_x3", "continue", "chest", "spell_random", "offline_x2", "boss_item"];

    public static async Task SeedAsync(IGameStore store, OpsBenchSettings settings, int parallel)
    {
        var now = DateTimeOffset.UtcNow;
        var players = new (long Id, byte[] Token, int Reach)[settings.Players];
        // The fixed seed repeats the same reaches and account ages for the same number of players.
        // One generator serves the whole loop, which therefore stays sequential, as Random is not
        // thread-safe.
        var random = new Random(26);
        for (var p = 0; p < players.Length; p++)
        {
            var token = RandomNumberGenerator.GetBytes(32);
            var id = (await store.RegisterAsync(new NewAccount($"bench{p}@tovu.test", "not a real hash", "12"), token, now - TimeSpan.FromDays(random.NextDouble() * 30), CancellationToken.None))!.Value;
            // The power bends an even draw towards low levels, within 1 to 60: a draw of 0.25
            // gives 60 × 0.125 = 7.5, cut to 7, so level 8; a draw of 0.5 gives 22.
            players[p] = (id, token, 1 + (int)(60 * Math.Pow(random.NextDouble(), 1.5)));
        }
        await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = parallel * 4 }, async (player, ct) =>
        {
            await store.SaveDocumentAsync(new DocumentWrite(player.Id, player.Token, 1, "1",
                $$"""{"_money":"1500","_gems":"10","recordLevel":"{{player.Reach - 1}}"}""", now - TimeSpan.FromMinutes(player.Id % 2000)), ct);
        });

        // Whole division drops the remainder: 1,000,000 events over 5,000 players is 200 each, two
        // full batches, and 1,000,003 is still 200 each.
        var perPlayer = settings.Events / settings.Players;
        await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (player, ct) =>
        {
            // A generator per player keeps the parallel bodies from sharing one, and seeding it
            // from the id makes a player's events independent of the scheduling.
            var rng = new Random((int)player.Id);
            var batch = new List<AnalyticsEvent>(OpsBenchSettings.BatchSize);
            var level = 1;
            for (var sent = 0; sent < perPlayer;)
            {
                batch.Clear();
                // One moment for the whole batch, drawn evenly from the last 10,080 minutes.
                // Batches are not sent in time order, so a later level can carry an earlier time.
                var received = now - TimeSpan.FromMinutes(rng.NextDouble() * 7 * 24 * 60);
                while (batch.Count < OpsBenchSettings.BatchSize && sent < perPlayer)
                {
                    // The limits are cumulative: 45% starts, 40% finishes, 12% watched ads and 3%
                    // opens, so a draw of 0.9 is an ad.
                    var kind = rng.NextDouble();
                    string name, parameters;
                    if (kind < 0.45)
                    {
                        name = "level_start";
                        parameters = $$"""{"level_type":"normal","level_number":"{{level}}","level_count":"{{sent}}","level_random":"0"}""";
                    }
                    else if (kind < 0.85)
                    {
                        name = "level_finish";
                        parameters = $$"""{"max_wave":"{{level}}","result":"{{(rng.NextDouble() < 0.7 ? "lose" : "restart")}}","level_count":"{{sent}}","level_random":"0","level_time":"{{rng.Next(20, 400)}}","continue":"0"}""";
                        // The finish above keeps the level just played; the climb shows from the
                        // next event on and stops at the player's reach.
                        if (level < player.Reach && rng.NextDouble() < 0.6)
                            level++;
                    }
                    else if (kind < 0.97)
                    {
                        name = "video_ads_watch";
                        parameters = $$"""{"ad_type":"rewarded","placement":"{{Placements[rng.Next(Placements.Length)]}}","result":"watched","connection":1}""";
                    }
                    else
                    {
                        name = "app_open";
                        parameters = "{}";
                    }
                    batch.Add(new AnalyticsEvent(name, received, parameters));
                    sent++;
                }
                await store.AddEventsAsync(player.Id, player.Token, batch, received, int.MaxValue, ct); // seeding a million events: no per-minute bound
            }
        });

        var counts = new List<AnswerCount>();
        var lastMinute = SqlGameStore.UnixMinute(now);
        for (var minute = lastMinute - 7 * 24 * 60; minute <= lastMinute; minute++)
        {
            counts.Add(new AnswerCount(minute, "upload", "0000", 3000 + minute % 400));
            counts.Add(new AnswerCount(minute, "upload", "4002", minute % 7));
            counts.Add(new AnswerCount(minute, "analytics", "0000", 200 + minute % 50));
            counts.Add(new AnswerCount(minute, "login", "0000", 5 + minute % 3));
            if (minute % 11 == 0)
                counts.Add(new AnswerCount(minute, "login", "2001", 1));
            // Checked once a minute, after four or five additions, so a write holds at most 5,004
            // counts instead of the week's 40,000 or so.
            if (counts.Count >= 5000)
            {
                await store.AddAnswerCountsAsync(counts, CancellationToken.None);
                counts.Clear();
            }
        }
        await store.AddAnswerCountsAsync(counts, CancellationToken.None);
    }
}
