/*
 * Exercises display names over HTTP against a running server and its store: which texts are
 * refused, what form is stored, when two names count as the same, and which requests prove their
 * player. The abstract class holds the tests, and the sealed classes at the end run them once per
 * store on a shared server. Refusal tests register, take a database snapshot, send the request,
 * then check the answer code and that the snapshot still matches. The snapshot has to come after
 * all setup, because registering, logging in and naming write to the same database.
 */
using System.Text;
using Tovu.Server.Sessions;
using Tovu.Server.Tests.Infrastructure;

namespace Tovu.Server.Tests;

/// <summary>The display-name rules, on one server per store; names carry a per-test suffix where uniqueness would make tests meet.</summary>
public abstract class DisplayNameTests(ServerFixture fixture)
{
    /// <summary>
    /// Gives four digits, 1000 to 9998, since the upper bound is exclusive. Digits have no letter
    /// case, so the suffix leaves case comparisons to the name before it, and it uses 4 of the 16
    /// characters a name may have.
    /// </summary>
    static string Unique() => Random.Shared.Next(1000, 9999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Length is counted in Unicode scalar values after composition, with 3 to 16 accepted. The
    /// last row shows why the order matters: five Hangul jamo compose to two syllables, so the name
    /// is too short although five values were sent.
    /// </summary>
    [SkippableTheory]
    [InlineData("ab")]                                  // too short
    [InlineData("abcdefghijklmnopq")]                   // 17
    [InlineData("   ")]                                 // spaces only
    [InlineData(" abc")]                                // leading space
    [InlineData("abc ")]                                // trailing space
    [InlineData("ab  cd")]                              // two spaces in a row
    [InlineData("ab\tcd")]                              // control characters
    [InlineData("ab\ncd")]
    [InlineData("ab\u0000cd")]
    [InlineData("ab\u007Fcd")]
    [InlineData("abc🙂")]                               // emoji, with and without a variation selector
    [InlineData("ab\u2764\uFE0F")]
    [InlineData("abc\uFE0F")]                           // an invisible selector after letters
    [InlineData("a\u200Dbc")]                           // zero-width joiner
    [InlineData("ab\u202Ecd")]                          // right-to-left override
    [InlineData("\u3164\u3164\u3164")]                  // Hangul fillers, which draw nothing
    [InlineData("\u0301abc")]                           // a mark with no letter to sit on
    [InlineData("a\u0338\u0338\u0338bc")]               // three marks stacked on one letter
    [InlineData("a.bc")]                                // punctuation beside - and _
    [InlineData("<b>x</b>")]
    [InlineData("ab'c")]
    [InlineData("ab@cd.com")]
    [InlineData("ⅫⅫⅫ")]                                 // letter-like numbers are not digits
    [InlineData("𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀")]             // 17 scalar values outside the BMP
    [InlineData("\u1100\u1161\u11A8\u1100\u1161")]           // 5 scalar values, but 2 syllables once composed
    public async Task A_name_outside_the_rules_is_refused_with_6000_and_stores_nothing(string name)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        // Taken after registration, which itself adds rows; from here on, a refused name must
        // leave the data as it is.
        var before = await server.Database.SnapshotAsync();

        var answer = await server.Client.SetNameAsync(session, name);

        Assert.Equal(("6000", "사용할 수 없는 이름입니다"), (answer.Code, answer.Msg));
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    /// <summary>
    /// These rows are already percent-encoded, because a .NET string cannot hold such bytes: 0xFF
    /// has no character to stand for it, and the form encoder would replace a lone surrogate before
    /// sending.
    /// </summary>
    [SkippableTheory]
    [InlineData("%ED%A0%80bc")]                         // a lone high surrogate, as CESU-8
    [InlineData("ab%ED%B0%80")]                         // a lone low surrogate
    [InlineData("ab%FFc")]                              // a byte that is never UTF-8
    [InlineData("ab%C3")]                               // a sequence cut short
    public async Task A_name_whose_bytes_are_not_utf8_is_refused_with_6000(string encodedName)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        var before = await server.Database.SnapshotAsync();

        // The body is written by hand so that the escapes reach the server as they stand; the
        // token therefore needs its own escaping here, which FormUrlEncodedContent does for the
        // other tests.
        var answer = await server.Client.PostAsync(GameClient.DisplayNamePath, new StringContent(
            $"playerId={session.PlayerId}&token={Uri.EscapeDataString(session.Token)}&name={encodedName}",
            Encoding.ASCII, "application/x-www-form-urlencoded"));

        Assert.Equal("6000", answer.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    /// <summary>
    /// The second value is the text expected back. "Jose" plus a combining accent goes in as five
    /// scalar values and is stored as four. The seven jamo compose to three syllables, just
    /// reaching the minimum, and the last row fills 32 UTF-16 units yet counts as 16.
    /// </summary>
    [SkippableTheory]
    [InlineData("김철수", "김철수")]
    [InlineData("Иван_Петров", "Иван_Петров")]
    [InlineData("Ab-9 x", "Ab-9 x")]
    [InlineData("abcdefghijklmnop", "abcdefghijklmnop")]                  // 16
    [InlineData("Nguyễn Văn A", "Nguyễn Văn A")]
    [InlineData("Jose\u0301", "Jos\u00E9")]                                // stored in normal form C
    [InlineData("\u1100\u1161\u11A8\u1100\u1161\u1100\u1161", "\uAC01\uAC00\uAC00")]   // decomposed Hangul: 7 scalar values, 3 once composed
    [InlineData("हिन्दी", "हिन्दी")]                                       // marks on Devanagari letters
    [InlineData("ΟΔΥΣΣΕΥΣ", "ΟΔΥΣΣΕΥΣ")]
    [InlineData("१२३", "१२३")]                                              // digits of another script
    [InlineData("𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀", "𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀𐐀")]   // 16 scalar values, 32 UTF-16 units
    public async Task A_name_within_the_rules_is_kept_in_normal_form_c(string name, string stored)
    {
        var server = await ServerWithNamesFreedAsync();
        var session = await server.Client.RegisterAsync();

        var answer = await server.Client.SetNameAsync(session, name);

        Assert.Equal(("0000", ""), (answer.Code, answer.Msg));
        // Checked through the leaderboard and in the column itself, so a name normalized only
        // while being read would not pass.
        var board = await server.Client.LeaderboardAsync(session);
        Assert.Equal(stored, board.Json.GetProperty("name").GetString());
        Assert.Equal(stored, await server.Database.ScalarAsync("SELECT display_name FROM accounts WHERE player_id = @player", ("@player", session.PlayerId)));
    }

    /// <summary>The accepted names are fixed texts, and the server is shared: earlier cases' names are freed first (a class's tests run one at a time).</summary>
    async Task<TestServer> ServerWithNamesFreedAsync()
    {
        var shared = await fixture.ServerAsync();
        // Both columns are cleared together: a comparison key left behind would keep its name
        // taken though no player shows it.
        await shared.Database.ExecuteAsync("UPDATE accounts SET display_name = NULL, display_name_key = NULL");
        return shared;
    }

    /// <summary>
    /// Each pair spells one name in two ways, and both get the same suffix, so only letter case or
    /// composition tells them apart. With suffix 4821, "Dragon4821" is taken first and "dRAGON4821"
    /// must then be refused.
    /// </summary>
    [SkippableTheory]
    [InlineData("Dragon", "dRAGON")]
    [InlineData("οδυσσευς", "ΟΔΥΣΣΕΥΣ")]                  // final and medial sigma meet
    [InlineData("Иван", "иВАН")]
    [InlineData("Jos\u00E9", "JOSE\u0301")]              // composed and decomposed
    [InlineData("Ab_c", "aB_C")]
    [InlineData("\u01C5emal", "\u01C4EMAL")]            // a title-case digraph meets its upper case
    public async Task A_name_taken_by_another_player_in_any_letter_case_is_refused_with_6001(string first, string second)
    {
        var server = await fixture.ServerAsync();
        var holder = await server.Client.RegisterAsync();
        var other = await server.Client.RegisterAsync();
        var suffix = Unique();
        Assert.Equal("0000", (await server.Client.SetNameAsync(holder, first + suffix)).Code);
        // The holder's name is already stored here, so an unchanged snapshot shows that the
        // refusal neither touched the holder nor named the other player.
        var before = await server.Database.SnapshotAsync();

        var answer = await server.Client.SetNameAsync(other, second + suffix);

        Assert.Equal(("6001", "이미 사용 중인 이름입니다"), (answer.Code, answer.Msg));
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    [SkippableFact]
    public async Task A_player_may_set_its_own_name_again_and_a_changed_name_frees_the_old_one()
    {
        var server = await fixture.ServerAsync();
        var first = await server.Client.RegisterAsync();
        var second = await server.Client.RegisterAsync();
        string old = "Old" + Unique(), changed = "New" + Unique();

        Assert.Equal("0000", (await server.Client.SetNameAsync(first, old)).Code);
        Assert.Equal("0000", (await server.Client.SetNameAsync(first, old)).Code);
        // A different spelling of the player's own name is no conflict with itself; it is accepted
        // and replaces the spelling shown, for example "Old1234" by "OLD1234".
        Assert.Equal("0000", (await server.Client.SetNameAsync(first, old.ToUpperInvariant())).Code);
        Assert.Equal(old.ToUpperInvariant(), (await server.Client.LeaderboardAsync(first)).Json.GetProperty("name").GetString());
        // The first player now holds the upper-case spelling, which still blocks the original one
        // for others.
        Assert.Equal("6001", (await server.Client.SetNameAsync(second, old)).Code);
        Assert.Equal("0000", (await server.Client.SetNameAsync(first, changed)).Code);

        // The same request that was refused above now succeeds, and the only change in between is
        // the first player's move to another name.
        Assert.Equal("0000", (await server.Client.SetNameAsync(second, old)).Code);
        Assert.Equal(changed, (await server.Client.LeaderboardAsync(first)).Json.GetProperty("name").GetString());
        Assert.Equal(old, (await server.Client.LeaderboardAsync(second)).Json.GetProperty("name").GetString());
    }

    /// <summary>
    /// Eight players ask at the same moment, alternating between the mixed-case and the lower-case
    /// spelling, so uniqueness has to hold for the comparison key under concurrency and not only
    /// for identical texts.
    /// </summary>
    [SkippableFact]
    public async Task Players_racing_for_one_name_get_it_once()
    {
        var server = await fixture.ServerAsync();
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.Client.RegisterAsync()));
        var name = "Race" + Unique();

        var answers = await Task.WhenAll(players.Select((p, i) => server.Client.SetNameAsync(p, i % 2 == 0 ? name : name.ToLowerInvariant())));

        Assert.Single(answers, a => a.Code == "0000");
        // The losers must get the ordinary "taken" answer; a server error caused by the collision
        // would fail here.
        Assert.All(answers, a => Assert.Contains(a.Code, new[] { "0000", "6001" }));
    }

    public enum WrongProof
    {
        AnotherPlayersToken,
        AnotherPlayersId,
        /// <summary>
        /// Has the form of a real token, but no login ever handed it out.
        /// </summary>
        MadeUpToken,
        /// <summary>
        /// Was valid once, until a later login of the same account replaced it.
        /// </summary>
        EndedSession,
    }

    [SkippableTheory]
    [InlineData(WrongProof.AnotherPlayersToken)]
    [InlineData(WrongProof.AnotherPlayersId)]
    [InlineData(WrongProof.MadeUpToken)]
    [InlineData(WrongProof.EndedSession)]
    public async Task A_request_that_does_not_prove_its_player_is_refused_with_3000(WrongProof wrong)
    {
        var server = await fixture.ServerAsync();
        var victim = await server.Client.RegisterAsync();
        var other = await server.Client.RegisterAsync();
        var forged = wrong switch
        {
            WrongProof.AnotherPlayersToken => victim with { Token = other.Token },
            WrongProof.AnotherPlayersId => other with { PlayerId = victim.PlayerId },
            WrongProof.MadeUpToken => victim with { Token = SessionToken.Create().Text },
            _ => victim,
        };
        // The new session is dropped on purpose: the victim record keeps its earlier token, which
        // this login has ended. It runs before the snapshot because logging in changes stored
        // data.
        if (wrong == WrongProof.EndedSession)
            await server.Client.LogInAgainAsync(victim);
        var before = await server.Database.SnapshotAsync();

        // The name is within the rules and fresh, so the missing proof is the only reason left to
        // refuse it.
        var name = await server.Client.SetNameAsync(forged, "Forged" + Unique());
        var board = await server.Client.LeaderboardAsync(forged);

        Assert.Equal(("3000", "세션이 만료되었습니다. 다시 로그인해 주세요"), (name.Code, name.Msg));
        Assert.Equal("3000", board.Code);
        // A refused caller must not receive the ranking along with the error code.
        Assert.False(board.Json.TryGetProperty("top", out _));
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }

    /// <summary>
    /// A null value leaves the field out and an empty one sends it blank; both give 1000. A player
    /// id that is present but not a plain decimal number gives 1001.
    /// </summary>
    [SkippableTheory]
    [InlineData(GameClient.DisplayNamePath, "playerId", null, "1000")]
    [InlineData(GameClient.DisplayNamePath, "token", null, "1000")]
    [InlineData(GameClient.DisplayNamePath, "name", null, "1000")]
    [InlineData(GameClient.DisplayNamePath, "name", "", "1000")]
    [InlineData(GameClient.DisplayNamePath, "playerId", "1 OR 1=1", "1001")]
    [InlineData(GameClient.LeaderboardPath, "playerId", null, "1000")]
    [InlineData(GameClient.LeaderboardPath, "token", null, "1000")]
    [InlineData(GameClient.LeaderboardPath, "playerId", "0x10", "1001")]
    public async Task Missing_and_malformed_fields_are_refused_and_store_nothing(string path, string field, string? value, string code)
    {
        var server = await fixture.ServerAsync();
        var session = await server.Client.RegisterAsync();
        var before = await server.Database.SnapshotAsync();
        // Starts from a complete, valid request and then spoils one field, so the answer code can
        // be traced to that field.
        var fields = new Dictionary<string, string> { ["playerId"] = session.PlayerId.ToString(), ["token"] = session.Token };
        if (path == GameClient.DisplayNamePath)
            fields["name"] = "Fields" + Unique();
        if (value is null)
            fields.Remove(field);
        else
            fields[field] = value;

        var answer = await server.Client.PostAsync(path, fields.Select(f => (f.Key, f.Value)).ToArray());

        Assert.Equal(code, answer.Code);
        Assert.Equal(before, await server.Database.SnapshotAsync());
    }
}

/// <summary>
/// Xunit does not run an abstract class, so the inherited tests run through these subclasses. The
/// class fixture gives each subclass one server of its own, shared by its tests.
/// </summary>
public sealed class SqliteDisplayNameTests(SqliteServer fixture) : DisplayNameTests(fixture), IClassFixture<SqliteServer>;

/// <summary>
/// The inherited tests carry the skippable attributes for this class: its server is started inside
/// the test, where a missing PostgreSQL can be reported as a skip.
/// </summary>
public sealed class PostgresDisplayNameTests(PostgresServer fixture) : DisplayNameTests(fixture), IClassFixture<PostgresServer>;
